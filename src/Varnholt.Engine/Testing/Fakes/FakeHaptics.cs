using Varnholt.Engine.Services;

namespace Varnholt.Engine.Testing.Fakes;

/// <summary>Haptics that records every haptic it plays, with the arguments it was asked with.</summary>
public sealed class FakeHaptics : IHaptics
{
    private readonly FakeJournal _journal;
    private readonly List<(HapticType Type, bool FallBackToVibration, bool RumbleController, Behaviour? Host, int ControllerId)> _played = new();

    /// <summary>A fake that writes to <paramref name="journal"/>, or to a journal of its own.</summary>
    public FakeHaptics(FakeJournal? journal = null) => _journal = journal ?? new FakeJournal();

    /// <summary>When false, plays are only counted in <see cref="IgnoredCount"/>.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Haptics played while enabled, in order.</summary>
    public IReadOnlyList<(HapticType Type, bool FallBackToVibration, bool RumbleController, Behaviour? Host, int ControllerId)> Played => _played;

    /// <summary>Requests that came while disabled.</summary>
    public int IgnoredCount { get; private set; }

    /// <summary>
    /// Records the haptic with its arguments and journals "Haptics.Play {type}"; while disabled only counts it as
    /// ignored.
    /// </summary>
    public void Play(HapticType type, bool fallBackToVibration = false, bool rumbleController = true, Behaviour? host = null, int controllerId = -1)
    {
        if (!Enabled)
        {
            IgnoredCount++;
            return;
        }
        _played.Add((type, fallBackToVibration, rumbleController, host, controllerId));
        _journal.Add("Haptics.Play " + type);
    }
}

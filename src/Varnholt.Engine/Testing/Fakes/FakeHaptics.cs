using Varnholt.Engine.Services;

namespace Varnholt.Engine.Testing.Fakes;

/// <summary>Haptics that records every haptic it plays, with the arguments it was asked with.</summary>
public sealed class FakeHaptics : IHaptics
{
    private readonly FakeJournal _journal;
    private readonly List<(HapticType Type, bool FallBackToVibration, bool RumbleController, Behaviour? Host, int ControllerId)> _played = new();

    public FakeHaptics(FakeJournal? journal = null) => _journal = journal ?? new FakeJournal();

    public bool Enabled { get; set; } = true;

    /// <summary>Haptics played while enabled, in order.</summary>
    public IReadOnlyList<(HapticType Type, bool FallBackToVibration, bool RumbleController, Behaviour? Host, int ControllerId)> Played => _played;

    /// <summary>Requests that came while disabled.</summary>
    public int IgnoredCount { get; private set; }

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

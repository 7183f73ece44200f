using System.Globalization;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// The HUD's sign that a boost runs: a badge with the seconds it has left and a bar that empties with them. It reads
/// the boost's countdown each frame and is shown only while the boost runs; its text changes ten times a second.
/// </summary>
public sealed class BoostBadge : Behaviour
{
    private static readonly TextFormat SecondsFormat = TextFormat.Parse("BOOST {0:0.0}s");

    public GameObject? badge;
    public Text? label;
    public Image? fill;

    private float boostTime = 1f;
    private float shownTenths = -1f;

    protected override void Start()
    {
        var settings = World.Resources.TryLoad<GameSettings>(GameSettings.ResourcePath);
        if (settings is not null)
            boostTime = settings.BoostTime;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool on = BoostHandler.IsBoost;
        if (IsAlive(badge) && badge.ActiveSelf != on)
            badge.SetActive(on);
        if (!on)
        {
            shownTenths = -1f;
            return;
        }
        float left = BoostHandler.Timer;
        float tenths = MathF.Ceiling(left * 10f) / 10f;
        if (tenths != shownTenths)
        {
            shownTenths = tenths;
            label?.SetFormat(CultureInfo.InvariantCulture, SecondsFormat, tenths);
        }
        if (fill is not null)
            fill.FillAmount = Math.Clamp(left / boostTime, 0f, 1f);
    }
}

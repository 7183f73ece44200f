using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>What <see cref="UIHubFactory.Create"/> built: the hub, its canvas, and the widgets other pieces of the scene are handed.</summary>
public sealed class UIHub
{
    internal UIHub(Canvas canvas, UIHandler handler, Image meteorFill)
    {
        Canvas = canvas;
        Handler = handler;
        MeteorFill = meteorFill;
    }

    public Canvas Canvas { get; }

    /// <summary>The hub component; also <see cref="UIHandler.instance"/> once the scene is active.</summary>
    public UIHandler Handler { get; }

    /// <summary>The meteor's cooldown shade (a radial fill over the meteor icon): hand it to the meteor's <c>fill</c>.</summary>
    public Image MeteorFill { get; }

    public GameObject Root => Canvas.GameObject;
}

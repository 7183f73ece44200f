using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

public static partial class UIHubFactory
{
    public static readonly Vector2 SpeedButtonSize = new(84f, 40f);

    /// <summary>The game-speed button under the top bar's level, with its keys.</summary>
    private static GameSpeedControl BuildSpeedButton(GameObject canvas)
    {
        var root = UiKit.Group(canvas, "Game Speed", Anchors.TopLeft, SpeedButtonSize + new Vector2(0f, 18f), new Vector2(28f, TopBarHeight + 12f));
        var button = UiKit.Button(root, "Speed Button", UiKit.CardEdge, Anchors.Top, SpeedButtonSize);
        var label = UiKit.Label(button.GameObject, "Speed", "1×", 26f, TextAnchor.MiddleCenter, UiKit.TextMain, FontStyle.Bold);
        label.Place(Anchors.Center, new Vector2(56f, 30f));
        UiKit.Label(root, "Caption", "SPEED (F)", 13f, TextAnchor.MiddleCenter, UiKit.TextSoft, FontStyle.Bold)
            .Place(Anchors.Bottom, new Vector2(120f, 16f));
        UiKit.Shortcut(button, GameSpeedControl.SpeedKey, pad: GameSpeedControl.SpeedButton);
        var control = root.AddComponent<GameSpeedControl>();
        control.button = button;
        control.label = label;
        control.face = (Image)button.TargetGraphic!;
        control.normalColor = UiKit.CardEdge;
        control.fastColor = UiKit.Start;
        return control;
    }
}

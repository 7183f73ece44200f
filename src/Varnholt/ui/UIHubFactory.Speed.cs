using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

public static partial class UIHubFactory
{
    public static readonly Vector2 SpeedButtonSize = new(HudLayout.SpeedWidth, HudLayout.SpeedHeight);

    /// <summary>The game-speed button in the top bar, beside the level, with its key.</summary>
    private static GameSpeedControl BuildSpeedButton(GameObject bar, List<(HudLayoutDriver.Slot, RectTransform)> parts)
    {
        var button = UiKit.Button(bar, "Speed Button", UiKit.CardEdge, Anchors.Left, SpeedButtonSize);
        button.GameObject.NameElement(HudElements.Speed);
        parts.Add((HudLayoutDriver.Slot.Speed, button.GetRectTransform()));
        var label = UiKit.Label(button.GameObject, "Speed", "1×", 22f, TextAnchor.MiddleCenter, UiKit.TextMain, FontStyle.Bold);
        label.Place(Anchors.Top, new Vector2(SpeedButtonSize.X - 8f, 26f), new Vector2(0f, 1f));
        // As large as the button leaves room for: the key it names is read on small windows too.
        UiKit.Label(button.GameObject, "Caption", "SPEED (F)", 13f, TextAnchor.MiddleCenter, UiKit.TextSoft, FontStyle.Bold)
            .Place(Anchors.Bottom, new Vector2(SpeedButtonSize.X - 8f, 14f), new Vector2(0f, -3f));
        UiKit.Shortcut(button, GameSpeedControl.SpeedKey, pad: GameSpeedControl.SpeedButton);
        var control = button.GameObject.AddComponent<GameSpeedControl>();
        control.button = button;
        control.label = label;
        control.face = (Image)button.TargetGraphic!;
        control.normalColor = UiKit.CardEdge;
        control.fastColor = UiKit.Start;
        return control;
    }
}

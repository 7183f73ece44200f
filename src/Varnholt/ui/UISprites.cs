using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// The screen's pictures: simple figures that the front end draws in the sprite's colour (tinted by each image's
/// colour). Backgrounds are white so that every panel gives them its own colour.
/// </summary>
public static class UISprites
{
    public const string GoldIcon = "UI/Gold_icon";
    public const string LockIcon = "UI/Lock_icon";
    public const string Panel = "UI/Panel";
    public const string Button = "UI/Button";
    public const string Bar = "UI/Bar";
    public const string Circle = "UI/Circle";
    public const string HeartIcon = "UI/Heart_icon";
    public const string FlagIcon = "UI/Flag_icon";
    public const string IncomeIcon = "UI/Income_icon";
    public const string DamageIcon = "UI/Damage_icon";
    public const string AttackSpeedIcon = "UI/AttackSpeed_icon";
    public const string CannonIcon = "UI/Cannon_icon";
    public const string MeteorIcon = "UI/Meteor_icon";
    public const string TapIcon = "UI/Tap_icon";
    public const string ShieldIcon = "UI/Shield_icon";

    public static readonly Color Gold = new(1f, 0.78f, 0.2f);

    /// <summary>Registers every picture under its path.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Add(store, GoldIcon, SpriteShape.Coin, Gold);
        Add(store, LockIcon, SpriteShape.Padlock, new Color(0.62f, 0.65f, 0.7f));
        Add(store, Panel, SpriteShape.RoundedRectangle, Color.White, 128, 128);
        Add(store, Button, SpriteShape.RoundedRectangle, Color.White, 128, 48);
        Add(store, Bar, SpriteShape.RoundedRectangle, Color.White, 128, 16);
        Add(store, Circle, SpriteShape.Circle, Color.White);
        Add(store, HeartIcon, SpriteShape.Heart, new Color(0.92f, 0.25f, 0.3f));
        Add(store, FlagIcon, SpriteShape.Flag, new Color(0.95f, 0.85f, 0.3f));
        Add(store, IncomeIcon, SpriteShape.Coin, Gold);
        Add(store, DamageIcon, SpriteShape.Sword, new Color(0.9f, 0.4f, 0.35f));
        Add(store, AttackSpeedIcon, SpriteShape.Arrow, new Color(0.45f, 0.8f, 1f));
        Add(store, CannonIcon, SpriteShape.Cannon, new Color(0.75f, 0.75f, 0.8f));
        Add(store, MeteorIcon, SpriteShape.Star, new Color(1f, 0.55f, 0.2f));
        Add(store, TapIcon, SpriteShape.Ring, new Color(1f, 1f, 1f, 0.9f));
        Add(store, ShieldIcon, SpriteShape.Shield, new Color(0.55f, 0.7f, 0.95f));
    }

    /// <summary>The picture at <paramref name="path"/>, or none (the image then shows a plain rectangle).</summary>
    public static Sprite? Get(ResourceStore store, string path) => store.TryLoad<Sprite>(path);

    private static void Add(ResourceStore store, string path, SpriteShape shape, Color color, int width = 64, int height = 64) =>
        store.Register(path, Sprite.FromShape(path[(path.LastIndexOf('/') + 1)..], shape, color, width, height));
}

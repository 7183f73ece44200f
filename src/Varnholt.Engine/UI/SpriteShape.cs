namespace Varnholt.Engine.UI;

/// <summary>What a sprite shows: its own pixels, or a simple figure the front end draws in the sprite's colour.</summary>
public enum SpriteShape
{
    Pixels,
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Triangle,
    Diamond,
    Star,
    Heart,
    Coin,
    Padlock,
    Flag,
    Sword,
    Shield,
    Cannon,
    Arrow,
}

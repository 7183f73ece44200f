namespace Varnholt.Engine.UI;

/// <summary>What a sprite shows: its own pixels, or a simple figure the front end draws in the sprite's colour.</summary>
public enum SpriteShape
{
    /// <summary>The sprite's own RGBA pixels.</summary>
    Pixels,
    /// <summary>A filled rectangle.</summary>
    Rectangle,
    /// <summary>A filled rectangle with rounded corners.</summary>
    RoundedRectangle,
    /// <summary>A filled circle, as large as the shorter side allows.</summary>
    Circle,
    /// <summary>A circle's outline, a band about a seventh of its width.</summary>
    Ring,
    /// <summary>A triangle pointing up.</summary>
    Triangle,
    /// <summary>A diamond touching the middle of each side.</summary>
    Diamond,
    /// <summary>A five-pointed star.</summary>
    Star,
    /// <summary>A heart.</summary>
    Heart,
    /// <summary>A coin.</summary>
    Coin,
    /// <summary>A padlock.</summary>
    Padlock,
    /// <summary>A flag.</summary>
    Flag,
    /// <summary>A sword.</summary>
    Sword,
    /// <summary>A shield.</summary>
    Shield,
    /// <summary>A cannon.</summary>
    Cannon,
    /// <summary>An arrow; the window draws it as two chevrons.</summary>
    Arrow,
}

using Raylib_cs;

namespace Varnholt.Desktop.Rendering;

/// <summary>The fixed colours of the models the game's data does not colour.</summary>
internal static class Palette
{
    public static readonly Color HeroCloth = new(44, 84, 168, 255);
    public static readonly Color HeroTrim = new(232, 190, 72, 255);
    public static readonly Color HeroSkin = new(236, 196, 160, 255);
    public static readonly Color HeroDark = new(52, 44, 58, 255);
    public static readonly Color HeroCape = new(170, 40, 52, 255);
    public static readonly Color Steel = new(170, 176, 188, 255);
    public static readonly Color DarkSteel = new(82, 88, 100, 255);
    public static readonly Color Stone = new(150, 144, 136, 255);
    public static readonly Color StoneDark = new(104, 98, 92, 255);
    public static readonly Color Wood = new(120, 80, 48, 255);
    public static readonly Color Eye = new(255, 250, 235, 255);
    public static readonly Color Pupil = new(30, 24, 28, 255);
    public static readonly Color HeroBolt = new(120, 220, 255, 255);
    public static readonly Color TurretShell = new(255, 170, 60, 255);
    public static readonly Color Shadow = new(0, 0, 0, 150);
    public static readonly Color MeteorRock = new(90, 40, 28, 255);
    public static readonly Color MeteorGlow = new(255, 140, 40, 255);
    public static readonly Color Warning = new(255, 70, 40, 255);
}

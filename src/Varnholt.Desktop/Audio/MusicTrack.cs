namespace Varnholt.Desktop.Audio;

/// <summary>The game's looping music.</summary>
public enum MusicTrack
{
    /// <summary>The arena's theme: menus, the start of a level, the regular waves.</summary>
    Arena,

    /// <summary>The boss wave's driving theme.</summary>
    Boss,
}

using System.Globalization;
using System.Numerics;

namespace Varnholt.Engine.Effects;

/// <summary>One live floating number as the renderer draws it.</summary>
public struct FloatingNumber
{
    internal int Id;
    internal Transform? Follow;
    internal Vector3 Anchor;
    internal Vector3 Offset;
    internal Vector3 Velocity;

    /// <summary>The style the number was spawned from: its look and motion.</summary>
    public FloatingNumberStyle Style { readonly get; internal set; }

    /// <summary>The handle <see cref="FloatingNumberService.Spawn"/> gave for this number.</summary>
    public readonly FloatingNumberHandle Handle => new(Id);

    /// <summary>The transform the number follows, if any.</summary>
    public readonly Transform? Target => Follow;

    /// <summary>The value spawned.</summary>
    public float Value { readonly get; internal set; }

    /// <summary>The value rounded to a whole number (halves away from zero), as shown.</summary>
    public int Integer { readonly get; internal set; }

    /// <summary><see cref="Integer"/> as text, made on each call: a renderer draws <see cref="Integer"/> itself, so showing
    /// a value never seen before costs no new string.</summary>
    public readonly string Text => Integer.ToString(CultureInfo.InvariantCulture);

    /// <summary>World position of the number's centre.</summary>
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Opacity, 1 down to 0 as the number fades.</summary>
    public float Alpha { readonly get; internal set; }

    /// <summary>Size multiplier: above 1 during the pop at the start.</summary>
    public float Scale { readonly get; internal set; }

    /// <summary>Game-time seconds since the number was spawned.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Game-time seconds the number is shown, from its style.</summary>
    public float Lifetime { readonly get; internal set; }

    /// <summary>The style's colour with <see cref="Alpha"/> applied.</summary>
    public readonly Color Color => Style.Color.WithAlpha(Style.Color.A * Alpha);

    /// <summary>Height of the digits in world units, pop included.</summary>
    public readonly float Size => Style.Size * Scale;
}

namespace Varnholt.Core.Save;

/// <summary>
/// The values a decoded save may hold: those the game itself can produce. A save outside them (a level of −1, gold
/// that is not a number, a negative price) would leave the game unplayable, so it is treated like an unreadable one.
/// The last wave is not checked: any value other than a checkpoint already starts the level at wave 1, and a track's
/// level above its highest is not either: its effect is capped where it is applied.
/// </summary>
public static class SaveImageCheck
{
    /// <summary>Why the game cannot play <paramref name="image"/>, or null when it can.</summary>
    public static string? Problem(in SaveImage image)
    {
        if (image.Level < 0)
            return FormattableString.Invariant($"level is {image.Level}, below the first level");
        if (!double.IsFinite(image.Gold))
            return FormattableString.Invariant($"gold is {image.Gold}, not a number of gold");
        return Track("income", image.Income) ?? Track("damage", image.Damage) ?? Track("attack speed", image.AttackSpeed)
            ?? Track("cannon", image.Cannon);
    }

    private static string? Track(string name, in UpgradeValues v)
    {
        if (v.Level < 0)
            return FormattableString.Invariant($"the {name} track's level is {v.Level}, below 0");
        if (v.MaxLevel <= 0)
            return FormattableString.Invariant($"the {name} track's highest level is {v.MaxLevel}, not above 0");
        if (!Positive(v.BaseCost))
            return FormattableString.Invariant($"the {name} track's base price is {v.BaseCost}, not a positive number");
        if (!Positive(v.BaseCostCoefficient))
            return FormattableString.Invariant($"the {name} track's price factor is {v.BaseCostCoefficient}, not a positive number");
        if (!Positive(v.MultiplierCoefficient))
            return FormattableString.Invariant($"the {name} track's effect factor is {v.MultiplierCoefficient}, not a positive number");
        // The effect is the factor times the level, in single precision: an infinite one makes infinite gold or damage.
        if (!float.IsFinite(v.MultiplierCoefficient * (float)v.Level) || !float.IsFinite(v.MultiplierCoefficient * (float)v.MaxLevel))
            return FormattableString.Invariant($"the {name} track's effect factor {v.MultiplierCoefficient} makes an infinite effect by its highest level");
        return null;
    }

    private static bool Positive(float value) => value > 0f && float.IsFinite(value);
}

namespace Varnholt.Combat;

/// <summary>What dealt a hit: the hero's weapon, one of the turrets (by its switch-on slot) or the meteor.</summary>
public enum DamageSourceKind : byte
{
    /// <summary>A hit whose shooter is not known (a shot fired without a source, a direct call).</summary>
    None = 0,
    Hero = 1,
    Turret = 2,
    Meteor = 3,
}

/// <summary>The origin of a hit, carried by projectiles from the shooter to the enemy. A value type: hits allocate nothing.</summary>
public readonly record struct DamageSource(DamageSourceKind Kind, int Slot = 0)
{
    public static DamageSource Hero => new(DamageSourceKind.Hero);

    public static DamageSource Meteor => new(DamageSourceKind.Meteor);

    /// <summary>The turret switched on <paramref name="slot"/>-th (0 is the first cannon).</summary>
    public static DamageSource Turret(int slot) => new(DamageSourceKind.Turret, slot);
}

/// <summary>One hit on an enemy: who dealt it and how much health it really took (no overkill).</summary>
public readonly record struct EnemyHit(DamageSource Source, float Dealt, bool Killed);


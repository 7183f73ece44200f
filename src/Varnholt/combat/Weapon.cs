using System.Text.Json.Serialization;
using Varnholt.Data;
using Varnholt.Engine;
using Varnholt.Upgrades;

namespace Varnholt.Combat;

/// <summary>
/// A weapon: what one shot of a shooter does. Shared by every shooter that references it; the damage upgrade is added
/// at the moment of each shot.
/// </summary>
public sealed class Weapon : DataAsset, IAssetLoaded
{
    /// <summary>Resource folder of the weapon assets.</summary>
    public const string ResourceFolder = "Weapons/";

    [JsonInclude]
    public float damage = 5f;

    [JsonInclude]
    public float defaultAttackSpeed = 1f;

    [JsonInclude]
    public float boostedAttackSpeed = 2f;

    [JsonInclude]
    public float projectileVelocity = 10f;

    [JsonInclude]
    public string projectileName = "";

    public event Action? OnFire;

    /// <summary>
    /// Launches one projectile from <paramref name="muzzle"/> at <paramref name="target"/> (which may be none), tagged with
    /// the shooter, since the weapon itself is shared.
    /// </summary>
    public void Fire(Transform muzzle, Enemy? target, DamageSource source = default)
    {
        OnFire?.Invoke();
        var pooler = ProjectilePooler.instance;
        if (pooler is null)
            return;
        var projectile = pooler.GetFromDictionary(projectileName);
        if (projectile is null)
            return;
        float bonus = UpgradeManager.instance?.damageUpgrade.Multiplier ?? 0f;
        projectile.Fire(muzzle, target, projectileVelocity, ShotDamage(bonus), source);
    }

    /// <summary>What one shot carries with the damage track's <paramref name="bonus"/>: the weapon's damage plus it.</summary>
    public float ShotDamage(float bonus) => damage + bonus;

    /// <summary>
    /// The factor the shooter's attack clip plays at ("AttackSpeedMultiplier"): the weapon's default or boosted speed
    /// plus the attack-speed track's <paramref name="bonus"/>.
    /// </summary>
    public float AttackFactor(bool boosted, float bonus) => (boosted ? boostedAttackSpeed : defaultAttackSpeed) + bonus;

    /// <summary>The weapon asset at "Weapons/<paramref name="name"/>".</summary>
    public static Weapon Load(World world, string name) => world.Resources.Load<Weapon>(ResourceFolder + name);

    void IAssetLoaded.OnLoaded(AssetLoadContext context)
    {
        FieldCheck.Range(context, nameof(damage), damage, DataRanges.WeaponDamage);
        FieldCheck.Range(context, nameof(defaultAttackSpeed), defaultAttackSpeed, DataRanges.AttackSpeed);
        FieldCheck.Range(context, nameof(boostedAttackSpeed), boostedAttackSpeed, DataRanges.AttackSpeed);
        FieldCheck.Range(context, nameof(projectileVelocity), projectileVelocity, DataRanges.ProjectileVelocity);
        if (string.IsNullOrWhiteSpace(projectileName))
            throw context.Fail(nameof(projectileName), "must name a projectile template");
        if (!context.Store.Exists(ProjectilePooler.ProjectilePath + projectileName))
            throw context.Fail(nameof(projectileName), $"no projectile template at \"{ProjectilePooler.ProjectilePath}{projectileName}\"");
    }
}

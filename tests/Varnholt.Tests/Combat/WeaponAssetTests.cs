/*
 * Checks that the authored weapon assets load with usable values, that the folder holds no others,
 * and that an error in an asset is reported by field. Broken assets go into a temporary resources
 * folder that Dispose deletes. Weapon.Load throws on such an asset, while CombatContent.LoadWeapon
 * logs the problem and carries on with default values, so both are tested on the same file.
 */
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Combat;

[Collection(GameCollection.Name)]
public sealed class WeaponAssetTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so the cases can't read each other's
    /// files. Only the broken-asset test creates it, which is why Dispose looks for it first.
    /// </summary>
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "varnholt-weapons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_resources))
            Directory.Delete(_resources, recursive: true);
    }

    public static TheoryData<string> AuthoredWeapons => new() { CombatContent.HeroWeaponName, CombatContent.TurretWeaponName };

    [Theory]
    [MemberData(nameof(AuthoredWeapons))]
    public void Each_authored_weapon_loads_with_sane_values_and_a_projectile_template_of_its_own_name(string name)
    {
        using var host = new GameFixture();
        var weapon = Weapon.Load(host.World, name);
        Assert.InRange(weapon.damage, 1f, 50f);
        Assert.InRange(weapon.projectileVelocity, 5f, 40f);
        Assert.True(weapon.boostedAttackSpeed > weapon.defaultAttackSpeed);
        var template = host.World.Resources.Load<Projectile>(ProjectilePooler.ProjectilePath + weapon.projectileName);
        // The pool key a projectile returns under must be the name it was taken out by.
        Assert.Equal(weapon.projectileName, template.p_name);
    }

    [Fact]
    public void Every_weapon_asset_in_the_folder_is_one_the_game_uses()
    {
        using var host = new GameFixture();
        var all = host.World.Resources.LoadAll<Weapon>("Weapons");
        // Sorted before comparing, so the load order doesn't matter. An extra asset fails the test
        // just as a missing one does.
        Assert.Equal(["Weapons/" + CombatContent.HeroWeaponName, "Weapons/" + CombatContent.TurretWeaponName],
            all.Select(w => w.AssetPath).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("{ \"damage\": -1, \"projectileName\": \"Hero Bolt\" }", "damage")]
    [InlineData("{ \"projectileVelocity\": 0, \"projectileName\": \"Hero Bolt\" }", "projectileVelocity")]
    [InlineData("{ \"projectileName\": \"No Such Bolt\" }", "projectileName")]
    [InlineData("{ \"damage\": \"five\", \"projectileName\": \"Hero Bolt\" }", "damage")]
    [InlineData("{ \"damage\": 5, \"range\": 3, \"projectileName\": \"Hero Bolt\" }", "range")]
    public void A_broken_weapon_asset_is_reported_by_field_and_replaced_by_the_defaults(string json, string field)
    {
        Directory.CreateDirectory(Path.Combine(_resources, "Weapons"));
        // The comment in front of the JSON must not itself be the error, since the message has to
        // name the field at fault.
        File.WriteAllText(Path.Combine(_resources, "Weapons", CombatContent.HeroWeaponName + ".json"), "// broken on purpose\n" + json);
        using var host = new GameFixture(resourcesDirectory: _resources);
        var lines = new List<string>();
        // Added before the first load, so no message about the broken asset is missed.
        host.World.Log.AddSink(new ListSink(lines));

        // The cases are a negative damage, a zero velocity, an unknown projectile, text in place
        // of a number and a field that weapons don't have.
        var ex = Assert.Throws<AssetLoadException>(() => Weapon.Load(host.World, CombatContent.HeroWeaponName));
        Assert.Contains(field, ex.Message);
        Assert.Contains(CombatContent.HeroWeaponName, ex.Message);

        var weapon = CombatContent.LoadWeapon(host.World, CombatContent.HeroWeaponName, CombatContent.HeroProjectileName);
        // 5 is the default damage, so neither -1 nor "five" from the file gets through. The
        // projectile name is the one passed to LoadWeapon, not the unknown one from the asset.
        Assert.Equal(5f, weapon.damage);
        Assert.Equal(CombatContent.HeroProjectileName, weapon.projectileName);
        // A single log line has to hold both the weapon and the field, so that it is enough to
        // find the mistake.
        Assert.Contains(lines, l => l.Contains(CombatContent.HeroWeaponName, StringComparison.Ordinal) && l.Contains(field, StringComparison.Ordinal));
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(in LogLine line) => lines.Add(line.Text);

        public void Dispose()
        {
        }
    }
}

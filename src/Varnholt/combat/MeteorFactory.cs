using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.Combat;

/// <summary>
/// Builds the meteor strike. The spawn point hangs 180 units behind the pivot, which each launch turns to pitch 60° and
/// yaw −30°: the meteor dives in steeply from high up, and at 90 units per second it arrives at the impact point just
/// before the 2.1 s landing.
/// </summary>
public static class MeteorFactory
{
    public const float SpawnDistance = 180f;

    /// <param name="strike">The meteor's tunables; the component's defaults without one.</param>
    public static Meteor Create(Scene scene, Image? fill = null, MeteorStrike? strike = null)
    {
        var go = scene.CreateObject("Meteor");
        var meteor = go.AddComponent<Meteor>();
        if (strike is not null)
            meteor.damage = strike.damage;
        meteor.enemyLayer = 1 << Enemy.LAYER;
        meteor.fill = fill;

        var pivot = go.CreateChild("Pivot");
        var spawnPoint = pivot.CreateChild("Spawn Point", new Vector3(0f, 0f, -SpawnDistance));
        meteor.pivot = pivot.Transform;
        meteor.spawnPoint = spawnPoint.Transform;

        var fall = CombatEffects.MeteorFall(go);
        fall.GameObject.SetActive(false);
        meteor.projectile = fall;
        meteor.blast = CombatEffects.Blast(go);
        return meteor;
    }
}

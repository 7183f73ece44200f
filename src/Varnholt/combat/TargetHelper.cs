using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Physics;

namespace Varnholt.Combat;

/// <summary>
/// Finds, keeps and drops one shooter's target. The search and the validity test are the costly part, so they run on
/// one step out of <see cref="SKIP_TICK_COUNT"/>; the steps in between change nothing. A locked target is only
/// re-examined at a refresh, so a target that dies stays current for up to three more steps.
/// </summary>
public sealed class TargetHelper<Target> where Target : Component, IDamageable
{
    public Target? currentTarget;
    // Room for a whole busy wave packed in one area query's sphere, so a crowd's first peak does not grow the buffer mid-fight.
    public const int CROWD_ROOM = 256;
    private Collider[] hitBuffer = new Collider[CROWD_ROOM];
    private readonly int layerMask;
    public float targetDistance;
    public float lockDistance;
    private readonly GameObject? myGO;

    public const int SKIP_TICK_COUNT = 4;
    private int tick;

    public TargetHelper(float targetDistance, float lockDistance, int allocTargetCount, int layerMask, GameObject myGO)
    {
        this.targetDistance = targetDistance;
        this.lockDistance = lockDistance;
        this.layerMask = layerMask;
        this.myGO = myGO;
        // The search finds the nearest target without collecting the others, so it keeps no list of them.
        _ = allocTargetCount;
    }

    public bool HasTarget => EngineObject.IsAlive(currentTarget);

    /// <summary>The per-frame step: refreshes on every fourth call.</summary>
    public void Tick(GameObject go)
    {
        tick++;
        if (tick >= SKIP_TICK_COUNT)
        {
            tick -= SKIP_TICK_COUNT;
            SkipTick(go);
        }
    }

    private void SkipTick(GameObject go)
    {
        var origin = go.Transform;
        if (!EngineObject.IsAlive(currentTarget))
        {
            currentTarget = null;
            // The sphere test is cheap and allocates nothing; the search only runs when something is there.
            if (!AnyTargetInDistance(origin))
                return;
            var candidate = FindClosestLive(origin);
            // A collider may reach into the sphere while its pivot lies beyond it: such a candidate is not taken.
            currentTarget = IsTargetInDistance(origin, candidate) ? candidate : null;
            return;
        }

        // A refresh that drops the target does not search; the next search comes with the next refresh.
        switch (currentTarget.GetStatus)
        {
            case IDamageable.Status.Alive:
                if (!IsTargetInDistance(origin, currentTarget))
                    currentTarget = null;
                break;
            case IDamageable.Status.Dead:
                currentTarget = null;
                break;
        }
    }

    /// <summary>
    /// The nearest live target whose collider overlaps the search sphere, by the distance of its pivot; of equal
    /// distances the first in the physics query's order (the earliest registered) wins. The grid answers this itself,
    /// ring by ring outward from the shooter, so a search costs what the crowd near the shooter costs, not the whole crowd.
    /// </summary>
    private Target? FindClosestLive(Transform lookOriginTransform) =>
        lookOriginTransform.World.Physics.FindNearest(lookOriginTransform.Position, targetDistance, layerMask, s_isNotDead);

    // The status is read only for a candidate nearer than the best so far.
    private static readonly Func<Target, bool> s_isNotDead = static t => t.GetStatus != IDamageable.Status.Dead;

    /// <summary>
    /// Everything with a <typeparamref name="TargetObject"/> on a collider's own object that overlaps the sphere, in the
    /// physics query's order, once per collider. No status or distance filter. Allocates the array it returns.
    /// </summary>
    public TargetObject[] GetTargetsByDistance<TargetObject>(Transform lookOriginTransform, float distance, int layerMask)
        where TargetObject : class
    {
        var found = Array.Empty<TargetObject>();
        int n = GetTargetsByDistance(lookOriginTransform, distance, layerMask, ref found);
        return n == found.Length ? found : found[..n];
    }

    /// <summary>
    /// The same search into <paramref name="results"/>, grown when it is too short; returns how many it wrote. Slots
    /// after those are cleared, so the buffer holds on to nothing from an earlier search.
    /// </summary>
    public int GetTargetsByDistance<TargetObject>(Transform lookOriginTransform, float distance, int layerMask, ref TargetObject[] results)
        where TargetObject : class
    {
        var physics = lookOriginTransform.World.Physics;
        var position = lookOriginTransform.Position;
        int hits;
        // A full buffer may have left colliders out: grow it and ask again.
        while ((hits = physics.OverlapSphereNonAlloc(position, distance, hitBuffer, layerMask)) == hitBuffer.Length)
            hitBuffer = new Collider[hitBuffer.Length * 2];
        int count = 0;
        for (int i = 0; i < hits; i++)
        {
            var target = hitBuffer[i].GetComponent<TargetObject>();
            if (target is null)
                continue;
            if (count == results.Length)
                Array.Resize(ref results, Math.Max(4, results.Length * 2));
            results[count++] = target;
        }
        Array.Clear(hitBuffer, 0, hits);
        Array.Clear(results, count, results.Length - count);
        return count;
    }

    private bool IsTargetInDistance(Transform lookOriginTransform, Target? target)
    {
        if (!EngineObject.IsAlive(target))
            return false;
        return IsWithin(lookOriginTransform.Position, target.Transform.Position, targetDistance);
    }

    public bool IsTargetInDistance()
    {
        if (!EngineObject.IsAlive(currentTarget) || !EngineObject.IsAlive(myGO))
            return false;
        return IsTargetInDistance(myGO.Transform, currentTarget);
    }

    public bool IsTargetInLockDistance()
    {
        if (!EngineObject.IsAlive(currentTarget) || !EngineObject.IsAlive(myGO))
            return false;
        return IsWithin(myGO.Transform.Position, currentTarget.Transform.Position, lockDistance);
    }

    private bool AnyTargetInDistance(Transform lookOriginTransform) =>
        lookOriginTransform.World.Physics.CheckSphere(lookOriginTransform.Position, targetDistance, layerMask);

    /// <summary>A point exactly on the radius counts as within.</summary>
    private static bool IsWithin(Vector3 a, Vector3 b, float distance) =>
        Vector3.DistanceSquared(a, b) - distance * distance <= 0f;
}

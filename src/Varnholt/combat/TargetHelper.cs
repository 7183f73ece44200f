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
    // The latest search's finds are the first allocCount slots; the buffers only grow, so searches allocate nothing.
    private Target[] allocTargets;
    private int allocCount;
    // Room for a whole busy wave packed in one search's sphere, so a crowd's first peak does not grow the buffers mid-fight.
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
        allocTargets = new Target[Math.Max(allocTargetCount, CROWD_ROOM)];
        allocCount = allocTargetCount;
    }

    /// <summary>The targets found by the latest search (the constructor's empty slots before the first one).</summary>
    internal ArraySegment<Target> AllocTargets => new(allocTargets, 0, allocCount);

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
            allocCount = GetTargetsByDistance(origin, targetDistance, layerMask, ref allocTargets);
            var candidate = GetClosestEnemy(origin, allocTargets, allocCount, true);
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

    /// <summary>The nearest element; with <paramref name="condition"/> dead ones are skipped. Equal distances: the first wins.</summary>
    private static TargetObject? GetClosestEnemy<TargetObject>(Transform lookOriginTransform, TargetObject?[] targets, int count, bool condition)
        where TargetObject : Component, IDamageable
    {
        float best = float.PositiveInfinity;
        TargetObject? result = null;
        var origin = lookOriginTransform.Position;
        for (int i = 0; i < count; i++)
        {
            var t = targets[i];
            if (t is null)
                continue;
            float d = Vector3.DistanceSquared(origin, t.Transform.Position);
            // The status is read only for an element nearer than the best so far.
            if (d < best && (!condition || t.GetStatus != IDamageable.Status.Dead))
            {
                result = t;
                best = d;
            }
        }
        return result;
    }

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

using System.Numerics;
using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>
/// Finds, keeps and drops one shooter's target. The search and the validity test are the costly part, so they run on
/// one step out of <see cref="SKIP_TICK_COUNT"/>; the steps in between change nothing. A locked target is only
/// re-examined at a refresh, so a target that dies stays current for up to three more steps.
/// </summary>
public sealed class TargetHelper<Target> where Target : Component, IDamageable
{
    public Target? currentTarget;
    private Target[] allocTargets;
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
        allocTargets = new Target[allocTargetCount];
    }

    /// <summary>The targets found by the latest search (the constructor's empty slots before the first one).</summary>
    internal Target[] AllocTargets => allocTargets;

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
            allocTargets = GetTargetsByDistance<Target>(origin, targetDistance, layerMask);
            var candidate = GetClosestEnemy(origin, allocTargets, true);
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
    private static TargetObject? GetClosestEnemy<TargetObject>(Transform lookOriginTransform, TargetObject?[] targets, bool condition)
        where TargetObject : Component, IDamageable
    {
        float best = float.PositiveInfinity;
        TargetObject? result = null;
        var origin = lookOriginTransform.Position;
        for (int i = 0; i < targets.Length; i++)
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
    /// physics query's order, once per collider. No status or distance filter. Allocates a list and an array.
    /// </summary>
    public TargetObject[] GetTargetsByDistance<TargetObject>(Transform lookOriginTransform, float distance, int layerMask)
        where TargetObject : class
    {
        var colliders = lookOriginTransform.World.Physics.OverlapSphere(lookOriginTransform.Position, distance, layerMask);
        var found = new List<TargetObject>();
        for (int i = 0; i < colliders.Length; i++)
        {
            var target = colliders[i].GetComponent<TargetObject>();
            if (target is not null)
                found.Add(target);
        }
        return found.ToArray();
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

    /// <summary>The search sphere (red without a live target, green with one) and the lock sphere (green when locked, cyan otherwise).</summary>
    public void DrawGizmo(Transform lookOriginTransform, IGizmoDrawer gizmos)
    {
        var center = lookOriginTransform.Position;
        bool alive = EngineObject.IsAlive(currentTarget) && currentTarget.GetStatus == IDamageable.Status.Alive;
        gizmos.WireSphere(center, targetDistance, alive ? Color.Green : Color.Red);
        gizmos.WireSphere(center, lockDistance, IsTargetInLockDistance() ? Color.Green : Color.Cyan);
    }
}

using Varnholt.Combat;
using Varnholt.Engine;

namespace Varnholt.Tests.Combat;

/// <summary>A target that is alive while its health is above 0, on a sphere collider of its own.</summary>
public sealed class Dummy : Behaviour, IDamageable
{
    public float health = 10f;

    public void TakeDamage(float value) => health -= value;

    public IDamageable.Status GetStatus => health > 0 ? IDamageable.Status.Alive : IDamageable.Status.Dead;
}

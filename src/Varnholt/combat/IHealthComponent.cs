using System.Globalization;

namespace Varnholt.Combat;

/// <summary>Read side of a health model, with the two operations that change it.</summary>
public interface IHealthComponent
{
    float Health { get; }

    float MaxHealth { get; }

    string HealthString => Health.ToString("F0", CultureInfo.CurrentCulture);

    string MaxHealthString => MaxHealth.ToString("F0", CultureInfo.CurrentCulture);

    HealthComponent.State GetState { get; }

    bool IsWounded => Health > 0 && Health < MaxHealth;

    void TakeDamage(float value);

    void Heal(float value);
}

/// <summary>The handlers an owner wires into its health model.</summary>
public interface IHealthComponentCallbacks
{
    void OnTakeDamage();

    void OnHeal();

    void OnDeath();

    void OnRevive();

    void OnHealthChanged(HealthChangeArgs args);
}

/// <summary>Things that take damage and say whether they are alive.</summary>
public interface IDamageable
{
    enum Status
    {
        Alive = 0,
        Dead = 1,
    }

    void TakeDamage(float value);

    Status GetStatus { get; }

    static Status ConvertStateToStatus(HealthComponent.State state) => (Status)(int)state;
}

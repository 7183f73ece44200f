/*
 * Holds a health value and its maximum, and tells listeners about changes through events. No alive
 * or dead flag is stored: each query and guard works from Health, so the two cannot disagree.
 * Damage, healing and revival first test that value, then change it and raise their events.
 * Handlers run synchronously inside the call, so they see the state as it stands at that step.
 */
using System.Globalization;
using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>
/// Current and maximum health with damage, healing, revival and their events. One hit raises, in this order:
/// OnTakeDamage, OnDeath (only for the killing hit), OnHealthChanged. Rejected calls change nothing and raise nothing.
/// </summary>
public sealed class HealthComponent : IHealthComponent
{
    /// <summary>
    /// The numbers must match IDamageable.Status, because ConvertStateToStatus casts one to the
    /// other by value.
    /// </summary>
    public enum State
    {
        Alive = 0,
        Dead = 1,
    }

    public float Health { get; private set; }

    public float MaxHealth { get; private set; }

    public event Action? OnTakeDamage;
    public event Action? OnHeal;
    public event Action? OnDeath;

    internal int DeathListenerCount => OnDeath?.GetInvocationList().Length ?? 0;
    public event Action? OnRevive;
    public event Action<HealthChangeArgs>? OnHealthChanged;

    public readonly bool useDebug;

    /// <summary>Where the debug messages go when <see cref="useDebug"/> is set: the owner's world log.</summary>
    public Log? DebugLog { get; set; }

    /// <summary>
    /// Both values are set before the handlers are attached, and construction raises no event;
    /// listeners needing the starting health must read it.
    /// </summary>
    public HealthComponent(float maxHealth, float? health = null, bool useDebug = false,
        Action<HealthChangeArgs>? OnHealthChanged = null, Action? OnTakeDamage = null, Action? OnHeal = null, Action? OnDeath = null, Action? OnRevive = null)
    {
        MaxHealth = maxHealth;
        Health = health ?? maxHealth;
        if (OnHealthChanged is not null)
            this.OnHealthChanged += OnHealthChanged;
        if (OnTakeDamage is not null)
            this.OnTakeDamage += OnTakeDamage;
        if (OnHeal is not null)
            this.OnHeal += OnHeal;
        if (OnDeath is not null)
            this.OnDeath += OnDeath;
        if (OnRevive is not null)
            this.OnRevive += OnRevive;
        this.useDebug = useDebug;
    }

    public string HealthString => Health.ToString("F0", CultureInfo.CurrentCulture);

    public string MaxHealthString => MaxHealth.ToString("F0", CultureInfo.CurrentCulture);

    public State GetState => Health > 0 ? State.Alive : State.Dead;

    public bool IsWounded => Health > 0 && Health < MaxHealth;

    private HealthChangeArgs Args => new() { health = Health, maxHealth = MaxHealth };

    /// <summary>
    /// With storeOldHealth the health argument is ignored and current health is kept, capped at the
    /// new maximum: 8 of 10 with a new maximum of 6 becomes 6. Otherwise health is the argument, or
    /// full when it is null.
    /// </summary>
    public void SetMaxHealth(float maxHealth, bool storeOldHealth, float? health = null)
    {
        MaxHealth = maxHealth;
        float candidate = storeOldHealth ? Health : health ?? maxHealth;
        Health = MathF.Min(candidate, maxHealth);
        OnHealthChanged?.Invoke(Args);
    }

    public void TakeDamage(float value)
    {
        // Written as a negation so that NaN also counts as dead.
        if (!(Health > 0))
        {
            LocalDebugger("Your are death you cant take damage!");
            return;
        }
        // Not clamped yet: a hit of 9 on 3 health leaves -6 during OnTakeDamage, and 0 by the time
        // OnDeath runs.
        Health -= value;
        OnTakeDamage?.Invoke();
        // A handler may have changed the health.
        if (!(Health > 0))
        {
            Health = 0;
            OnDeath?.Invoke();
        }
        OnHealthChanged?.Invoke(Args);
    }

    public void Heal(float value)
    {
        if (!(Health > 0))
        {
            LocalDebugger("Your are death you cant heal!");
            return;
        }
        if (!(Health < MaxHealth))
        {
            LocalDebugger("Your health is already at Max Health");
            return;
        }
        // Healing 5 at 9 of 10 stops at 10.
        Health = MathF.Min(Health + value, MaxHealth);
        OnHeal?.Invoke();
        OnHealthChanged?.Invoke(Args);
        // Tested here as well, to avoid formatting the message when debugging is off.
        if (useDebug)
            LocalDebugger(string.Format(CultureInfo.CurrentCulture, "[{0}] healed. Your health is [{1}]", value, Health));
    }

    public void Revive(float? health = null)
    {
        if (Health > 0)
        {
            LocalDebugger("Your are alive you cant revive!");
            return;
        }
        Health = health ?? MaxHealth;
        Health = MathF.Min(Health, MaxHealth);
        OnRevive?.Invoke();
        OnHealthChanged?.Invoke(Args);
    }

    private void LocalDebugger(object message)
    {
        if (useDebug)
            DebugLog?.Info(message.ToString() ?? "");
    }
}

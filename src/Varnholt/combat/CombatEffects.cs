using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Effects;

namespace Varnholt.Combat;

/// <summary>The particle effects of the hero, the turrets and the meteor, built in code as children of their owners.</summary>
public static class CombatEffects
{
    /// <summary>Turns an effect's +Z, the direction its hemisphere and cone open to, to world up.</summary>
    private static Quaternion FacingUp => VectorMath.Euler(-90f, 0f, 0f);

    private static ParticleEffect Add(GameObject parent, string name, Vector3 localPosition)
    {
        var go = parent.CreateChild(name, localPosition);
        var effect = go.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        return effect;
    }

    /// <summary>A short cone of sparks along the muzzle's forward.</summary>
    public static ParticleEffect MuzzleFlash(GameObject parent, Color color)
    {
        var e = Add(parent, "Muzzle Flash", Vector3.Zero);
        e.Duration = 0.1f;
        e.Bursts = [new ParticleBurst(0f, 10)];
        e.StartLifetime = new FloatRange(0.08f, 0.18f);
        e.StartSpeed = new FloatRange(3f, 6f);
        e.StartSize = new FloatRange(0.1f, 0.2f);
        e.EndSizeMultiplier = 0.2f;
        e.StartColor = color;
        e.EndColor = Color.Orange.WithAlpha(0f);
        e.Shape = ParticleShape.Cone;
        e.ConeAngle = 20f;
        e.ShapeRadius = 0.05f;
        e.MaxParticles = 32;
        return e;
    }

    /// <summary>Green motes rising around the hero.</summary>
    public static ParticleEffect Heal(GameObject parent)
    {
        var e = Add(parent, "Heal", new Vector3(0f, 0.2f, 0f));
        e.Transform.LocalRotation = FacingUp;
        e.Duration = 0.6f;
        e.Bursts = [new ParticleBurst(0f, 24)];
        e.StartLifetime = new FloatRange(0.6f, 1.1f);
        e.StartSpeed = new FloatRange(0.5f, 1.5f);
        e.StartSize = new FloatRange(0.12f, 0.25f);
        e.Gravity = -2f;
        e.StartColor = new Color(0.4f, 1f, 0.4f);
        e.EndColor = new Color(0.4f, 1f, 0.4f, 0f);
        e.Shape = ParticleShape.Hemisphere;
        e.ShapeRadius = 0.6f;
        e.MaxParticles = 48;
        return e;
    }

    /// <summary>A red spatter; the hero carries one, though nothing plays it.</summary>
    public static ParticleEffect Blood(GameObject parent)
    {
        var e = Add(parent, "Blood", new Vector3(0f, 1.2f, 0f));
        e.Duration = 0.2f;
        e.Bursts = [new ParticleBurst(0f, 16)];
        e.StartLifetime = new FloatRange(0.3f, 0.6f);
        e.StartSpeed = new FloatRange(2f, 4f);
        e.Gravity = 9.81f;
        e.StartColor = new Color(0.7f, 0f, 0f);
        e.EndColor = new Color(0.4f, 0f, 0f, 0f);
        e.MaxParticles = 32;
        return e;
    }

    /// <summary>A grey puff; the hero carries one, though nothing plays it.</summary>
    public static ParticleEffect Death(GameObject parent)
    {
        var e = Add(parent, "Death", new Vector3(0f, 0.5f, 0f));
        e.Duration = 0.4f;
        e.Bursts = [new ParticleBurst(0f, 30)];
        e.StartLifetime = new FloatRange(0.6f, 1.2f);
        e.StartSpeed = new FloatRange(1f, 2.5f);
        e.StartSize = new FloatRange(0.3f, 0.6f);
        e.StartColor = Color.Gray;
        e.EndColor = Color.Gray.WithAlpha(0f);
        e.MaxParticles = 48;
        return e;
    }

    /// <summary>The falling meteor: a looping fire trail that plays whenever its object is shown.</summary>
    public static ParticleEffect MeteorFall(GameObject parent)
    {
        var e = Add(parent, "Meteor Fall", Vector3.Zero);
        e.PlayOnAwake = true;
        e.Looping = true;
        e.Duration = 1f;
        e.RateOverTime = 90f;
        e.Bursts = [new ParticleBurst(0f, 6)];
        e.StartLifetime = new FloatRange(0.25f, 0.5f);
        e.StartSpeed = new FloatRange(0.2f, 1f);
        e.StartSize = new FloatRange(0.8f, 1.6f);
        e.EndSizeMultiplier = 0.1f;
        e.StartColor = new Color(1f, 0.85f, 0.3f);
        e.EndColor = new Color(0.8f, 0.15f, 0f, 0f);
        e.ShapeRadius = 0.6f;
        e.MaxParticles = 96;
        return e;
    }

    /// <summary>The impact: a wide burst of fire and dust over the 8-unit blast area.</summary>
    public static ParticleEffect Blast(GameObject parent)
    {
        var e = Add(parent, "Blast", Vector3.Zero);
        e.Transform.LocalRotation = FacingUp;
        e.Duration = 0.3f;
        e.Bursts = [new ParticleBurst(0f, 120)];
        e.StartLifetime = new FloatRange(0.5f, 1f);
        e.StartSpeed = new FloatRange(6f, 12f);
        e.StartSize = new FloatRange(0.5f, 1.2f);
        e.EndSizeMultiplier = 2f;
        e.Gravity = 4f;
        e.StartColor = new Color(1f, 0.6f, 0.1f);
        e.EndColor = new Color(0.3f, 0.25f, 0.2f, 0f);
        e.Shape = ParticleShape.Hemisphere;
        e.ShapeRadius = 1f;
        e.MaxParticles = 160;
        return e;
    }
}

using Varnholt.Engine.Animation;

namespace Varnholt.Engine.Effects;

/// <summary>
/// A particle effect that simulates its own particles (positions, velocities, ages, size and colour over life), so the
/// renderer only draws <see cref="Particles"/>. It steps in the effects phase of the frame by the game-time delta, while
/// its object is active and it is enabled.
/// <para>
/// A play emits for <see cref="Duration"/> seconds (bursts at set times, plus <see cref="RateOverTime"/> particles a
/// second), again and again when <see cref="Looping"/>. The play is over when emission has ended (by itself, or by
/// <see cref="Stop"/>) and the last particle has died; then every <see cref="IParticleStoppedListener"/> behaviour on
/// the object is told, once per play.
/// </para>
/// <para>
/// Particles live in a buffer of <see cref="MaxParticles"/> made when the effect is created (and remade on the next
/// play if that setting changes); emission beyond it is dropped. Settings are public fields, so clones of a template
/// copy them. Random draws come from the world's effects random stream, which the game's own draws do not share.
/// </para>
/// </summary>
public sealed partial class ParticleEffect : Behaviour, IFrameMember
{
    /// <summary>The largest buffer an effect makes, whatever <see cref="MaxParticles"/> asks for.</summary>
    public const int ParticleLimit = 100_000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Start a new cycle when one ends, until stopped.</summary>
    public bool Looping;

    /// <summary>Play whenever the object becomes active (and the effect is not already emitting).</summary>
    public bool PlayOnAwake = true;

    /// <summary>Particles emitted at set times of each cycle.</summary>
    public ParticleBurst[] Bursts = [];

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime = new(1f, 1f);

    /// <summary>Units per second at emission, along the shape's direction.</summary>
    public FloatRange StartSpeed = new(2f, 2f);

    /// <summary>Diameter at emission, world units.</summary>
    public FloatRange StartSize = new(0.25f, 0.25f);

    /// <summary>Multiplies the start size over the particle's life (time 0 to 1); none uses <see cref="EndSizeMultiplier"/>.</summary>
    public AnimationCurve? SizeOverLifetime;

    /// <summary>Without a curve: the size multiplier at the end of life, reached linearly from 1.</summary>
    public float EndSizeMultiplier = 1f;

    /// <summary>Colour at emission, blended to <see cref="EndColor"/> over the particle's life.</summary>
    public Color StartColor = Color.White;

    /// <summary>Colour at the end of each particle's life.</summary>
    public Color EndColor = Color.White;

    /// <summary>Downward acceleration, units per second squared (9.81 for earth's pull, 0 for none).</summary>
    public float Gravity;

    /// <summary>Where particles start and which way they fly, around the object's +Z axis.</summary>
    public ParticleShape Shape = ParticleShape.Sphere;

    /// <summary>Radius of the ball or disc that particles start in.</summary>
    public float ShapeRadius = 0.1f;

    /// <summary>Half-angle of the cone, degrees (0 to 90).</summary>
    public float ConeAngle = 25f;

    /// <summary>Whether live particles stay in the world or move with the object.</summary>
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.World;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles = 256;

    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private bool _stopRequested;
    private bool _awaitingStop;
    private double _time;
    private bool _cycleFresh;
    private double _rateCarry;

    int IFrameMember.FrameSlot { get; set; } = -1;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Emitting, or over its emission by itself and its particles still alive; false once stopped.</summary>
    public bool IsPlaying => _emitting || (_awaitingStop && !_stopRequested && _count > 0);

    /// <summary>Emission is running: within a cycle, or looping, and not stopped.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting or with live particles. (Whether the component itself exists is <see cref="EngineObject.IsAlive"/>.)</summary>
    public new bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => (float)_time;

    /// <summary>Starts a play from the start of its first cycle; does nothing while emitting. Live particles stay.</summary>
    public void Play()
    {
        if (_emitting)
            return;
        EnsureBuffer();
        _emitting = true;
        _stopRequested = false;
        _awaitingStop = true;
        _time = 0.0;
        _cycleFresh = true;
        _rateCarry = 0.0;
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        if (_emitting || _awaitingStop)
        {
            _emitting = false;
            _stopRequested = true;
        }
        if (clear)
            _count = 0;
    }

    /// <summary>Removes every live particle; emission, if any, goes on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes the particle buffer, so that the first play allocates nothing.</summary>
    protected internal override void Awake() => EnsureBuffer();

    /// <summary>
    /// Joins the world's effects step, and starts a play when <see cref="PlayOnAwake"/> and not already emitting.
    /// </summary>
    protected internal override void OnEnable()
    {
        World.ParticleEffects.Add(this);
        if (PlayOnAwake && !_emitting)
            Play();
    }

    /// <summary>Leaves the effects step: the effect and its particles stand still until enabled again.</summary>
    protected internal override void OnDisable() => World.ParticleEffects.Remove(this);

    private void EnsureBuffer()
    {
        int capacity = Math.Clamp(MaxParticles, 0, ParticleLimit);
        if (_particles.Length == capacity)
            return;
        var buffer = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, buffer, _count);
        _particles = buffer;
    }

    private void NotifyStopped()
    {
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IParticleStoppedListener listener || components[i] is not Behaviour b || b.Destroyed)
                continue;
            try
            {
                listener.OnParticleSystemStopped();
            }
            catch (Exception ex)
            {
                World.ReportException(b, ex);
            }
        }
    }
}

/*
 * Steps the particles by one frame: Simulate first ages and moves the live ones, then Emit runs
 * the frame's time through the emission cycles and appends new ones, and last CheckStopped reports
 * the end of a play. Live particles fill the front of _particles up to _count, in no set order.
 * Motion is computed in simulation space, so in local space Position is rebuilt from
 * SimulationPosition after both steps. _time, _cycleFresh and _rateCarry carry the emission
 * timeline from one frame to the next, and Play resets them.
 */
using System.Numerics;

namespace Varnholt.Engine.Effects;

public sealed partial class ParticleEffect
{
    /// <summary>A looping cycle is at least this long, so a zero duration cannot spin.</summary>
    private const float MinLoopDuration = 0.01f;

    /// <summary>Cycles one frame may run; the rest of an absurdly long frame is dropped.</summary>
    private const int MaxCyclesPerStep = 64;

    /// <summary>Where new particles come from this frame: the effect's placement and the pull in simulation space.</summary>
    private struct EmitFrame
    {
        public Matrix4x4 ToWorld;
        public Quaternion Rotation;
        public Vector3 Gravity;
        public bool World;
        public RandomSource Random;
    }

    /// <summary>One frame: ages and moves the particles, emits, and tells the listeners when the play is over.</summary>
    internal void Simulate(float dt, RandomSource random)
    {
        // The negated test also catches NaN, which would otherwise spread into ages and positions.
        if (!(dt >= 0f) || !float.IsFinite(dt))
            dt = 0f;
        if (_count == 0 && !_emitting)
        {
            // Stop or Clear may have emptied the buffer between frames, so a play can end here
            // with nothing simulated.
            CheckStopped();
            return;
        }
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        float g = float.IsFinite(Gravity) ? Gravity : 0f;
        var gravity = new Vector3(0f, -g, 0f);
        // Turned into the object's frame, so that the pull still points down in the world once
        // toWorld is applied.
        if (local && g != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(rotation));

        // Runs before Emit because new particles already include their share of this frame; ageing
        // them here too would count it twice.
        AgeParticles(dt, gravity);
        if (_emitting)
        {
            var frame = new EmitFrame { ToWorld = toWorld, Rotation = rotation, Gravity = gravity, World = !local, Random = random };
            Emit(dt, ref frame);
        }
        if (local)
        {
            for (int i = 0; i < _count; i++)
                _particles[i].Position = Vector3.Transform(_particles[i].SimulationPosition, toWorld);
        }
        CheckStopped();
    }

    private void CheckStopped()
    {
        if (_awaitingStop && !_emitting && _count == 0)
        {
            // Cleared before the call, so a listener that calls Play starts a new play whose own
            // end is still reported.
            _awaitingStop = false;
            NotifyStopped();
        }
    }

    private void AgeParticles(float dt, Vector3 gravity)
    {
        var particles = _particles;
        var half = 0.5f * dt * dt * gravity;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to the renderer: fill the hole with the last one.
                p = particles[--_count];
                // i stays put, because the particle just moved into this slot has not been aged
                // yet.
                continue;
            }
            // Uses the velocity from before this step plus half the pull times dt squared, which
            // is exact for constant acceleration at any frame length.
            p.SimulationPosition += p.Velocity * dt + half;
            p.Velocity += gravity * dt;
            p.Position = p.SimulationPosition;
            UpdateLook(ref p);
            i++;
        }
    }

    private void UpdateLook(ref Particle p)
    {
        float n = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
        float factor = SizeOverLifetime is { Length: > 0 } curve ? curve.Evaluate(n) : 1f + (EndSizeMultiplier - 1f) * n;
        p.Size = p.StartSize * (float.IsFinite(factor) ? factor : 1f);
        p.Color = Color.Lerp(StartColor, EndColor, n);
    }

    /// <summary>Bursts and rate emission over this frame's stretch of the emission timeline, cycle by cycle.</summary>
    private void Emit(float dt, ref EmitFrame frame)
    {
        float duration = float.IsFinite(Duration) && Duration > 0f ? Duration : 0f;
        if (Looping && duration < MinLoopDuration)
            duration = MinLoopDuration;
        float rate = float.IsFinite(RateOverTime) && RateOverTime > 0f ? RateOverTime : 0f;
        double remaining = dt;
        int cycles = 0;
        while (true)
        {
            double start = _time;
            double end = Math.Min(start + remaining, duration);
            // Time left once this cycle ends: with a duration of 1, _time at 0.9 and 0.3
            // remaining, end is 1 and after is 0.2.
            double after = remaining - (end - start);
            var bursts = Bursts;
            for (int b = 0; bursts is not null && b < bursts.Length; b++)
            {
                double at = bursts[b].Time;
                // The stretch excludes its start and includes its end, so a burst on a frame
                // boundary fires once; only a fresh cycle includes its start, which lets a burst
                // at 0 fire.
                if ((at > start || (_cycleFresh && at >= start)) && at <= end)
                {
                    // Age the particle has by the end of the frame, not of the cycle, so it
                    // appears where it would have flown by then.
                    float preAge = (float)(end - at + after);
                    for (int k = 0; k < bursts[b].Count; k++)
                        EmitOne(preAge, ref frame);
                }
            }
            if (rate > 0f && end > start)
            {
                // Keeps the fraction for later: a rate of 10 over 0.25 seconds gives 2.5, so 2 are
                // emitted and 0.5 carries over, across cycles too.
                _rateCarry += rate * (end - start);
                int n = (int)_rateCarry;
                _rateCarry -= n;
                // Spread over the stretch, so a steady rate does not come out in clumps once a frame.
                for (int k = 0; k < n; k++)
                    EmitOne((float)((end - start) * k / n + after), ref frame);
            }
            _time = end;
            _cycleFresh = false;
            remaining = after;
            if (_time >= duration)
            {
                if (!Looping)
                {
                    _emitting = false;
                    return;
                }
                _time = 0.0;
                _cycleFresh = true;
                if (++cycles >= MaxCyclesPerStep)
                    return;
            }
            if (remaining <= 0.0)
                return;
        }
    }

    private void EmitOne(float preAge, ref EmitFrame frame)
    {
        // A full buffer drops the particle before any random draw is taken.
        if (_count >= _particles.Length)
            return;
        var random = frame.Random;
        float life = StartLifetime.Sample(random);
        SampleShape(random, out var position, out var direction);
        float speed = StartSpeed.Sample(random);
        float size = StartSize.Sample(random);
        float variation = random.Value;
        // A particle whose life would have ended within this frame is never added, though its
        // draws are already spent.
        if (!(life > 0f) || preAge >= life)
            return;
        var velocity = direction * speed;
        if (frame.World)
        {
            position = Vector3.Transform(position, frame.ToWorld);
            // Rotation only, so the object's scale moves the start point but leaves the speed
            // alone.
            velocity = Vector3.Transform(velocity, frame.Rotation);
        }
        ref var p = ref _particles[_count++];
        p.Age = preAge;
        p.Lifetime = life;
        // Same constant-acceleration motion as AgeParticles, taken in one step over preAge.
        p.SimulationPosition = position + velocity * preAge + 0.5f * preAge * preAge * frame.Gravity;
        p.Position = p.SimulationPosition;
        p.Velocity = velocity + frame.Gravity * preAge;
        p.StartSize = size > 0f ? size : 0f;
        p.Random = variation;
        UpdateLook(ref p);
    }

    /// <summary>A start point and a unit direction in the effect object's own frame.</summary>
    private void SampleShape(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        float radius = float.IsFinite(ShapeRadius) && ShapeRadius > 0f ? ShapeRadius : 0f;
        if (Shape == ParticleShape.Cone)
        {
            float angle = Mathf.Clamp(float.IsFinite(ConeAngle) ? ConeAngle : 0f, 0f, 90f) * Mathf.Deg2Rad;
            // Uniform over the cap of the cone's directions.
            float z = 1f - random.Value * (1f - MathF.Cos(angle));
            float side = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            float phi = random.Value * 2f * MathF.PI;
            var (sin, cos) = MathF.SinCos(phi);
            direction = new Vector3(side * cos, side * sin, z);
            // The square root spreads points evenly over the disc's area: a draw of 0.25 gives
            // half the radius, which encloses a quarter of the area. The angle is shared with
            // direction, so particles lean away from the axis.
            float r = radius * MathF.Sqrt(random.Value);
            position = new Vector3(r * cos, r * sin, 0f);
            return;
        }
        // Uniform over the sphere's directions, uniform through its volume.
        float uz = 2f * random.Value - 1f;
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - uz * uz));
        var (s, c) = MathF.SinCos(random.Value * 2f * MathF.PI);
        direction = new Vector3(ring * c, ring * s, uz);
        if (Shape == ParticleShape.Hemisphere && direction.Z < 0f)
            direction.Z = -direction.Z;
        // The cube root does the same for volume: a draw of 0.125 gives half the radius. Using the
        // mirrored direction keeps a hemisphere's start points on the +Z side.
        position = direction * (radius * MathF.Cbrt(random.Value));
    }
}

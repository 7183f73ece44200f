namespace Varnholt.Desktop.Rendering;

/// <summary>What an enemy's base layer is doing, as far as its pose goes.</summary>
public enum EnemyAction
{
    Idle,
    Run,
    Attack,
    Jump,
    Die,
}

/// <summary>What the hero's or a turret's animator is doing.</summary>
public enum ShooterAction
{
    Idle,
    Turn,
    Attack,
    Die,
}

/// <summary>
/// Poses from the animators' states and clip positions: a run cycle, the swing with its blow at the event's moment,
/// the flinch and flash after a hit, the topple and sink of a death, the victory hop, the recoil of a shot.
/// </summary>
public static class Poses
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// An enemy's pose. <paramref name="clip"/> is the position in the current clip (0 to 1), <paramref name="seconds"/>
    /// the time in the state, <paramref name="hit"/> the share of the swing at which its blow lands,
    /// <paramref name="flinch"/> the position in the flinch clip or a negative number when it is not flinching, and
    /// <paramref name="phase"/> a fixed 0..1 offset per enemy so a crowd does not move in step.
    /// </summary>
    public static BodyPose Enemy(EnemyAction action, float clip, float seconds, float hit, float flinch, float phase)
    {
        var pose = BodyPose.Rest;
        clip = Clamp01(clip);
        switch (action)
        {
            case EnemyAction.Idle:
                pose.Squash = 1f + 0.025f * MathF.Sin(Tau * (seconds * 0.8f + phase));
                break;
            case EnemyAction.Run:
            {
                // Two strides per clip: up at mid-stride, squashed at each footfall.
                float s = MathF.Abs(MathF.Sin(Tau * clip));
                pose.Lift = 0.07f * s;
                pose.Lean = 0.14f;
                pose.Roll = 0.07f * MathF.Sin(Tau * clip);
                pose.Squash = 0.94f + 0.09f * s;
                break;
            }
            case EnemyAction.Attack:
            {
                hit = Math.Clamp(hit, 0.05f, 0.95f);
                if (clip < hit)
                {
                    float t = EaseOut(clip / hit);
                    pose.Lean = -0.28f * t;
                    pose.Forward = -0.05f * t;
                    pose.Squash = 1f + 0.05f * t;
                }
                else
                {
                    float u = (clip - hit) / (1f - hit);
                    pose.Lean = u < 0.15f ? Lerp(-0.28f, 0.5f, u / 0.15f) : Lerp(0.5f, 0f, Smooth((u - 0.15f) / 0.85f));
                    pose.Forward = u < 0.15f ? Lerp(-0.05f, 0.25f, u / 0.15f) : Lerp(0.25f, 0f, Smooth((u - 0.15f) / 0.85f));
                    pose.Squash = u < 0.15f ? Lerp(1.05f, 0.9f, u / 0.15f) : Lerp(0.9f, 1f, Smooth((u - 0.15f) / 0.85f));
                }
                break;
            }
            case EnemyAction.Jump:
                pose.Lift = 2f * clip * (1f - clip);
                pose.Squash = clip < 0.12f ? Lerp(1f, 0.82f, clip / 0.12f) : clip > 0.88f ? Lerp(1.1f, 0.85f, (clip - 0.88f) / 0.12f) : 1.1f;
                break;
            case EnemyAction.Die:
            {
                float fall = Clamp01(clip / 0.55f);
                pose.Topple = MathF.PI * 0.5f * fall * fall;
                pose.Sink = 0.55f * Smooth((clip - 0.55f) / 0.45f);
                pose.Squash = 1f - 0.1f * fall;
                break;
            }
        }
        if (flinch >= 0f && action != EnemyAction.Die)
        {
            float k = 1f - Clamp01(flinch);
            pose.Flash = k * k;
            pose.Lean -= 0.15f * k;
            pose.Squash *= 1f - 0.06f * k;
        }
        return pose;
    }

    /// <summary>
    /// The hero's or a turret's pose. While attacking, <paramref name="clip"/> runs round the looping attack clip whose
    /// shot leaves at <paramref name="shot"/>; the recoil peaks at the shot and settles over a third of the clip.
    /// </summary>
    public static BodyPose Shooter(ShooterAction action, float clip, float seconds, float shot, float phase)
    {
        var pose = BodyPose.Rest;
        clip = Clamp01(clip);
        switch (action)
        {
            case ShooterAction.Idle:
                pose.Squash = 1f + 0.015f * MathF.Sin(Tau * (seconds * 0.5f + phase));
                break;
            case ShooterAction.Turn:
                pose.Roll = 0.04f * MathF.Sin(Tau * clip);
                pose.Lift = 0.015f * MathF.Abs(MathF.Sin(Tau * clip));
                break;
            case ShooterAction.Attack:
            {
                float r = Recoil(clip, shot);
                pose.Recoil = r;
                pose.Lean = -0.07f * r;
                pose.Squash = 1f - 0.03f * r;
                break;
            }
            case ShooterAction.Die:
            {
                float fall = Clamp01(clip / 0.6f);
                pose.Roll = MathF.PI * 0.5f * fall * fall;
                pose.Sink = 0.2f * Smooth((clip - 0.6f) / 0.4f);
                break;
            }
        }
        return pose;
    }

    /// <summary>1 at the shot, easing to 0 over the next third of the clip; a slight pull forward just before it.</summary>
    public static float Recoil(float clip, float shot)
    {
        float u = clip - shot;
        if (u < 0f)
            u += 1f;
        if (u < 0.33f)
        {
            float k = 1f - u / 0.33f;
            return k * k;
        }
        // The wind-up: up to a tenth forward (negative) in the last fifth before the shot.
        float before = 1f - u;
        return before < 0.2f ? -0.1f * Smooth(1f - before / 0.2f) : 0f;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : v < 0f ? 0f : v > 1f ? 1f : v;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    private static float Smooth(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    private static float EaseOut(float t)
    {
        t = Clamp01(t);
        return 1f - (1f - t) * (1f - t);
    }
}

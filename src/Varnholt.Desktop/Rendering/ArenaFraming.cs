using System.Numerics;

namespace Varnholt.Desktop.Rendering;

/// <summary>Where the arena camera stands and looks, in engine space, and its vertical field of view in degrees.</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 Target, float FieldOfView)
{
    public Vector3 Forward => Vector3.Normalize(Target - Position);
}

/// <summary>What the camera must keep in view, and the parts of the screen the UI covers.</summary>
public sealed record FramingOptions
{
    /// <summary>
    /// Radius of the ground circle round the hero that must stay in view. Not the whole spawn circle: that far out the
    /// units would be a few pixels tall; enemies beyond it are shown by markers at the edge of the view.
    /// </summary>
    public float Radius { get; init; } = 9.5f;

    /// <summary>Height above the circle that must stay on screen too (a tall enemy at the far edge).</summary>
    public float Height { get; init; } = 2.5f;

    /// <summary>Degrees the camera looks down from the horizontal.</summary>
    public float Pitch { get; init; } = 38f;

    public float FieldOfView { get; init; } = 30f;

    /// <summary>Shares of the screen height kept clear at the top and bottom (the top bar and status row, the upgrade cards).</summary>
    public float SafeTop { get; init; } = 0.18f;

    public float SafeBottom { get; init; } = 0.2f;

    /// <summary>Share of the screen width kept clear on each side (cards down the sides).</summary>
    public float SafeSide { get; init; } = 0.01f;

    /// <summary>These options kept clear of everything outside <paramref name="view"/> on a <paramref name="width"/> × <paramref name="height"/> screen.</summary>
    public FramingOptions Within(Varnholt.Engine.UI.Rect view, int width, int height) => this with
    {
        SafeTop = Math.Clamp(view.Y / height, 0f, 0.45f),
        SafeBottom = Math.Clamp(1f - view.YMax / height, 0f, 0.45f),
        SafeSide = Math.Clamp(MathF.Max(view.X, width - view.XMax) / width, 0.005f, 0.45f),
    };
}

/// <summary>
/// Frames the arena for a screen shape: the camera looks down at the hero at a fixed angle from the south (−z), as
/// far back as it must for the circle round him to fit in the view the HUD leaves, and aimed so the circle sits in the
/// middle of it. A narrow view pulls the camera back; a wide one is limited by the height.
/// </summary>
public static class ArenaFraming
{
    private const int Samples = 48;

    public static CameraPose Fit(float aspect, FramingOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            aspect = 16f / 9f;
        float safeTop = 1f - 2f * options.SafeTop;
        float safeBottom = -1f + 2f * options.SafeBottom;
        float safeCentre = 0.5f * (safeTop + safeBottom);

        // Moving the aim forward lowers the circle on screen; bisect for the aim that centres it between the bands.
        float lo = -options.Radius, hi = options.Radius;
        CameraPose pose = default;
        for (int i = 0; i < 28; i++)
        {
            float mid = 0.5f * (lo + hi);
            pose = FitDistance(mid, aspect, options, out float top, out float bottom);
            float centre = 0.5f * (top + bottom);
            if (centre > safeCentre)
                lo = mid;
            else
                hi = mid;
        }
        return pose;
    }

    /// <summary>The camera aimed at (0, 0, <paramref name="aimZ"/>) at the nearest distance where the circle fits; also the circle's vertical extent on screen.</summary>
    public static CameraPose FitDistance(float aimZ, float aspect, FramingOptions options, out float top, out float bottom)
    {
        var target = new Vector3(0f, 0f, aimZ);
        float pitch = options.Pitch * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        float lo = 1f, hi = 2000f;
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (lo + hi);
            var pose = new CameraPose(target - forward * mid, target, options.FieldOfView);
            if (Fits(pose, aspect, options, out _, out _))
                hi = mid;
            else
                lo = mid;
        }
        var fitted = new CameraPose(target - forward * hi, target, options.FieldOfView);
        Fits(fitted, aspect, options, out top, out bottom);
        return fitted;
    }

    /// <summary>True when every sampled point of the circle (at the ground and at the height) lies in front of the camera and inside the safe area.</summary>
    public static bool Fits(CameraPose pose, float aspect, FramingOptions options, out float top, out float bottom)
    {
        float safeX = 1f - 2f * options.SafeSide;
        float safeTop = 1f - 2f * options.SafeTop;
        float safeBottom = -1f + 2f * options.SafeBottom;
        top = float.NegativeInfinity;
        bottom = float.PositiveInfinity;
        bool fits = true;
        for (int level = 0; level < 2; level++)
        {
            float y = level == 0 ? 0f : options.Height;
            for (int i = 0; i < Samples; i++)
            {
                float a = i * (2f * MathF.PI / Samples);
                var p = new Vector3(options.Radius * MathF.Cos(a), y, options.Radius * MathF.Sin(a));
                if (!TryProject(pose, aspect, p, out var ndc))
                {
                    top = float.PositiveInfinity;
                    bottom = float.NegativeInfinity;
                    return false;
                }
                top = MathF.Max(top, ndc.Y);
                bottom = MathF.Min(bottom, ndc.Y);
                if (MathF.Abs(ndc.X) > safeX || ndc.Y > safeTop || ndc.Y < safeBottom)
                    fits = false;
            }
        }
        return fits;
    }

    /// <summary>
    /// Projects an engine-space point to normalised device coordinates (x right, y up, −1 to 1); false behind the camera.
    /// The same projection as the engine's camera and Raylib's perspective.
    /// </summary>
    public static bool TryProject(CameraPose pose, float aspect, Vector3 point, out Vector2 ndc)
    {
        var forward = pose.Forward;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var local = point - pose.Position;
        float z = Vector3.Dot(local, forward);
        float tanHalf = MathF.Tan(pose.FieldOfView * 0.5f * MathF.PI / 180f);
        if (z <= 1e-4f)
        {
            ndc = default;
            return false;
        }
        ndc = new Vector2(Vector3.Dot(local, right) / (z * tanHalf * aspect), Vector3.Dot(local, up) / (z * tanHalf));
        return true;
    }
}

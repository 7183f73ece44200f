using System.Numerics;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// How much of the window the sky gradient must fill. The gradient runs from the top of the window to its middle, but
/// the ground disc is drawn over it wherever the disc reaches, so only the band above the disc's far rim shows.
/// </summary>
public static class SkyBand
{
    private const int Columns = 32;

    /// <summary>Pixels the rim polygon's chords and the column sampling may stray from the true circle.</summary>
    private const float Margin = 2f;

    /// <summary>
    /// The bottom row of the band the sky needs above a ground disc of <paramref name="radius"/> round
    /// <paramref name="centre"/> (engine space): 0 when the disc covers the whole upper half of the window, and the
    /// window's middle at most (also when some column of the window sees no ground at all).
    /// </summary>
    public static float Bottom(CameraPose pose, int width, int height, Vector3 centre, float radius)
    {
        float half = height * 0.5f;
        float aspect = (float)width / height;
        var forward = pose.Forward;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        float tanHalf = MathF.Tan(pose.FieldOfView * 0.5f * MathF.PI / 180f);
        float lowest = float.NegativeInfinity;
        for (int i = 0; i <= Columns; i++)
        {
            // The pixels of one column look along a plane through the eye; it meets the ground in a line, and the
            // column shows ground from where that line leaves the disc on the far side downwards.
            float nx = i * 2f / Columns - 1f;
            var side = forward + right * (nx * tanHalf * aspect);
            if (!TryTopOfDisc(pose, aspect, side, up, centre, radius, out float ndcY))
                return half;
            lowest = MathF.Max(lowest, (1f - ndcY) * 0.5f * height);
        }
        return Math.Clamp(lowest + Margin, 0f, half);
    }

    // The highest point on screen (largest y in device coordinates) where the column's ground line crosses the rim.
    private static bool TryTopOfDisc(CameraPose pose, float aspect, Vector3 side, Vector3 up, Vector3 centre, float radius, out float ndcY)
    {
        ndcY = 0f;
        var eye = pose.Position;
        float drop = centre.Y - eye.Y;
        Vector3 onLine;
        if (MathF.Abs(side.Y) > 1e-5f)
            onLine = eye + side * (drop / side.Y);
        else if (MathF.Abs(up.Y) > 1e-5f)
            onLine = eye + up * (drop / up.Y);
        else
            return false;
        var along = Vector3.Cross(Vector3.Cross(side, up), Vector3.UnitY);
        var d = new Vector2(along.X, along.Z);
        if (d.LengthSquared() < 1e-12f)
            return false;
        d = Vector2.Normalize(d);
        var p = new Vector2(onLine.X - centre.X, onLine.Z - centre.Z);
        float b = Vector2.Dot(p, d);
        float disc = b * b - (p.LengthSquared() - radius * radius);
        if (disc < 0f)
            return false;
        float root = MathF.Sqrt(disc);
        bool any = false;
        float best = float.NegativeInfinity;
        for (int k = -1; k <= 1; k += 2)
        {
            var q = p + d * (-b + k * root);
            var point = new Vector3(centre.X + q.X, centre.Y, centre.Z + q.Y);
            if (ArenaFraming.TryProject(pose, aspect, point, out var ndc))
            {
                best = MathF.Max(best, ndc.Y);
                any = true;
            }
        }
        ndcY = best;
        return any;
    }
}

using System.Numerics;
using Varnholt.Desktop.Rendering;

namespace Varnholt.Tests.Desktop;

public class SkyBandTests
{
    // The ground of the arenas: radius 60, drawn four times as far.
    private const float DrawnRadius = 240f;

    // The arenas' disc hides the whole upper half; smaller discs leave a band of sky above their far rim.
    [Theory]
    [InlineData(1280, 720, DrawnRadius)]
    [InlineData(720, 1280, DrawnRadius)]
    [InlineData(1280, 720, 50f)]
    [InlineData(1024, 768, 70f)]
    [InlineData(2560, 1080, 45f)]
    [InlineData(720, 1280, 35f)]
    public void RowsBelowTheBand_AreAllGround_AndTheBandIsNoTallerThanItNeedsToBe(int width, int height, float radius)
    {
        var pose = ArenaFraming.Fit((float)width / height, new FramingOptions());
        float bottom = SkyBand.Bottom(pose, width, height, Vector3.Zero, radius);

        Assert.InRange(bottom, 0f, height * 0.5f);
        // Every pixel from the band's bottom to the window's middle looks at the drawn ground, which hides the sky.
        for (int y = (int)MathF.Ceiling(bottom); y < height / 2; y += 3)
        {
            for (int x = 0; x <= width; x += 8)
                Assert.True(SeesGround(pose, width, height, x, y, radius), $"pixel ({x}, {y}) under the band of {bottom:F1} rows shows the sky");
        }
        // A few rows higher some pixel misses the ground: the band is not simply the whole upper half.
        int above = (int)bottom - 6;
        if (above >= 0)
        {
            bool anySky = false;
            for (int x = 0; x <= width && !anySky; x += 2)
                anySky = !SeesGround(pose, width, height, x, above, radius);
            Assert.True(anySky, $"row {above} is all ground, yet the band reaches row {bottom:F1}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 50f)]
    [InlineData(30f, 0f, -20f, 50f)]
    public void ACameraLookingDownOnTheDisc_NeedsNoSky(float x, float y, float z, float above)
    {
        var pose = new CameraPose(new Vector3(x, y + above, z - 1f), new Vector3(x, y, z), 36f);
        Assert.Equal(0f, SkyBand.Bottom(pose, 1280, 720, new Vector3(x, y, z), DrawnRadius));
    }

    [Fact]
    public void AGroundOutOfSight_LeavesTheWholeUpperHalfToTheSky()
    {
        // Looking up and away from a disc far behind the camera.
        var pose = new CameraPose(new Vector3(0f, 5f, 0f), new Vector3(0f, 10f, 20f), 36f);
        Assert.Equal(360f, SkyBand.Bottom(pose, 1280, 720, new Vector3(0f, 0f, -1000f), 50f));
    }

    // Casts the ray through the pixel's centre onto the ground plane (y = 0) and checks it lands on the disc.
    private static bool SeesGround(CameraPose pose, int width, int height, float px, float py, float radius)
    {
        var forward = pose.Forward;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        float tanHalf = MathF.Tan(pose.FieldOfView * 0.5f * MathF.PI / 180f);
        float nx = px / width * 2f - 1f, ny = 1f - py / height * 2f;
        var dir = forward + right * (nx * tanHalf * width / height) + up * (ny * tanHalf);
        if (dir.Y >= 0f)
            return false;
        var hit = pose.Position + dir * (-pose.Position.Y / dir.Y);
        return new Vector2(hit.X, hit.Z).Length() < radius;
    }
}

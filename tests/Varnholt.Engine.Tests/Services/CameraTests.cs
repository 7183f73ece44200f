/*
 * Checks how a camera maps world points to screen pixels and back, and which camera a world treats
 * as its main one. The projection tests get a headless host and one tagged camera from Setup, pose
 * the camera, and compare the results with worked values within a small tolerance. One test turns
 * projected points back into rays, and another rebuilds the same screen positions from the view
 * and projection matrices, so the three routes have to agree. The last test builds its own scenes
 * and follows the main camera through disabling, explicit choice and destruction. Each host is
 * disposed at the end of its test.
 */
using System.Numerics;
using Varnholt.Engine.Rendering;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Services;

public class CameraTests
{
    /// <summary>
    /// Builds a world with one camera carrying the main-camera tag. The expected pixels in the
    /// tests follow from the sizes given here: at the default 1280×720 the screen centre is (640,
    /// 360). The caller owns the returned host and must dispose it.
    /// </summary>
    private static (TestHost host, Camera camera) Setup(float fieldOfView = 90f, int width = 1280, int height = 720)
    {
        var host = new TestHost();
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        // Filled in by the scene callback below. The null-forgiving return relies on LoadScene
        // having run that callback before it returns.
        Camera? camera = null;
        host.LoadScene(scene =>
        {
            var go = scene.CreateObject("Main Camera");
            go.Tag = Camera.MainCameraTag;
            camera = go.AddComponent<Camera>();
            camera.FieldOfView = fieldOfView;
        });
        return (host, camera!);
    }

    /// <summary>
    /// Compares by straight-line distance, so one tolerance covers all three components together.
    /// In screen checks it mixes pixels in X and Y with world units of depth in Z.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // 90° vertical field of view on 1280×720: one unit of height per unit of depth spans half the screen height,
    // 16/9 units of width span half its width.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 640f, 360f, 10f)] // straight ahead: screen centre
    [InlineData(0f, 0f, 0f, 0f, 160f / 9f, 0f, 10f, 1280f, 360f, 10f)] // right edge
    [InlineData(0f, 0f, 0f, 0f, -5f, 0f, 10f, 460f, 360f, 10f)] // left of centre
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f, 10f, 640f, 0f, 10f)] // top edge: y grows downwards
    [InlineData(0f, 0f, 0f, 0f, 0f, -5f, 10f, 640f, 540f, 10f)] // below centre
    [InlineData(3f, 2f, 1f, 0f, 3f, 2f, 21f, 640f, 360f, 20f)] // moved camera: depth is measured from it
    [InlineData(0f, 0f, 0f, 90f, 10f, 0f, 0f, 640f, 360f, 10f)] // turned to +X: ahead is +X
    [InlineData(0f, 0f, 0f, 90f, 10f, 0f, -5f, 820f, 360f, 10f)] // turned to +X: its right is −Z
    [InlineData(0f, 0f, 0f, 90f, 10f, 0f, 5f, 460f, 360f, 10f)]
    public void World_to_screen_maps_known_points(float cx, float cy, float cz, float yaw, float px, float py, float pz, float sx, float sy, float depth)
    {
        // The host arrives inside a tuple, which a using declaration cannot take apart, so the
        // using statement below disposes it.
        var (host, camera) = Setup();
        using (host)
        {
            // Yaw is in degrees and turns from +Z towards +X. At 90° the point (10, 0, -5) is 10
            // ahead and 5 to the right: 5 / 10 / (16/9) = 0.28125 of the half width, which is 180
            // pixels, so X is 640 + 180 = 820.
            camera.Transform.SetPositionAndRotation(new Vector3(cx, cy, cz), VectorMath.Euler(0f, yaw, 0f));

            var screen = camera.WorldToScreenPoint(new Vector3(px, py, pz));

            AssertNear(new Vector3(sx, sy, depth), screen);
            // The Try variant must give the same pixel without the depth. Its two-component result
            // is padded with a zero so that AssertNear can be used again.
            Assert.True(camera.TryWorldToScreenPoint(new Vector3(px, py, pz), out var flat));
            AssertNear(new Vector3(sx, sy, 0f), new Vector3(flat, 0f));
        }
    }

    /// <summary>
    /// Covers the three cases of depth: positive in front, negative behind, and zero in the
    /// camera's own plane, where dividing by depth would not give a finite position.
    /// </summary>
    [Fact]
    public void Looking_at_a_point_centres_it_and_points_not_in_front_are_flagged()
    {
        var (host, camera) = Setup(fieldOfView: 60f);
        using (host)
        {
            camera.Transform.Position = new Vector3(0f, 5f, -10f);
            camera.LookAt(Vector3.Zero);

            // The camera is 5 above and 10 behind the origin, so the depth of the point looked at
            // is the full distance, √(25 + 100) = √125, about 11.18.
            AssertNear(new Vector3(640f, 360f, MathF.Sqrt(125f)), camera.WorldToScreenPoint(Vector3.Zero));
            // World +X is to the camera's right, world up is up on screen.
            Assert.True(camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f)).X > 640f);
            Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f)).Y < 360f);

            // Lies on the line of sight extended backwards: its offset from the camera is (0, 5,
            // -10), the exact opposite of the offset to the target, so its depth is about -11.18.
            var behind = new Vector3(0f, 10f, -20f);
            Assert.True(camera.WorldToScreenPoint(behind).Z < 0f);
            Assert.False(camera.TryWorldToScreenPoint(behind, out _));
            // A step along the camera's own right axis leaves the depth at zero. The Try variant
            // must refuse such a point, while the plain call must still return a finite X.
            var inPlane = camera.Transform.Position + camera.Transform.Right * 3f;
            Assert.False(camera.TryWorldToScreenPoint(inPlane, out _));
            Assert.True(float.IsFinite(camera.WorldToScreenPoint(inPlane).X));
        }
    }

    /// <summary>
    /// Round trip from world to screen to ray. The rows vary the pose, the aspect ratio and the
    /// point, and each point must lie in front of the camera, since the sign of the depth is lost
    /// when only X and Y are passed on.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 10f, 1280, 720)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 12f, -4f, 15f, 1280, 720)]
    [InlineData(0f, 14f, -12f, 0f, 0f, 0f, 6f, 0f, 3f, 1280, 720)] // the game's view: high and behind, looking down
    [InlineData(0f, 14f, -12f, 0f, 0f, 0f, -20f, 0f, 20f, 1280, 720)]
    [InlineData(5f, 3f, 5f, -2f, 1f, -7f, -9f, 2f, -11f, 800, 600)]
    [InlineData(-3f, 8f, 2f, 4f, 0f, 9f, 10f, -1f, 13f, 720, 1280)] // portrait screen
    public void Ray_through_a_projected_point_passes_through_it(
        float cx, float cy, float cz, float tx, float ty, float tz, float px, float py, float pz, int width, int height)
    {
        var (host, camera) = Setup(fieldOfView: 50f, width: width, height: height);
        using (host)
        {
            camera.Transform.Position = new Vector3(cx, cy, cz);
            camera.LookAt(new Vector3(tx, ty, tz));
            var point = new Vector3(px, py, pz);
            var screen = camera.WorldToScreenPoint(point);
            Assert.True(screen.Z > 0f, "the table's points lie in front of the camera");

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

            Assert.Equal(1f, ray.Direction.Length(), 4);
            var toPoint = point - ray.Origin;
            // With a direction of length one, this dot product is the distance along the ray to
            // the spot nearest the point. If the ray really passes through the point, that spot is
            // the point itself.
            float along = Vector3.Dot(toPoint, ray.Direction);
            Assert.True(along > 0f, "the point lies ahead along the ray");
            // The tolerance grows with distance, because a small error in the direction moves the
            // far end of a long ray further: 0.01 is allowed at 10 units.
            AssertNear(point, ray.GetPoint(along), 1e-3f * toPoint.Length());
            // The ray starts on the near plane, at the same screen position.
            var origin = camera.WorldToScreenPoint(ray.Origin);
            AssertNear(new Vector3(screen.X, screen.Y, camera.NearClipPlane), origin, 1e-2f);
        }
    }

    /// <summary>
    /// Projects the same points through the matrices and through WorldToScreenPoint, so that
    /// neither can change its conventions without the other.
    /// </summary>
    [Fact]
    public void Matrices_agree_with_the_projection_and_keep_depth_in_range()
    {
        var (host, camera) = Setup(fieldOfView: 45f, width: 1000, height: 500);
        using (host)
        {
            camera.NearClipPlane = 0.5f;
            camera.FarClipPlane = 200f;
            camera.Transform.Position = new Vector3(2f, 10f, -15f);
            camera.LookAt(new Vector3(1f, 0f, 3f));
            // System.Numerics multiplies row vectors from the left, so the view comes first and
            // the projection second. Swapping them would give a different transform.
            var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(camera.Aspect);
            Vector3[] points = [new(1f, 0f, 3f), new(-8f, 2f, 9f), new(6f, -1f, -2f), new(0f, 0f, 40f)];

            foreach (var p in points)
            {
                var view = Vector3.Transform(p, camera.ViewMatrix);
                var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
                // The perspective divide: X and Y then run from -1 to 1 across the screen, and Z
                // from 0 at the near plane to 1 at the far plane.
                var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
                var expected = camera.WorldToScreenPoint(p);

                Assert.Equal(-expected.Z, view.Z, 3); // right-handed view: in front means negative z
                // Maps the divided coordinates onto the 1000×500 screen by its half sizes, with Y
                // flipped because pixels count downwards. (0, 0) becomes (500, 250) and (-1, 1)
                // becomes the top left corner (0, 0).
                AssertNear(new Vector3(expected.X, expected.Y, 0f), new Vector3((ndc.X + 1f) * 500f, (1f - ndc.Y) * 250f, 0f), 1e-2f);
                Assert.InRange(ndc.Z, 0f, 1f);
            }

            var forward = camera.Transform.Forward;
            // The distances 0.5 and 200 here and below repeat the clip planes set above and must
            // change with them.
            var nearClip = Vector4.Transform(new Vector4(camera.Transform.Position + forward * 0.5f, 1f), viewProjection);
            var farClip = Vector4.Transform(new Vector4(camera.Transform.Position + forward * 200f, 1f), viewProjection);
            Assert.Equal(0f, nearClip.Z / nearClip.W, 4);
            Assert.Equal(1f, farClip.Z / farClip.W, 4);
        }
    }

    /// <summary>
    /// Follows one world through a series of states, so each assertion depends on the steps before
    /// it. The cameras are created in the order plain, tagged, second, and plain has no tag.
    /// </summary>
    [Fact]
    public void Main_is_the_chosen_camera_or_the_first_enabled_tagged_one_of_each_world()
    {
        using var host = new TestHost();
        Camera plain = null!, tagged = null!, second = null!;
        host.LoadScene(scene =>
        {
            plain = scene.CreateObject("Plain").AddComponent<Camera>();
            var a = scene.CreateObject("Tagged");
            a.Tag = Camera.MainCameraTag;
            tagged = a.AddComponent<Camera>();
            var b = scene.CreateObject("Second");
            b.Tag = Camera.MainCameraTag;
            second = b.AddComponent<Camera>();
        });
        var world = host.World;

        Assert.Same(tagged, Camera.GetMain(world));
        tagged.GameObject.SetActive(false);
        Assert.Same(second, Camera.GetMain(world));
        tagged.GameObject.SetActive(true);
        Assert.Same(second, Camera.GetMain(world)); // enabled again, it now comes after the second one

        // An explicit choice outranks the tag, and the untagged camera can be chosen.
        plain.SetAsMain();
        Assert.Same(plain, Camera.GetMain(world));
        Assert.True(plain.IsMain);
        // Disabling the chosen camera lets a tagged one stand in, but the choice is remembered:
        // enabling it again brings it back without another SetAsMain.
        plain.Enabled = false;
        Assert.Same(second, Camera.GetMain(world));
        plain.Enabled = true;
        Assert.Same(plain, Camera.GetMain(world));
        world.Destroy(plain.GameObject);
        Assert.Same(second, Camera.GetMain(world));
        world.Destroy(second.GameObject);
        world.Destroy(tagged.GameObject);
        Assert.Null(Camera.GetMain(world));

        // The first world is still alive but has no cameras left, so a main camera found there now
        // could only have leaked in from this second world.
        using var other = new TestHost();
        Camera otherCamera = null!;
        other.LoadScene(scene =>
        {
            var go = scene.CreateObject("Other");
            go.Tag = Camera.MainCameraTag;
            otherCamera = go.AddComponent<Camera>();
        });
        Assert.Same(otherCamera, Camera.GetMain(other.World));
        Assert.Null(Camera.GetMain(world));
    }
}

using System.Numerics;
using Raylib_cs;
using Varnholt.Engine;
using Varnholt.Engine.Rendering;
using Varnholt.UI;
using Rect = Varnholt.Engine.UI.Rect;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// The fixed arena camera: framed for the window's shape (refitted on every resize), shaken on impacts, and handed to
/// the engine's main camera so that what the game projects (billboards, screen points) matches what is drawn.
/// </summary>
public sealed class ArenaCamera
{
    private float _fittedAspect = float.NaN;
    private Rect _fittedView;
    private CameraPose _fitted;

    public ArenaCamera(FramingOptions? options = null) => Options = options ?? new FramingOptions();

    public FramingOptions Options { get; }

    public CameraShake Shake { get; } = new();

    /// <summary>This frame's pose, shake included.</summary>
    public CameraPose Pose { get; private set; }

    /// <summary>The pose without the shake, as the engine's camera gets it.</summary>
    public CameraPose Fitted => _fitted;

    public Camera3D Raylib { get; private set; }

    public int Width { get; private set; } = 1;

    public int Height { get; private set; } = 1;

    /// <summary>The part of the screen the arena is seen in, clear of the HUD (window pixels): the whole screen without a HUD.</summary>
    public Rect View { get; private set; }

    /// <summary>The game screen's arena view, as its HUD layout left it.</summary>
    private static Rect ArenaViewOf(int width, int height)
    {
        var layout = EngineObject.IsAlive(UIHandler.instance) ? UIHandler.instance.layout : null;
        if (layout is null || !EngineObject.IsAlive(layout))
            return new Rect(0f, 0f, width, height);
        var a = layout.Arrangement;
        return a.ArenaViewPixels;
    }

    public void Update(World world, int width, int height, float realDelta)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        float aspect = (float)Width / Height;
        View = ArenaViewOf(Width, Height);
        if (!(MathF.Abs(aspect - _fittedAspect) < 1e-4f) || View != _fittedView)
        {
            _fitted = ArenaFraming.Fit(aspect, Options.Within(View, Width, Height));
            _fittedAspect = aspect;
            _fittedView = View;
        }
        var shake = Shake.Step(realDelta);
        Pose = _fitted with { Position = _fitted.Position + shake, Target = _fitted.Target + shake * 0.5f };
        Raylib = new Camera3D(RaylibSpace.ToRaylib(Pose.Position), RaylibSpace.ToRaylib(Pose.Target), Vector3.UnitY, Pose.FieldOfView, CameraProjection.Perspective);
        SyncEngineCamera(world);
    }

    /// <summary>Screen pixels of the point (origin top-left); false when it is behind the camera.</summary>
    public bool TryWorldToScreen(Vector3 point, out Vector2 screen, out float depth)
    {
        var pose = Pose;
        var forward = pose.Forward;
        depth = Vector3.Dot(point - pose.Position, forward);
        if (!ArenaFraming.TryProject(pose, (float)Width / Height, point, out var ndc))
        {
            screen = default;
            return false;
        }
        screen = new Vector2((ndc.X + 1f) * 0.5f * Width, (1f - ndc.Y) * 0.5f * Height);
        return true;
    }

    /// <summary>Screen pixels one world unit covers at <paramref name="depth"/> units in front of the camera.</summary>
    public float PixelsPerUnit(float depth)
    {
        float tanHalf = MathF.Tan(Pose.FieldOfView * 0.5f * MathF.PI / 180f);
        return depth > 1e-3f ? Height / (2f * tanHalf * depth) : 0f;
    }

    private void SyncEngineCamera(World world)
    {
        var camera = Camera.GetMain(world);
        if (camera is null || !EngineObject.IsAlive(camera))
            return;
        var t = camera.Transform;
        if (t.Position != _fitted.Position)
            t.Position = _fitted.Position;
        var rotation = VectorMath.LookRotation(_fitted.Target - _fitted.Position, Vector3.UnitY);
        if (t.Rotation != rotation)
            t.Rotation = rotation;
        if (camera.FieldOfView != _fitted.FieldOfView)
            camera.FieldOfView = _fitted.FieldOfView;
    }
}

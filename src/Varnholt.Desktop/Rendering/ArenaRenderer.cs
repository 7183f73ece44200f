using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Varnholt.Effects;
using Varnholt.Engine;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Draws the 3D arena of a world: sky, ground, scenery, hero, turrets, enemies, projectiles, meteor, shadows and
/// particles, each pass merged into a few large draws. Everything Raylib needs (meshes, shaders, masks) is made once here.
/// </summary>
public sealed class ArenaRenderer : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly LitShader _lit = new();
    private readonly GroundRenderer _ground = new();
    private readonly ParticleRenderer _particles = new();
    private readonly SceneCollector _scene = new();
    private readonly SceneBatches _batches = new();
    private readonly WorldDrawer _drawer = new();
    private readonly ViewCull _cull = new();
    private readonly Texture2D[] _textures = new Texture2D[2];
    private readonly Texture2D _soft;
    private World? _current;

    public ArenaRenderer()
        : this(MeshLibrary.Prepare())
    {
    }

    /// <param name="meshes">The solids' data, prepared on a worker (<see cref="MeshLibrary.Prepare"/>).</param>
    public ArenaRenderer(MeshData?[] meshes)
    {
        _meshes = new MeshLibrary(meshes);
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        _textures[(int)BatchTexture.White] = _lit.WhiteTexture;
        _textures[(int)BatchTexture.SoftDisc] = _soft;
        _drawer.MeteorLanded += _ => Camera.Shake.Add(0.85f);
        // The arena spans about 100 units from the camera: a near plane well away from 0 keeps the depth precise.
        Rlgl.SetClipPlanes(0.5, 500.0);
    }

    public ArenaCamera Camera { get; } = new();

    public SceneCollector Scene => _scene;

    /// <summary>Soft round mask (white, alpha fading outwards) for shadows, particles and UI glows.</summary>
    public Texture2D SoftTexture => _soft;

    /// <summary>Instances drawn in the last frame, for the benchmark.</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>Copies left out of the last frame as off-screen or smaller than a pixel.</summary>
    public int LastCulledCount => _batches.Opaque.CulledCount + _batches.Shadows.CulledCount + _batches.Transparent.CulledCount + _batches.Glow.CulledCount;

    public int LastParticleCount => _particles.DrawnCount;

    /// <summary>The merged passes in their drawing order (solids, shadows, see-through, glows), as the last frame left them.</summary>
    public InstanceBatcher[] Passes => [_batches.Opaque, _batches.Shadows, _batches.Transparent, _batches.Glow];

    /// <summary>This frame's light (the scene's, or a default).</summary>
    public LightSetup Light { get; private set; } = LightSetup.Default;

    public bool HasArena { get; private set; }

    /// <summary>Enemies in the colour-blind-safe palette, and every actor shaded to stand out for red-green colour blindness.</summary>
    public bool ColourBlindSafe { get; set; }

    /// <summary>The shade of this frame's actors.</summary>
    public ActorTone Tone => _batches.Tone;

    private GroundLook? _toneGround;
    private LightSetup _toneLight;
    private bool _toneColourBlind;

    // Worked out again only when the ground, its light or the palette changes (a new level, a setting).
    private ActorTone ToneOf(GroundLook? ground, in LightSetup light)
    {
        if (ground is null)
            return ActorTone.None;
        if (!ReferenceEquals(ground, _toneGround) || light != _toneLight || ColourBlindSafe != _toneColourBlind)
        {
            _toneGround = ground;
            _toneLight = light;
            _toneColourBlind = ColourBlindSafe;
            _batches.Tone = ActorTone.For(ground, light, ColourBlindSafe);
        }
        return _batches.Tone;
    }

    /// <summary>Updates the camera and collects the scene; call once per frame before <see cref="Draw"/>.</summary>
    public void Prepare(World world, int width, int height, float realDelta)
    {
        _current = world;
        _scene.Collect(world);
        Camera.Update(world, width, height, realDelta);
        HasArena = _scene.Grounds.Count > 0 || _scene.Heroes.Count > 0 || _scene.Enemies.Count > 0;
        Light = LightOf(_scene.Light);
        _batches.Tone = ToneOf(_scene.Grounds.Count > 0 ? _scene.Grounds[0] : null, Light);
        _batches.ColourBlindSafe = ColourBlindSafe;
    }

    public void Draw(float realDelta)
    {
        LastInstanceCount = 0;
        var light = Light;
        var sky = new Color(RaylibSpace.ToByte(light.Sky.X * 0.85f), RaylibSpace.ToByte(light.Sky.Y * 0.85f), RaylibSpace.ToByte(light.Sky.Z * 0.85f), (byte)255);
        var fog = new Color(RaylibSpace.ToByte(light.Fog.X), RaylibSpace.ToByte(light.Fog.Y), RaylibSpace.ToByte(light.Fog.Z), (byte)255);
        Raylib.ClearBackground(fog);
        if (!HasArena || !_lit.IsValid)
            return;
        DrawSky(sky, fog);

        var eye = RaylibSpace.ToRaylib(Camera.Pose.Position);
        float distance = Vector3.Distance(Camera.Pose.Position, Camera.Pose.Target);
        light = light with { FogStart = MathF.Max(0f, distance - 10f) };
        _batches.Time = (float)Raylib.GetTime();
        var down = -light.Direction;
        float rise = MathF.Max(0.35f, down.Y);
        var lean = new Vector2(-down.X, -down.Z) / rise;
        _batches.ShadowLean = lean.LengthSquared() > 2.25f ? Vector2.Normalize(lean) * 1.5f : lean;

        if (_ground.IsValid)
        {
            for (int i = 0; i < _scene.Grounds.Count; i++)
                _ground.Prepare(_scene.Grounds[i], light with { FogStart = 0f });
        }
        Raylib.BeginMode3D(Camera.Raylib);
        if (_ground.IsValid)
        {
            for (int i = 0; i < _scene.Grounds.Count; i++)
                _ground.Draw(_scene.Grounds[i], light, eye, _meshes);
        }
        _lit.SetLight(light, eye, _batches.Tone.RimColour);
        Fill(realDelta);
        LastInstanceCount = _batches.InstanceCount;
        var view = Camera.Raylib;
        _cull.Set(view.Position, view.Target, view.FovY, Camera.Width, Camera.Height);

        _batches.Opaque.Flush(_lit, _meshes, _textures, _cull);
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        _batches.Shadows.Flush(_lit, _meshes, _textures, _cull);
        _batches.Transparent.Flush(_lit, _meshes, _textures, _cull);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        _batches.Glow.Flush(_lit, _meshes, _textures, _cull);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        if (_current is not null)
            _particles.Draw(_current, Camera.Raylib, _soft);
        Raylib.EndMode3D();
        _drawer.EndFrame();
    }

    private void DrawSky(Color sky, Color fog)
    {
        float half = Camera.Height * 0.5f;
        float bottom = half;
        if (_ground.IsValid)
        {
            // Where grounds overlap, a row is hidden when any of them covers it.
            for (int i = 0; i < _scene.Grounds.Count; i++)
            {
                var ground = _scene.Grounds[i];
                bottom = MathF.Min(bottom, SkyBand.Bottom(Camera.Pose, Camera.Width, Camera.Height, ground.Transform.Position, GroundRenderer.DrawnRadius(ground)));
            }
        }
        if (bottom <= 0f)
            return;
        // The same gradient as over the whole upper half, cut off at the band's bottom.
        int rows = (int)MathF.Ceiling(bottom);
        float k = rows / half;
        var end = new Color((byte)(sky.R + (fog.R - sky.R) * k), (byte)(sky.G + (fog.G - sky.G) * k), (byte)(sky.B + (fog.B - sky.B) * k), (byte)255);
        Raylib.DrawRectangleGradientV(0, 0, Camera.Width, rows, sky, end);
    }

    private void Fill(float dt)
    {
        var s = _scene;
        for (int i = 0; i < s.Props.Count; i++)
            WorldDrawer.DrawProp(_batches, s.Props[i]);
        for (int i = 0; i < s.Heroes.Count; i++)
            ShooterDrawer.DrawHero(_batches, s.Heroes[i]);
        for (int i = 0; i < s.Turrets.Count; i++)
            ShooterDrawer.DrawTurret(_batches, s.Turrets[i]);
        for (int i = 0; i < s.Enemies.Count; i++)
            EnemyDrawer.Draw(_batches, s.Enemies[i], s.EnemyAnimators[i]);
        for (int i = 0; i < s.Projectiles.Count; i++)
            WorldDrawer.DrawProjectile(_batches, s.Projectiles[i]);
        for (int i = 0; i < s.Meteors.Count; i++)
            _drawer.DrawMeteor(_batches, s.Meteors[i], dt);
    }

    /// <summary>
    /// Adds to <paramref name="report"/> how tall the hero and each enemy type in view stand on screen this frame, in
    /// pixels: the drawn height projected at where each stands, the smallest of a type's living members whose feet
    /// are in the arena view.
    /// </summary>
    public void ReportActors(Layout.LayoutReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var view = Camera.View;
        for (int i = 0; i < _scene.Heroes.Count; i++)
        {
            var at = _scene.Heroes[i].Transform.Position;
            if (ProjectedHeight(at, ActorScale.HeroHeight, view, out float px))
                report.Add(new Layout.ReportedActor("Hero", px));
        }
        _smallest.Clear();
        for (int i = 0; i < _scene.Enemies.Count; i++)
        {
            var look = _scene.Enemies[i];
            var enemy = look.GameObject.GetComponent<Combat.Enemy>();
            if (enemy is null || enemy.GetStatus != Combat.IDamageable.Status.Alive)
                continue;
            if (!ProjectedHeight(look.Transform.Position, ActorScale.DrawnHeight(look), view, out float px))
                continue;
            string name = enemy.enemyData.name;
            if (!_smallest.TryGetValue(name, out float least) || px < least)
                _smallest[name] = px;
        }
        foreach (var (name, px) in _smallest)
            report.Add(new Layout.ReportedActor(name, px));
    }

    private readonly SortedDictionary<string, float> _smallest = new(StringComparer.Ordinal);

    private bool ProjectedHeight(Vector3 feet, float height, Varnholt.Engine.UI.Rect view, out float pixels)
    {
        pixels = 0f;
        if (!Camera.TryWorldToScreen(feet, out var bottom, out _) || !view.Contains(bottom))
            return false;
        if (!Camera.TryWorldToScreen(feet + new Vector3(0f, height, 0f), out var top, out _))
            return false;
        pixels = Vector2.Distance(bottom, top);
        return true;
    }

    public static LightSetup LightOf(SceneLight? light)
    {
        if (light is null || !EngineObject.IsAlive(light))
            return LightSetup.Default;
        var forward = light.Transform.Forward;
        var direction = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : LightSetup.Default.Direction;
        float intensity = float.IsFinite(light.intensity) ? Math.Clamp(light.intensity, 0f, 4f) : 1f;
        return new LightSetup(direction, RaylibSpace.Rgb(light.color) * intensity, RaylibSpace.Rgb(light.ambientColor),
            RaylibSpace.Rgb(light.fogColor), float.IsFinite(light.fogDensity) ? Math.Max(0f, light.fogDensity) : 0f, 0f, RaylibSpace.Rgb(light.skyColor));
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_soft);
        _ground.Dispose();
        _batches.Dispose();
        _lit.Dispose();
        _meshes.Dispose();
    }
}

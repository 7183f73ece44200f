using System.Numerics;
using Raylib_cs;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.UI;
using Rect = Varnholt.Engine.UI.Rect;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Markers for the enemies the player cannot see: one not yet in the arena view (it comes from the spawn circle,
/// further out than the camera frames) or hidden under the HUD. Each is a dot in the enemy's colour with an arrow,
/// at the edge of the view on the line from the hero towards it; the nearer the enemy, the stronger the marker.
/// A boss's marker is larger, and so is the warning for a falling meteor that will land out of view.
/// </summary>
public sealed class OffscreenMarkers
{
    /// <summary>Marker size at a 720-pixel-high window.</summary>
    public const float SizeAt720 = 11f;

    /// <summary>Beyond this many units from the hero a marker is at its faintest.</summary>
    public const float FadeDistance = 22f;

    public int DrawnCount { get; private set; }

    /// <summary>Where the markers go this frame: the arena view, below the boss's bar while it shows, inset by a margin.</summary>
    public static Rect Area(Rect view, float margin)
    {
        float top = view.Y;
        if (EngineObject.IsAlive(UIHandler.instance) && UIHandler.instance.bossBar is { } boss && EngineObject.IsAlive(boss)
            && boss.bar is { } bar && EngineObject.IsAlive(bar) && bar.ActiveInHierarchy)
            top = MathF.Max(top, bar.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.YMax);
        float h = MathF.Max(0f, view.YMax - top);
        return new Rect(view.X + margin, top + margin, MathF.Max(0f, view.Width - 2f * margin), MathF.Max(0f, h - 2f * margin));
    }

    /// <summary>
    /// The point on the edge of <paramref name="area"/> on the way from <paramref name="from"/> (inside it) towards
    /// <paramref name="to"/>; false when <paramref name="to"/> is inside the area (no marker needed).
    /// </summary>
    public static bool EdgePoint(Rect area, Vector2 from, Vector2 to, out Vector2 at, out Vector2 direction)
    {
        at = to;
        var d = to - from;
        direction = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : new Vector2(0f, -1f);
        if (area.Contains(to))
            return false;
        float t = 1f;
        if (d.X > 1e-6f)
            t = MathF.Min(t, (area.XMax - from.X) / d.X);
        else if (d.X < -1e-6f)
            t = MathF.Min(t, (area.X - from.X) / d.X);
        if (d.Y > 1e-6f)
            t = MathF.Min(t, (area.YMax - from.Y) / d.Y);
        else if (d.Y < -1e-6f)
            t = MathF.Min(t, (area.Y - from.Y) / d.Y);
        at = from + d * MathF.Max(0f, t);
        return true;
    }

    /// <summary>Where one marker goes: its dot, the way its arrow points, its size and strength, and the enemy's colour.</summary>
    public readonly record struct Placed(Vector2 At, Vector2 Direction, float Size, float Strength, Engine.Color Color, Enemy? Enemy);

    private readonly List<Placed> _placed = new(64);

    /// <summary>This frame's markers (after <see cref="Draw"/> or <see cref="Place"/>).</summary>
    public IReadOnlyList<Placed> Markers => _placed;

    /// <summary>Works out the markers for the enemies of <paramref name="scene"/> that <paramref name="camera"/> does not show.</summary>
    public void Place(ArenaCamera camera, SceneCollector scene)
    {
        _placed.Clear();
        if (scene.Heroes.Count == 0)
            return;
        float size = SizeAt720 * MathF.Max(0.6f, camera.Height / 720f);
        var seenArea = Area(camera.View, 0f);
        var area = Area(camera.View, size * 1.6f);
        if (area.Width <= 0f || area.Height <= 0f)
            return;
        var heroAt = scene.Heroes[0].Transform.Position;
        if (!camera.TryWorldToScreen(heroAt, out var hero, out _) || !area.Contains(hero))
            hero = area.Center;
        for (int i = 0; i < scene.Enemies.Count; i++)
        {
            var look = scene.Enemies[i];
            var enemy = look.GameObject.GetComponent<Enemy>();
            if (enemy is null || enemy.GetStatus != IDamageable.Status.Alive)
                continue;
            var feet = look.Transform.Position;
            // Its middle, so one whose feet are just past the edge but whose body shows needs no marker.
            var middle = feet + new Vector3(0f, ActorScale.DrawnHeight(look) * 0.5f, 0f);
            if (!camera.TryWorldToScreen(middle, out var seen, out _) || seenArea.Contains(seen))
                continue;
            EdgePoint(area, hero, seen, out var at, out var direction);
            float distance = Vector2.Distance(new Vector2(feet.X, feet.Z), new Vector2(heroAt.X, heroAt.Z));
            float strength = Math.Clamp(1.3f - distance / FadeDistance, 0.7f, 1f);
            bool boss = Effects.EnemyCanvasPooler.IsBoss(enemy);
            _placed.Add(new Placed(at, direction, boss ? size * 1.6f : size, strength, look.color, enemy));
        }
        for (int i = 0; i < scene.Meteors.Count; i++)
        {
            var meteor = scene.Meteors[i];
            if (!meteor.IsLaunched || !camera.TryWorldToScreen(meteor.Transform.Position, out var impact, out _) || seenArea.Contains(impact))
                continue;
            EdgePoint(area, hero, impact, out var at, out var direction);
            _placed.Add(new Placed(at, direction, size * 1.4f, 1f, MeteorWarning, null));
        }
    }

    private static readonly Engine.Color MeteorWarning = new(1f, 0.3f, 0.15f);

    public void Draw(ArenaCamera camera, SceneCollector scene)
    {
        Place(camera, scene);
        foreach (var m in _placed)
            Marker(m.At, m.Direction, m.Size, RaylibSpace.ToRaylib(m.Color), m.Strength);
        DrawnCount = _placed.Count;
    }

    private static void Marker(Vector2 at, Vector2 direction, float size, Raylib_cs.Color color, float strength)
    {
        byte a = (byte)(255 * strength);
        var ink = new Raylib_cs.Color((byte)16, (byte)18, (byte)24, (byte)(220 * strength));
        var side = new Vector2(-direction.Y, direction.X);
        var tip = at + direction * size * 2.1f;
        var baseCentre = at + direction * size * 0.55f;
        // An arrow out of the dot towards the enemy, dark-edged like the dot.
        var left = baseCentre + side * size * 0.75f;
        var right = baseCentre - side * size * 0.75f;
        Raylib.DrawTriangle(tip + direction * 2f, right - side * 2f, left + side * 2f, ink);
        Raylib.DrawTriangle(tip, right, left, new Raylib_cs.Color((byte)250, (byte)250, (byte)245, a));
        Raylib.DrawCircleV(at, size + 2f, ink);
        Raylib.DrawCircleV(at, size, color with { A = a });
    }
}

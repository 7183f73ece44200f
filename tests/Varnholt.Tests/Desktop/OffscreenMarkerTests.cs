/*
 * Checks the markers that point to enemies out of sight. The theory tests the edge point alone
 * with plain numbers. The other test places real enemies, collects the scene, sets the camera from
 * the same world and only then places the markers, since placing needs both.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.LevelManagement;
using Varnholt.Desktop.Rendering;
using Varnholt.Engine.UI;
using Varnholt.Tests.Fixtures;
using Varnholt.Tests.UI;

namespace Varnholt.Tests.Desktop;

[Collection(GameCollection.Name)]
public sealed class OffscreenMarkerTests
{
    private static readonly Rect Area = new(100f, 100f, 600f, 300f);

    /// <summary>
    /// The area spans 100 to 700 across and 100 to 400 down. For the last row the way from the hero
    /// at (400, 250) is (600, -600): it meets the top edge after a quarter, at (550, 100), and the
    /// right edge only after half. The first row lies inside, so the point comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(400f, 250f, false, 400f, 250f)]
    [InlineData(1000f, 250f, true, 700f, 250f)]
    [InlineData(400f, 900f, true, 400f, 400f)]
    [InlineData(-200f, 250f, true, 100f, 250f)]
    // Up and to the right, the top edge comes first.
    [InlineData(1000f, -350f, true, 550f, 100f)]
    public void A_marker_sits_on_the_edge_on_the_way_from_the_hero_to_its_enemy(float x, float y, bool needed, float ex, float ey)
    {
        var hero = new Vector2(400f, 250f);
        Assert.Equal(needed, OffscreenMarkers.EdgePoint(Area, hero, new Vector2(x, y), out var at, out var direction));
        Assert.Equal(ex, at.X, 2);
        Assert.Equal(ey, at.Y, 2);
        if (needed)
            Assert.True(Vector2.Dot(direction, new Vector2(x, y) - hero) > 0f);
    }

    [Fact]
    public void Enemies_beyond_the_frame_or_under_the_cards_get_a_marker_and_those_in_view_do_not()
    {
        using var ui = new UiScene(withSpawner: true, withHero: true);
        ui.Host.Step();
        var spawner = EnemySpawner.instance!;
        var far = spawner.GetEnemyFromDictionary("Grunt");
        var near = spawner.GetEnemyFromDictionary("Grunt");
        var underCards = spawner.GetEnemyFromDictionary("Skitter");
        // Positions are set before the scene is collected, so the markers see the enemies where
        // the test put them.
        far.Transform.Position = new Vector3(0f, 0f, 19f);
        near.Transform.Position = new Vector3(2f, 0f, 2f);
        underCards.Transform.Position = new Vector3(0f, 0f, -12f);

        var scene = new SceneCollector();
        scene.Collect(ui.World);
        var camera = new ArenaCamera();
        camera.Update(ui.World, 1280, 720, 0f);
        var markers = new OffscreenMarkers();
        markers.Place(camera, scene);

        Assert.Equal(2, markers.Markers.Count);
        var top = Assert.Single(markers.Markers, m => ReferenceEquals(m.Enemy, far));
        var bottom = Assert.Single(markers.Markers, m => ReferenceEquals(m.Enemy, underCards));
        var view = camera.View;
        // Screen y grows downwards, so the far enemy's marker sits near the view's smallest y and
        // points to negative y, and the hidden one's the other way round.
        Assert.True(top.At.Y < view.Y + 40f && top.Direction.Y < 0f, $"far enemy's marker at {top.At} in {view}");
        Assert.True(bottom.At.Y > view.YMax - 40f && bottom.At.Y < view.YMax && bottom.Direction.Y > 0f, $"hidden enemy's marker at {bottom.At} in {view}");
    }
}

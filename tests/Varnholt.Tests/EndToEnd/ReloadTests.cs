using Varnholt.Core;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.EndToEnd;

[Collection(GameCollection.Name)]
public sealed class ReloadTests
{
    private static void PlayBriefly(GameSession s)
    {
        if (GameSession.IsShown(s.Hub.startPanel))
            s.Press(s.Hub.startPanel.Button);
        // Enemies arrive, are hit and die; a boost starts and ends.
        s.Host.Advance(6f);
        s.Host.Tap(new System.Numerics.Vector2(640f, 330f));
        s.Host.Advance(2f);
    }

    [Fact]
    public void Ten_reloads_of_the_game_scene_leave_no_class_level_event_with_more_subscribers_than_the_first()
    {
        using var s = new GameSession(seed: 3);
        s.WaitForGameScene();
        PlayBriefly(s);
        // Live enemies and cannons listen to the boost as long as they are in play; how many are out at the census
        // depends on the moment, so only handlers left behind by what is gone are counted.
        var first = StaticEventCensus.Take(typeof(GameManager).Assembly, skipLiveComponents: true);
        Assert.Contains("Varnholt.Core.GameManager.OnGoldChanged", first.Keys);
        Assert.True(first["Varnholt.Core.GameManager.OnGoldChanged"] > 0);

        for (int i = 0; i < 10; i++)
        {
            int loads = s.LoadedScenes.Count;
            SceneChanger.instance!.LoadLobySceneAsync(0.1f);
            s.Host.RunUntil(() => s.LoadedScenes.Count >= loads + 2, 200, "the lobby and a new game scene load");
            s.WaitForGameScene();
            PlayBriefly(s);
        }

        var after = StaticEventCensus.Take(typeof(GameManager).Assembly, skipLiveComponents: true);
        var grown = after.Where(e => e.Value > first.GetValueOrDefault(e.Key)).Select(e => $"{e.Key}: {first.GetValueOrDefault(e.Key)} -> {e.Value}");
        Assert.Empty(grown);
    }
}

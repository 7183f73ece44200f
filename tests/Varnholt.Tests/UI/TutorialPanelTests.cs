/*
 * Plays the first start of a level through the tutorial panel, from the start button to the press
 * that closes it. Each press is made after the boost timer has had time to run, then the refilled
 * timer, the panel's visibility and its click count are compared with the press number.
 */
using Varnholt.Core;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class TutorialPanelTests
{
    [Fact]
    public void The_first_start_shows_the_tutorial_which_boosts_on_every_press_and_closes_on_the_sixth()
    {
        using var ui = new UiScene(withSpawner: true);
        ui.Host.Step();
        float boostTime = GameSettings.Load(ui.World).BoostTime;
        int starts = 0;
        void Started() => starts++;
        BoostHandler.OnBoostStarted += Started;
        try
        {
            var tutorial = ui.Handler.tutorialPanel;
            Assert.False(tutorial.panel!.ActiveSelf);

            ui.Tap(ui.Handler.startPanel.Button!);
            Assert.True(tutorial.panel.ActiveSelf);
            // Completion is recorded when the tutorial opens, not when it closes, and opening it
            // starts no boost.
            Assert.True(TutorialHandler.instance!.Completed);
            Assert.Equal(0, starts);

            for (int press = 1; press <= 6; press++)
            {
                ui.Host.Step(20);
                // The timer must be below full before the tap, or the equality after it would
                // prove nothing.
                Assert.True(BoostHandler.Timer < boostTime);
                ui.Tap(tutorial.Button!);
                // The press refilled the boost (the field behind the panel took no tap of its own).
                Assert.Equal(boostTime, BoostHandler.Timer);
                Assert.Equal(press < 6, tutorial.panel.ActiveSelf);
                // The count runs 4, 3, 2, 1, 0, -1 over the six presses. The panel is still open
                // at 0 and closes when the count drops below it.
                Assert.Equal(5 - press, tutorial.ClickCount);
            }
            // One start, then refills: the runs overlapped.
            Assert.Equal(1, starts);
        }
        finally
        {
            BoostHandler.OnBoostStarted -= Started;
        }
    }
}

namespace Varnholt.Core;

/// <summary>
/// Start-up order of the game scene: the tutorial handler takes its flag from the save before the level driver may
/// write it; the level driver builds the wave machine and sets the upgrade tracks before the game state clears the
/// new-level flag, and before the hero, the UI hub and the meteor look at them; the hero builds its health model
/// before the UI hub subscribes to it.
/// </summary>
public static class ExecutionOrders
{
    public const int TutorialHandler = -500;
    public const int LevelManager = -400;
    public const int GameManager = -300;
    public const int Hero = -200;
    public const int UIHandler = -100;
}

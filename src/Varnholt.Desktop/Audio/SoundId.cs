namespace Varnholt.Desktop.Audio;

/// <summary>The game's sound effects, all synthesised at start-up.</summary>
public enum SoundId
{
    Shot,
    ProjectileHit,
    EnemyDeath,
    Coin,
    MeteorFall,
    MeteorImpact,
    UpgradeBought,
    ButtonClick,
    WaveStart,
    Checkpoint,
    BossArrival,
    LevelWon,
    LevelFailed,
}

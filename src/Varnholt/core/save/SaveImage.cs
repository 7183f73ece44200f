namespace Varnholt.Core.Save;

/// <summary>Tunables and current level of one upgrade track, as stored in the save.</summary>
public readonly record struct UpgradeValues(float BaseCost, float BaseCostCoefficient, float MultiplierCoefficient, int MaxLevel, int Level);

/// <summary>Everything the game keeps between sessions.</summary>
public readonly record struct SaveImage(int Level, double Gold, bool IsNewLevel, bool TutorialCompleted,
    UpgradeValues Income, UpgradeValues Damage, UpgradeValues AttackSpeed, UpgradeValues Cannon, int LastWave);

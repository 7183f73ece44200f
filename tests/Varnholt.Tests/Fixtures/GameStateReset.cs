using Varnholt.Core;

namespace Varnholt.Tests.Fixtures;

/// <summary>Tests of the game share class-level state (gold, singletons, class-level events); they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}

/// <summary>Puts the game's class-level state back to its program-start values.</summary>
public static class GameStateReset
{
    public static void Reset() => ClassState.ResetAll();
}

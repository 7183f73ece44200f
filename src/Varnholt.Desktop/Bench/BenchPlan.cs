namespace Varnholt.Desktop.Bench;

/// <summary>How long each measure runs. <see cref="Full"/> is what <c>--bench</c> prints; <see cref="Quick"/> checks the machinery in tests.</summary>
public sealed record BenchPlan
{
    public static readonly BenchPlan Full = new();

    public static readonly BenchPlan Quick = new()
    {
        CrowdSizes = [100, 200],
        // Longer than the slowest shooter's swing (a turret's 1.25 s), so that a shot falls inside the measure.
        SimFrames = 90,
        StressRounds = 1,
        WaveCrowds = [60, 150],
        WaveWarmUpFrames = 300,
        WaveFrames = 120,
        WavePairs = 1,
        SearchFrames = 5,
        AnimationCrowd = 300,
        AllocWarmUpFrames = 300,
        AllocFrames = 120,
        AllocRehearsalRounds = 0,
        SaveRounds = 20,
        IdleFrames = 60,
        LevelCount = 0,
        PhysicsStep = false,
    };

    /// <summary>Enemies in the stress arena, one figure each; the first is rehearsed, and the others are held to linear growth from it.</summary>
    public int[] CrowdSizes { get; init; } = [1000, 5000, 10000];

    /// <summary>The two crowds of the wave figures.</summary>
    public int[] WaveCrowds { get; init; } = [1000, 5000];

    /// <summary>
    /// Frames of a wave before timing, once the pools are warm and the crowd is out: its front comes into the shooters'
    /// range. Later, with the whole crowd standing at the hero, the shooters' targets no longer die and nothing is searched.
    /// </summary>
    public int WaveWarmUpFrames { get; init; } = 60;

    public int WaveFrames { get; init; } = 900;

    /// <summary>Runs of the large wave crowd, each between two runs of the small one; the least disturbed is the figure.</summary>
    public int WavePairs { get; init; } = 5;

    /// <summary>Frames of the large wave between which each shooter's search is timed.</summary>
    public int SearchFrames { get; init; } = 200;

    /// <summary>Running enemies whose animators are timed.</summary>
    public int AnimationCrowd { get; init; } = 5000;

    /// <summary>Frames before timing starts: the crowd reaches the hero and every pool is warm.</summary>
    public int ArrivalFrames { get; init; } = StressArena.ArrivalFrames;

    public int SimFrames { get; init; } = 600;

    /// <summary>Times each stress crowd size is measured, the sizes in turn; the lowest median of each is its figure.</summary>
    public int StressRounds { get; init; } = 3;

    public int AllocWarmUpFrames { get; init; } = 600;

    public int AllocFrames { get; init; } = 3600;

    /// <summary>Most rounds of the rehearsal that lets the runtime's compiler settle before the allocation measure; none skips it.</summary>
    public int AllocRehearsalRounds { get; init; } = 60;

    public int SaveRounds { get; init; } = 1000;

    /// <summary>Frames timed for the engine's idle-frame figure.</summary>
    public int IdleFrames { get; init; } = 1000;

    /// <summary>Whole levels played headless for the speed figure; none leaves the figure out.</summary>
    public int LevelCount { get; init; } = 1;

    public bool PhysicsStep { get; init; } = true;
}

namespace Varnholt.Engine.Services.Local;

/// <summary>How the local ad network behaves: how long a load takes, how often it fills, what fails on purpose, and how long an ad stays on screen.</summary>
public sealed record LocalAdNetworkSettings
{
    /// <summary>Seconds of real (unscaled) frame time from a load request to its answer.</summary>
    public float LoadLatencySeconds { get; init; } = 1f;

    /// <summary>Share of loads that get an ad, 0 to 1; the others fail with no fill.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>The first this many loads after start-up fail with a network error, whatever the fill rate.</summary>
    public int FailFirstLoads { get; init; }

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public float DisplayFailureRate { get; init; }

    /// <summary>Seconds an ad runs; a rewarded ad grants its reward when this has run out.</summary>
    public float AdDurationSeconds { get; init; } = 3f;

    /// <summary>
    /// Seconds after which the ad may be closed: at the latest when it has run out, and never later than
    /// <see cref="LocalAdNetwork.MaxCountdownSeconds"/>.
    /// </summary>
    public float CloseAfterSeconds { get; init; } = 3f;

    /// <summary>Close an ad by itself once it has run out; null means: only in headless worlds, where nobody can press close.</summary>
    public bool? AutoClose { get; init; }

    /// <summary>Revenue in US dollars reported for one interstitial impression.</summary>
    public double InterstitialRevenue { get; init; } = 0.0025;

    /// <summary>Revenue in US dollars reported for one rewarded impression.</summary>
    public double RewardedRevenue { get; init; } = 0.012;

    /// <summary>Headline of the house ad the overlay shows.</summary>
    public string HouseAdTitle { get; init; } = "House ad";

    /// <summary>Body text of the house ad.</summary>
    public string HouseAdText { get; init; } = "";

    /// <summary>The first setting that cannot be used and why, or null when all can.</summary>
    public (string Field, string Message)? Validate()
    {
        if (!(LoadLatencySeconds >= 0f) || !float.IsFinite(LoadLatencySeconds))
            return (nameof(LoadLatencySeconds), "must be a number of seconds of at least 0");
        if (!(FillRate >= 0f && FillRate <= 1f))
            return (nameof(FillRate), "must be a share from 0 to 1");
        if (FailFirstLoads < 0)
            return (nameof(FailFirstLoads), "must be a count of at least 0");
        if (!(DisplayFailureRate >= 0f && DisplayFailureRate <= 1f))
            return (nameof(DisplayFailureRate), "must be a share from 0 to 1");
        if (!(AdDurationSeconds > 0f) || !float.IsFinite(AdDurationSeconds))
            return (nameof(AdDurationSeconds), "must be a number of seconds above 0");
        if (!(CloseAfterSeconds >= 0f) || !float.IsFinite(CloseAfterSeconds))
            return (nameof(CloseAfterSeconds), "must be a number of seconds of at least 0");
        if (!(InterstitialRevenue >= 0) || !double.IsFinite(InterstitialRevenue))
            return (nameof(InterstitialRevenue), "must be an amount of at least 0");
        if (!(RewardedRevenue >= 0) || !double.IsFinite(RewardedRevenue))
            return (nameof(RewardedRevenue), "must be an amount of at least 0");
        return null;
    }
}

namespace Varnholt.Tests.Reliability;

/// <summary>
/// Size of a fault campaign: the short form runs with the suite, the long form when the environment variable
/// <see cref="Variable"/> is "long" (the tools/ scripts set it).
/// </summary>
internal static class Campaign
{
    public const string Variable = "VARNHOLT_CAMPAIGN";

    public static bool IsLong => string.Equals(Environment.GetEnvironmentVariable(Variable), "long", StringComparison.OrdinalIgnoreCase);

    public static int Size(int shortForm, int longForm) => IsLong ? longForm : shortForm;

    public static string FormName => IsLong ? "long" : "short";
}

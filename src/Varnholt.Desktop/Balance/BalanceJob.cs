using System.Globalization;

namespace Varnholt.Desktop.Balance;

/// <summary>One attempt to play: a policy at a level with a seed. On a worker's input it is one line, "policy level seed".</summary>
public readonly record struct BalanceJob(BalancePolicy Policy, int Level, int Seed)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Policy.Id} {Level} {Seed}");

    public static bool TryParse(string line, out BalanceJob job)
    {
        job = default;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3 || BalancePolicy.Find(parts[0]) is not { } policy
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
            return false;
        job = new BalanceJob(policy, level, seed);
        return true;
    }
}

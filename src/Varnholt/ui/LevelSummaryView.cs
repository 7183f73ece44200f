using System.Globalization;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Stats;

namespace Varnholt.UI;

/// <summary>
/// The summary of the attempt on the win and fail panels: kills, time, gold earned and the damage of each source as a
/// bar against the best one. It fills itself whenever its panel is shown, so its texts change once per level end.
/// </summary>
public sealed class LevelSummaryView : Behaviour
{
    /// <summary>Rows of the damage list: the hero, the four cannons, the meteor.</summary>
    public const int SOURCE_ROWS = LevelTally.TURRET_SLOTS + 2;

    public Text? kills;
    public Text? time;
    public Text? gold;
    public Text? totalDamage;

    /// <summary>One per row, in the order hero, cannons 1 to 4, meteor.</summary>
    public Text[] rowNames = [];
    public Text[] rowValues = [];
    public Image[] rowBars = [];

    public Color nameColor = Color.White;
    public Color idleColor = Color.Gray;

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the tally of the scene's tracker, or zeros where there is none.</summary>
    public void Refresh() => Show(LevelStatsTracker.instance?.Tally);

    public void Show(LevelTally? tally)
    {
        var culture = CultureInfo.CurrentCulture;
        SetText(kills, (tally?.Kills ?? 0).ToString("N0", culture));
        SetText(time, LevelTally.FormatTime(tally?.PlayTime ?? 0));
        SetText(gold, (tally?.GoldEarned ?? 0).ToString("N0", culture));
        SetText(totalDamage, string.Format(culture, "TOTAL {0:N0}", tally?.TotalDamage ?? 0));

        double best = 0;
        for (int i = 0; i < SOURCE_ROWS; i++)
            best = Math.Max(best, RowDamage(tally, i));
        for (int i = 0; i < SOURCE_ROWS && i < rowValues.Length; i++)
        {
            double value = RowDamage(tally, i);
            SetText(rowValues[i], value.ToString("N0", culture));
            // A source that did nothing (a cannon not yet bought) steps back.
            var color = value > 0 ? nameColor : idleColor;
            rowValues[i].Color = color;
            if (i < rowNames.Length)
                rowNames[i].Color = color;
            if (i < rowBars.Length)
                rowBars[i].FillAmount = best > 0 ? (float)(value / best) : 0f;
        }
    }

    /// <summary>The damage shown in row <paramref name="row"/>: 0 hero, 1 to 4 the cannons, 5 meteor.</summary>
    public static double RowDamage(LevelTally? tally, int row)
    {
        if (tally is null)
            return 0;
        if (row == 0)
            return tally.HeroDamage;
        if (row <= LevelTally.TURRET_SLOTS)
            return tally.TurretDamage[row - 1];
        return tally.MeteorDamage;
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && !string.Equals(text.Value, value, StringComparison.Ordinal))
            text.Value = value;
    }
}

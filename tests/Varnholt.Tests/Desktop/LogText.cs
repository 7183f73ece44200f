/*
 * Searches a log's recent entries for a piece of text, matching case exactly, and joins those
 * entries into one string with a line each.
 */
using Varnholt.Engine;

namespace Varnholt.Tests.Desktop;

internal static class LogText
{
    /// <summary>
    /// Text and level must match in the same entry; a null level accepts any.
    /// </summary>
    public static bool Has(Log log, string part, LogLevel? level = null)
    {
        var recent = log.Recent;
        for (int i = 0; i < recent.Count; i++)
        {
            if (recent[i].Text.Contains(part, StringComparison.Ordinal) && (level is null || recent[i].Level == level))
                return true;
        }
        return false;
    }

    public static string All(Log log)
    {
        var lines = new List<string>();
        for (int i = 0; i < log.Recent.Count; i++)
            lines.Add($"[{log.Recent[i].Level}] {log.Recent[i].Text}");
        return string.Join('\n', lines);
    }
}

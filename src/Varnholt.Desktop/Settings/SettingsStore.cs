using System.Text.Json;
using Varnholt.Engine;

namespace Varnholt.Desktop.Settings;

/// <summary>
/// Reads and writes settings.json in the data folder. A missing file gives the defaults; a file that cannot be read as
/// settings, or holds values out of range, is logged, kept aside as settings.json.bad and replaced by what was used.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    // No real settings file comes near this; anything bigger is not ours.
    private const long MaxFileBytes = 64 * 1024;

    private readonly string _folder;
    private Log _log;
    private bool _keepOff;

    public SettingsStore(string dataFolder, Log log)
    {
        _folder = dataFolder;
        _log = log;
        FilePath = Path.Combine(dataFolder, FileName);
    }

    public string FilePath { get; }

    /// <summary>Sends what the store says from now on to <paramref name="log"/> (the world's, once it is made).</summary>
    public void LogTo(Log log) => _log = log;

    public string BadFilePath => FilePath + ".bad";

    public DesktopSettings Load()
    {
        var file = DataFile.Read(FilePath, MaxFileBytes);
        switch (file.Status)
        {
            case DataFileStatus.Missing:
                return DesktopSettings.Default;
            case DataFileStatus.TooLarge:
                return Replace($"{FileName} cannot be used: {file.Problem}", DesktopSettings.Default, corrected: false);
            case DataFileStatus.NotRegular or DataFileStatus.Unreadable:
                // Not ours to judge or replace: reported, and left as it is for this run.
                _keepOff = true;
                _log.Warning($"{FileName} could not be read ({file.Problem}); using the default settings for this run, and it is left as it is.");
                return DesktopSettings.Default;
        }
        byte[] bytes = file.Bytes;

        DesktopSettings? read;
        try
        {
            read = JsonSerializer.Deserialize(SkipBom(bytes), DesktopSettingsJsonContext.Default.DesktopSettings);
        }
        catch (JsonException ex)
        {
            string at = ex.Path is { Length: > 1 } path ? $" at {path}" : "";
            string line = ex.LineNumber is long n ? $" (line {n + 1})" : "";
            return Replace($"{FileName} is not valid settings{at}{line}: {FirstSentence(ex.Message)}", DesktopSettings.Default, corrected: false);
        }
        if (read is null)
            return Replace($"{FileName} holds no settings object", DesktopSettings.Default, corrected: false);

        var problems = new List<string>();
        var valid = read.Validated(problems);
        if (problems.Count == 0)
            return valid;
        return Replace($"{FileName} has values out of range: {string.Join("; ", problems)}", valid, corrected: true);
    }

    /// <summary>Writes the settings through a temporary file renamed over the old one, so a crash never leaves half a file.</summary>
    public bool Save(DesktopSettings settings)
    {
        string temp = FilePath + ".tmp";
        if (_keepOff)
            return false;
        try
        {
            Directory.CreateDirectory(_folder);
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(settings, DesktopSettingsJsonContext.Default.DesktopSettings);
            DurableFile.Replace(FilePath, temp, json);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    private DesktopSettings Replace(string problem, DesktopSettings used, bool corrected)
    {
        try
        {
            File.Move(FilePath, BadFilePath, overwrite: true);
            _log.Error($"{problem}. The file was kept as {FileName}.bad; {(corrected ? "the corrected settings are used" : "the default settings are used")}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{problem}. It could not be moved aside ({ex.Message}); the settings in use will be written over it.");
        }
        Save(used);
        return used;
    }

    private static ReadOnlySpan<byte> SkipBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message.TrimEnd('.');
    }
}

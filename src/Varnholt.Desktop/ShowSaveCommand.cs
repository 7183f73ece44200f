/*
 * Prints the save as indented JSON for inspection. Run builds the path from the given or default
 * data folder, reads the bytes with DataFile, decodes them with NrbfSaveReader and passes the
 * resulting SaveImage to ToJson. The JSON alone goes to the output writer and each message to the
 * error writer, so redirected output stays parseable. The exit code tells a missing save from one
 * that cannot be read or decoded.
 */
using System.Text;
using System.Text.Json;
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Engine;

namespace Varnholt.Desktop;

/// <summary>Prints the save file as JSON without touching it: no backup fallback, no moving a bad file aside.</summary>
public static class ShowSaveCommand
{
    public const int ExitNoSave = 1;
    /// <summary>
    /// Covers both a file that cannot be read and one whose content does not decode.
    /// </summary>
    public const int ExitCorrupt = 3;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        string dataPath = Path.GetFullPath(options.DataDirectory ?? AppEnvironment.DefaultDataPath());
        string path = Path.Combine(dataPath, SaveSystem.FileName);
        var file = DataFile.Read(path, NrbfSaveReader.MaxSaveSize);
        if (file.Status == DataFileStatus.Missing)
        {
            error.WriteLine($"Varnholt.Desktop: no save file at {path}");
            return ExitNoSave;
        }
        if (file.Status != DataFileStatus.Read)
        {
            // A pipe in its place is not opened: it would block for ever.
            error.WriteLine($"Varnholt.Desktop: the save file {path} cannot be read: {file.Problem}");
            return ExitCorrupt;
        }

        SaveImage image;
        try
        {
            // Only SaveCorruptException becomes an exit code here; an exception of another type
            // leaves Run.
            image = NrbfSaveReader.Read(new MemoryStream(file.Bytes, writable: false));
        }
        catch (SaveCorruptException e)
        {
            error.WriteLine($"Varnholt.Desktop: the save file {path} is corrupt: {e.Message}");
            return ExitCorrupt;
        }
        // Printed as it is; the game itself would also refuse it.
        if (SaveImageCheck.Problem(image) is { } problem)
            error.WriteLine($"Varnholt.Desktop: the game would not play this save: {problem}");

        // Reached even when the check above reported a problem, so such a save still prints and
        // returns ExitOk.
        output.WriteLine(ToJson(image));
        return Program.ExitOk;
    }

    public static string ToJson(SaveImage image)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output and flushes on disposal, so this block must end before the
        // buffer is read below.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("level", image.Level);
            WriteNumber(json, "gold", image.Gold);
            json.WriteBoolean("isNewLevel", image.IsNewLevel);
            json.WriteBoolean("tutorialCompleted", image.TutorialCompleted);
            json.WriteNumber("lastWave", image.LastWave);
            json.WriteStartObject("upgrades");
            WriteTrack(json, "income", image.Income);
            WriteTrack(json, "damage", image.Damage);
            WriteTrack(json, "attackSpeed", image.AttackSpeed);
            WriteTrack(json, "cannon", image.Cannon);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Needs an open object in the writer, since it adds a named property holding a nested object.
    /// </summary>
    private static void WriteTrack(Utf8JsonWriter json, string name, UpgradeValues v)
    {
        json.WriteStartObject(name);
        json.WriteNumber("level", v.Level);
        json.WriteNumber("maxLevel", v.MaxLevel);
        WriteNumber(json, "baseCost", v.BaseCost);
        WriteNumber(json, "baseCostCoefficient", v.BaseCostCoefficient);
        WriteNumber(json, "multiplierCoefficient", v.MultiplierCoefficient);
        json.WriteEndObject();
    }

    // JSON has no NaN or infinities; a damaged save may hold them, so they are printed as the strings .NET reads back.
    private static void WriteNumber(Utf8JsonWriter json, string name, double value)
    {
        // WriteNumber on the writer throws for non-finite values. A gold of 12.5 is written as
        // 12.5, while NaN becomes the string "NaN".
        if (double.IsFinite(value))
            json.WriteNumber(name, value);
        else
            json.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

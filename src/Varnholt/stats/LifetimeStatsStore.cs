using System.Text.Json;
using Varnholt.Core.Progress;
using Varnholt.Engine;

namespace Varnholt.Stats;

/// <summary>
/// Reads and writes stats.json in the data folder. Writes go through a flushed temporary file renamed over the old
/// one, so a crash never leaves half a file. A missing file means zeros; a file that cannot be read as statistics is
/// logged and kept aside as stats.json.corrupt before zeros take its place. When it cannot be moved aside, this store
/// refuses to write over it, so a player's history is never lost to a silent overwrite.
/// </summary>
public sealed class LifetimeStatsStore
{
    public const string FileName = "stats.json";

    // A real statistics file is a few hundred bytes; anything far bigger is not ours.
    private const long MaxFileBytes = 64 * 1024;

    private readonly string folder;
    private readonly Log log;
    private bool keepOff;

    public LifetimeStatsStore(string dataFolder, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        folder = dataFolder;
        this.log = log;
        FilePath = Path.Combine(dataFolder, FileName);
    }

    public static LifetimeStatsStore For(World world) => new(world.Application.DataPath, world.Log);

    public string FilePath { get; }

    public string TempPath => FilePath + ".tmp";

    public string CorruptPath => FilePath + ".corrupt";

    public LifetimeStats Load()
    {
        var file = DataFile.Read(FilePath, MaxFileBytes);
        switch (file.Status)
        {
            case DataFileStatus.Missing:
                log.Info($"No {FileName} yet; lifetime statistics start at zero.");
                return new LifetimeStats();
            case DataFileStatus.TooLarge:
                return SetAside(file.Problem);
            case DataFileStatus.NotRegular or DataFileStatus.Unreadable:
                // Unreadable is not proof of corruption: leave the file alone and do not write over it either.
                keepOff = true;
                log.Warning($"{FileName} could not be read ({file.Problem}); lifetime statistics are not updated this time.");
                return new LifetimeStats();
        }
        byte[] bytes = file.Bytes;

        LifetimeStats? read;
        try
        {
            read = JsonSerializer.Deserialize(bytes, StatsJsonContext.Default.LifetimeStats);
        }
        catch (JsonException e)
        {
            return SetAside("it is not valid statistics: " + OneLine(e.Message));
        }
        if (read is null)
            return SetAside("it holds no statistics object");
        if (read.Problem() is { } problem)
            return SetAside(problem);
        return read;
    }

    /// <summary>Writes the totals; false (after logging) when the disk refused or the old file must be kept.</summary>
    public bool Save(LifetimeStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        if (keepOff)
        {
            log.Warning($"{FileName} was not updated: the file there could not be read or kept aside.");
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(stats, StatsJsonContext.Default.LifetimeStats);
            DurableFile.Replace(FilePath, TempPath, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Lifetime statistics could not be saved to {FilePath}: {OneLine(e.Message)}");
            return false;
        }
    }

    /// <summary>Adds one finished attempt to the file's totals and writes them back.</summary>
    public bool Record(LevelTally tally, bool won)
    {
        var stats = Load();
        stats.Add(tally, won);
        return Save(stats);
    }

    /// <summary>Adds the part of a level's tally not yet in the totals (and the attempt's result, if any) and writes them back.</summary>
    public bool Record(TallyValues played, TallyValues recorded, bool? won)
    {
        var stats = Load();
        stats.Add(played, recorded, won);
        return Save(stats);
    }

    private LifetimeStats SetAside(string reason)
    {
        try
        {
            File.Move(FilePath, CorruptPath, overwrite: true);
            log.Error($"{FileName} is unusable ({reason}); kept aside as {FileName}.corrupt, lifetime statistics start again at zero.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOff = true;
            log.Error($"{FileName} is unusable ({reason}) and could not be kept aside ({OneLine(e.Message)}); it is left as it is.");
        }
        return new LifetimeStats();
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}

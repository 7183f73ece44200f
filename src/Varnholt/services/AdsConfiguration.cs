using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Varnholt.Data;
using Varnholt.Engine;
using Varnholt.Engine.Services.Local;

namespace Varnholt.Services;

/// <summary>
/// The ads' accounts (SDK key, interstitial and rewarded ad units) and the tuning of the local ad network. Shipped as
/// Resources/Ads/ads.json; an "ads.json" in the data folder overrides any of its keys. A configuration that cannot
/// be read, or whose accounts are malformed, is logged once and leaves ads unavailable; the game goes on without them.
/// A tuning value out of its range is logged with its file, line and field, and its default is used instead.
/// </summary>
public sealed class AdsConfiguration : DataAsset, IAssetLoaded
{
    public const string ResourcePath = "Ads/ads";
    public const string OverrideFileName = "ads.json";
    public const int SdkKeyLength = 86;
    public const int AdUnitIdLength = 16;

    /// <summary>One interstitial per three minutes of play, as ad networks offer by default.</summary>
    public const float DefaultInterstitialCapSeconds = 180f;

    // A real configuration is a few hundred bytes.
    private const long MaxFileBytes = 64 * 1024;

    private static readonly ConditionalWeakTable<World, AdsConfiguration> s_loaded = new();

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [JsonInclude]
    public string AdSdkKey { get; internal set; } = "";

    [JsonInclude]
    public string InterstitialAdUnitId { get; internal set; } = "";

    [JsonInclude]
    public string RewardedAdUnitId { get; internal set; } = "";

    /// <summary>Frequency cap: at most one interstitial per this many seconds of play; 0 shows every one asked for.</summary>
    [JsonInclude]
    public float InterstitialCapSeconds { get; internal set; } = DefaultInterstitialCapSeconds;

    // Local ad network
    [JsonInclude]
    public float LoadLatencySeconds { get; internal set; } = 1f;

    [JsonInclude]
    public float FillRate { get; internal set; } = 1f;

    [JsonInclude]
    public int FailFirstLoads { get; internal set; }

    [JsonInclude]
    public float DisplayFailureRate { get; internal set; }

    [JsonInclude]
    public float AdDurationSeconds { get; internal set; } = 3f;

    [JsonInclude]
    public float CloseAfterSeconds { get; internal set; } = 3f;

    /// <summary>Why ads are unavailable with this configuration, or null when it can be used.</summary>
    [JsonIgnore]
    public string? Problem { get; private set; }

    [JsonIgnore]
    public bool IsValid => Problem is null;

    /// <summary>Tuning values that were out of range and replaced by their defaults, one line each with file, line and field.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> Corrections { get; private set; } = [];

    private static readonly AdsConfiguration s_defaults = new();

    /// <summary>The tuning fields with their ranges, and how each is put back to its default.</summary>
    private static readonly (string Field, DataRange Range, Func<AdsConfiguration, double> Get, Action<AdsConfiguration> Reset)[] s_tuning =
    [
        (nameof(LoadLatencySeconds), DataRanges.LoadLatencySeconds, static c => c.LoadLatencySeconds, static c => c.LoadLatencySeconds = s_defaults.LoadLatencySeconds),
        (nameof(FillRate), DataRanges.Share, static c => c.FillRate, static c => c.FillRate = s_defaults.FillRate),
        (nameof(FailFirstLoads), DataRanges.FailFirstLoads, static c => c.FailFirstLoads, static c => c.FailFirstLoads = s_defaults.FailFirstLoads),
        (nameof(DisplayFailureRate), DataRanges.Share, static c => c.DisplayFailureRate, static c => c.DisplayFailureRate = s_defaults.DisplayFailureRate),
        (nameof(AdDurationSeconds), DataRanges.AdDurationSeconds, static c => c.AdDurationSeconds, static c => c.AdDurationSeconds = s_defaults.AdDurationSeconds),
        (nameof(CloseAfterSeconds), DataRanges.CloseAfterSeconds, static c => c.CloseAfterSeconds, static c => c.CloseAfterSeconds = s_defaults.CloseAfterSeconds),
        (nameof(InterstitialCapSeconds), DataRanges.InterstitialCapSeconds, static c => c.InterstitialCapSeconds, static c => c.InterstitialCapSeconds = s_defaults.InterstitialCapSeconds),
    ];

    /// <summary>The configuration in force in <paramref name="world"/>, read once; never throws.</summary>
    public static AdsConfiguration Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return s_loaded.GetValue(world, static w =>
        {
            var config = Read(Path.Combine(w.Resources.RootDirectory, "Ads", "ads.json"), w.Application.PathOf(OverrideFileName));
            foreach (string correction in config.Corrections)
                w.Log.Warning("Ads configuration: " + correction);
            if (!config.IsValid)
                w.Log.Error($"Ads are unavailable: {config.Problem}. The game goes on without ads.");
            return config;
        });
    }

    /// <summary>Reads the shipped file with the override's keys on top; a problem is kept in <see cref="Problem"/>, not thrown.</summary>
    public static AdsConfiguration Read(string shippedFile, string overrideFile)
    {
        var origin = new Dictionary<string, string>(StringComparer.Ordinal);
        var texts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        JsonObject merged;
        AdsConfiguration? config;
        try
        {
            bool hasShipped = File.Exists(shippedFile);
            bool hasOverride = File.Exists(overrideFile);
            if (!hasShipped && !hasOverride)
                return Unavailable($"{shippedFile} is missing");
            merged = hasShipped ? ReadObject(shippedFile, texts) : new JsonObject();
            foreach (var (key, _) in merged)
                origin[key] = shippedFile;
            if (hasOverride)
            {
                var over = ReadObject(overrideFile, texts);
                foreach (var (key, value) in over.ToArray())
                {
                    over.Remove(key);
                    merged[key] = value;
                    origin[key] = overrideFile;
                }
            }
        }
        catch (ConfigurationException e)
        {
            return Unavailable(e.Message);
        }
        try
        {
            config = merged.Deserialize(ServicesJsonContext.Default.AdsConfiguration);
        }
        catch (JsonException e)
        {
            string field = e.Path is null or "$" ? "" : e.Path.TrimStart('$', '.');
            string file = origin.GetValueOrDefault(field, shippedFile);
            return Unavailable($"{file}, field '{field}': {CleanMessage(e.Message)}");
        }
        if (config is null)
            return Unavailable($"{shippedFile} holds null instead of an object");
        config.Corrections = config.CorrectTuning(field =>
        {
            string file = origin.GetValueOrDefault(field, shippedFile);
            long? line = texts.TryGetValue(file, out var bytes) ? JsonLocator.FindLine(bytes, field) : null;
            return line is null ? file : $"{file}, line {line}";
        });
        if (config.Check() is { } problem)
            config.Problem = $"{origin.GetValueOrDefault(problem.Field, shippedFile)}, field '{problem.Field}': {problem.Message}";
        return config;
    }

    /// <summary>The local ad network's settings from this configuration (the defaults when it is unusable).</summary>
    public LocalAdNetworkSettings ToNetworkSettings(string houseAdTitle, string houseAdText) =>
        IsValid
            ? NetworkSettings(houseAdTitle, houseAdText)
            : new LocalAdNetworkSettings { HouseAdTitle = houseAdTitle, HouseAdText = houseAdText };

    private LocalAdNetworkSettings NetworkSettings(string houseAdTitle, string houseAdText) => new()
    {
        LoadLatencySeconds = LoadLatencySeconds,
        FillRate = FillRate,
        FailFirstLoads = FailFirstLoads,
        DisplayFailureRate = DisplayFailureRate,
        AdDurationSeconds = AdDurationSeconds,
        CloseAfterSeconds = CloseAfterSeconds,
        HouseAdTitle = houseAdTitle,
        HouseAdText = houseAdText,
    };

    /// <summary>True for 86 characters of letters, digits, '-' and '_'.</summary>
    public static bool IsWellFormedSdkKey(string? key)
    {
        if (key is null || key.Length != SdkKeyLength)
            return false;
        foreach (char c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                return false;
        }
        return true;
    }

    /// <summary>True for 16 lowercase hexadecimal digits.</summary>
    public static bool IsWellFormedAdUnitId(string? id)
    {
        if (id is null || id.Length != AdUnitIdLength)
            return false;
        foreach (char c in id)
        {
            if (!char.IsAsciiHexDigitLower(c))
                return false;
        }
        return true;
    }

    private (string Field, string Message)? Check()
    {
        // The key is a credential: messages say what is wrong with it, never what it is.
        if (!IsWellFormedSdkKey(AdSdkKey))
            return (nameof(AdSdkKey), $"must be {SdkKeyLength} characters of letters, digits, '-' and '_' (it has {AdSdkKey?.Length ?? 0} characters{BadCharacterNote(AdSdkKey)})");
        if (!IsWellFormedAdUnitId(InterstitialAdUnitId))
            return (nameof(InterstitialAdUnitId), $"must be {AdUnitIdLength} lowercase hexadecimal digits, not \"{InterstitialAdUnitId}\"");
        if (!IsWellFormedAdUnitId(RewardedAdUnitId))
            return (nameof(RewardedAdUnitId), $"must be {AdUnitIdLength} lowercase hexadecimal digits, not \"{RewardedAdUnitId}\"");
        return NetworkSettings("", "").Validate();
    }

    /// <summary>The first tuning value out of its range, or null.</summary>
    private (string Field, string Message)? TuningOutOfRange()
    {
        foreach (var (field, range, get, _) in s_tuning)
        {
            double value = get(this);
            if (!range.Contains(value))
                return (field, FieldCheck.Outside(DataRange.Shown(value), range));
        }
        return null;
    }

    /// <summary>Puts every tuning value that is out of range back to its default; one line for each, placed by <paramref name="where"/>.</summary>
    private string[] CorrectTuning(Func<string, string> where)
    {
        var corrections = new List<string>();
        foreach (var (field, range, get, reset) in s_tuning)
        {
            double value = get(this);
            if (range.Contains(value))
                continue;
            reset(this);
            corrections.Add($"{where(field)}, field '{field}': {FieldCheck.Outside(DataRange.Shown(value), range)}; using the default {DataRange.Shown(get(this))}");
        }
        return corrections.ToArray();
    }

    private static string BadCharacterNote(string? key)
    {
        if (key is null)
            return "";
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                return $", with a character that is not allowed at position {i + 1}";
        }
        return "";
    }

    // Through the resource store (the lint) the shipped file is held to every range; at run time Read corrects instead.
    void IAssetLoaded.OnLoaded(AssetLoadContext context)
    {
        if ((TuningOutOfRange() ?? Check()) is { } problem)
            throw context.Fail(problem.Field, problem.Message);
    }

    private static AdsConfiguration Unavailable(string problem) => new() { Problem = problem };

    private static JsonObject ReadObject(string file, Dictionary<string, byte[]> texts)
    {
        var read = DataFile.Read(file, MaxFileBytes);
        if (!read.IsRead)
            throw new ConfigurationException($"{file} cannot be read: {read.Problem}");
        byte[] bytes = read.Bytes;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(bytes, documentOptions: s_documentOptions);
        }
        catch (JsonException e)
        {
            throw new ConfigurationException($"{file}, line {(e.LineNumber ?? 0) + 1}: {CleanMessage(e.Message)}");
        }
        texts[file] = bytes;
        return node as JsonObject ?? throw new ConfigurationException($"{file} must hold one JSON object");
    }

    private static string CleanMessage(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd(' ', '|') : message;
    }

    private sealed class ConfigurationException(string message) : Exception(message);
}

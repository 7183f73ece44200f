using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Varnholt.Engine;

/// <summary>A data asset read from JSON: shared, read-only data that clones keep by reference.</summary>
public abstract class DataAsset : IAsset
{
    /// <summary>The resource path it was loaded from.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string AssetPath { get; internal set; } = "";
}

/// <summary>Implemented by assets that resolve references or check their values after loading.</summary>
public interface IAssetLoaded
{
    /// <summary>
    /// Called once, right after the asset is read and cached: resolve references to other assets, check ranges, and
    /// throw <see cref="AssetLoadContext.Fail"/> to reject it.
    /// </summary>
    void OnLoaded(AssetLoadContext context);
}

/// <summary>What an asset sees while it finishes loading.</summary>
public sealed class AssetLoadContext
{
    private readonly byte[]? _json;

    internal AssetLoadContext(ResourceStore store, string path, string file, byte[]? json)
    {
        Store = store;
        Path = path;
        File = file;
        _json = json;
    }

    /// <summary>The store the asset was read from, for loading what it refers to.</summary>
    public ResourceStore Store { get; }

    /// <summary>The asset's resource path ("Levels/Level 01").</summary>
    public string Path { get; }

    /// <summary>The file as shown in messages ("Resources/Levels/Level 01.json").</summary>
    public string File { get; }

    /// <summary>Rejects the asset: an error naming the file, the line of <paramref name="field"/> and the field.</summary>
    public AssetLoadException Fail(string field, string message) =>
        new(File, _json is null ? null : JsonLocator.FindLine(_json, field), field, message);
}

/// <summary>A missing or broken asset: names the file, and for JSON the line and the field.</summary>
public sealed class AssetLoadException(string file, long? line, string? field, string message)
    : Exception(Format(file, line, field, message))
{
    /// <summary>The file as shown to the player, relative to the game's folder.</summary>
    public string File { get; } = file;

    /// <summary>The 1-based line of the fault in the file, when it is known.</summary>
    public long? Line { get; } = line;

    /// <summary>The field at fault as a JSON path ("enemies[2].health"); null or empty for the whole file.</summary>
    public string? Field { get; } = field;

    /// <summary>What is wrong, without the file, line and field that the message adds.</summary>
    public string Reason { get; } = message;

    private static string Format(string file, long? line, string? field, string message)
    {
        var sb = new StringBuilder(file);
        if (line is not null)
            sb.Append(", line ").Append(line.Value);
        if (!string.IsNullOrEmpty(field))
            sb.Append(", field '").Append(field).Append('\'');
        sb.Append(": ").Append(message);
        return sb.ToString();
    }
}

/// <summary>
/// Assets by path: JSON data assets from the Resources folder (path "Levels/Level 01" is the file
/// "Resources/Levels/Level 01.json"), templates built in code and registered under a path, and other registered assets
/// (sprites). Each asset is loaded once and shared. A folder lists its assets in the ordinal order of their paths.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<Type, JsonTypeInfo> _jsonTypes = new();
    private readonly Dictionary<string, Func<ResourceStore, GameObject>> _templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _jsonCache = new(StringComparer.Ordinal);

    /// <summary>
    /// A store over the JSON files under <paramref name="rootDirectory"/>; nothing is read until it is asked for.
    /// </summary>
    public ResourceStore(string rootDirectory) => RootDirectory = Path.GetFullPath(rootDirectory);

    /// <summary>The full path of the Resources folder the JSON files are read from.</summary>
    public string RootDirectory { get; }

    /// <summary>Makes JSON files loadable as <typeparamref name="T"/> (source-generated type information).</summary>
    public void RegisterJsonType<T>(JsonTypeInfo<T> info) where T : class => _jsonTypes[typeof(T)] = info;

    /// <summary>Registers a template built in code on first use.</summary>
    public void RegisterTemplate(string path, Func<ResourceStore, GameObject> build)
    {
        _templateBuilders[Normalize(path)] = build;
        _templates.Remove(Normalize(path));
    }

    /// <summary>Registers a ready asset (a sprite, a controller) under a path.</summary>
    public void Register(string path, object asset) => _assets[Normalize(path)] = asset ?? throw new ArgumentNullException(nameof(asset));

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>
    /// Whether something (a registered asset, a template or a JSON file) is at <paramref name="path"/>; may build the
    /// template to find out.
    /// </summary>
    public bool Exists(string path) => TryLoad<object>(path) is not null || File.Exists(JsonFile(Normalize(path)));

    /// <summary>The asset at <paramref name="path"/>; an <see cref="AssetLoadException"/> when there is none of that type.</summary>
    public T Load<T>(string path) where T : class =>
        TryLoad<T>(path) ?? throw new AssetLoadException(Describe(Normalize(path)), null, null, $"no {typeof(T).Name} at resource path \"{path}\"");

    /// <summary>
    /// The asset of type T at <paramref name="path"/>, or null when there is none; a JSON file that is there but broken
    /// still throws <see cref="AssetLoadException"/>.
    /// </summary>
    public T? TryLoad<T>(string path) where T : class
    {
        path = Normalize(path);
        if (_assets.TryGetValue(path, out var asset) && asset is T a)
            return a;
        if (TryTemplate(path, out var template))
        {
            if (template is T t)
                return t;
            var c = template.GetComponent<T>();
            if (c is not null)
                return c;
        }
        if (_jsonTypes.ContainsKey(typeof(T)) && File.Exists(JsonFile(path)))
            return (T)LoadJson(typeof(T), path);
        return null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> under <paramref name="folder"/> (subfolders included), in ordinal order of their paths.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        string prefix = folder.Length == 0 ? "" : folder + "/";
        var found = new SortedDictionary<string, T>(StringComparer.Ordinal);
        foreach (var (path, asset) in _assets)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && asset is T t)
                found[path] = t;
        }
        foreach (var path in _templateBuilders.Keys.ToArray())
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal) || !TryTemplate(path, out var template))
                continue;
            if (template is T t)
                found[path] = t;
            else if (template.GetComponent<T>() is { } c)
                found[path] = c;
        }
        if (_jsonTypes.ContainsKey(typeof(T)))
        {
            string dir = Path.Combine(RootDirectory, folder);
            if (Directory.Exists(dir))
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
                {
                    string rel = Path.GetRelativePath(RootDirectory, file).Replace('\\', '/');
                    string path = rel[..^".json".Length];
                    found[path] = (T)LoadJson(typeof(T), path);
                }
            }
        }
        return found.Values.ToArray();
    }

    private bool TryTemplate(string path, out GameObject template)
    {
        if (_templates.TryGetValue(path, out template!) && EngineObject.IsAlive(template))
            return true;
        if (!_templateBuilders.TryGetValue(path, out var build))
            return false;
        template = build(this);
        if (!template.IsTemplate)
            throw new InvalidOperationException($"the builder of \"{path}\" made a scene object; templates are made with GameObject.CreateTemplate");
        _templates[path] = template;
        return true;
    }

    private string JsonFile(string path) => Path.Combine(RootDirectory, path + ".json");

    private string Describe(string path) => Path.GetRelativePath(Path.GetDirectoryName(RootDirectory) ?? RootDirectory, JsonFile(path));

    private object LoadJson(Type type, string path)
    {
        if (_jsonCache.TryGetValue(path, out var cached))
            return cached;
        string file = JsonFile(path);
        string shown = Describe(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(shown, null, null, $"cannot be read: {ex.Message}");
        }
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(bytes, _jsonTypes[type]);
        }
        catch (JsonException ex)
        {
            string field = ex.Path is null or "$" ? "" : ex.Path.TrimStart('$', '.');
            throw new AssetLoadException(shown, ex.LineNumber + 1, field, CleanMessage(ex.Message));
        }
        if (value is null)
            throw new AssetLoadException(shown, 1, null, "the file holds null instead of an object");
        if (value is DataAsset da)
            da.AssetPath = path;
        // Cached before the hook so that assets referring to each other resolve.
        _jsonCache[path] = value;
        try
        {
            if (value is IAssetLoaded hook)
                hook.OnLoaded(new AssetLoadContext(this, path, shown, bytes));
        }
        catch
        {
            _jsonCache.Remove(path);
            throw;
        }
        return value;
    }

    private static string CleanMessage(string message)
    {
        // The serializer appends its own "Path: ... | LineNumber: ..." tail; the exception already says where.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}

/// <summary>Finds the line of a field (a path such as "enemies[2].health") in a JSON document.</summary>
public static class JsonLocator
{
    /// <summary>
    /// The 1-based line of <paramref name="fieldPath"/> ("keys[2].time") in <paramref name="json"/>; null when the
    /// field is not there or the document is broken.
    /// </summary>
    public static long? FindLine(ReadOnlySpan<byte> json, string fieldPath)
    {
        var target = fieldPath.TrimStart('$', '.');
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var stack = new List<string>();
        var index = new List<int>();
        string? pendingName = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pendingName = reader.GetString();
                        if (Current(stack, pendingName) == target)
                            return LineOf(json, reader.TokenStartIndex);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        string seg = NextSegment(stack, index, ref pendingName);
                        stack.Add(seg);
                        index.Add(reader.TokenType == JsonTokenType.StartArray ? 0 : -1);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        index.RemoveAt(index.Count - 1);
                        if (index.Count > 0 && index[^1] >= 0)
                            index[^1]++;
                        break;
                    default:
                        if (pendingName is null && index.Count > 0 && index[^1] >= 0)
                        {
                            if (Join(stack) + "[" + index[^1] + "]" == target)
                                return LineOf(json, reader.TokenStartIndex);
                            index[^1]++;
                        }
                        pendingName = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // A broken document: no line for the field.
        }
        return null;
    }

    private static string NextSegment(List<string> stack, List<int> index, ref string? pendingName)
    {
        string seg;
        if (pendingName is not null)
            seg = (stack.Count > 0 && Join(stack).Length > 0 ? "." : "") + pendingName;
        else if (index.Count > 0 && index[^1] >= 0)
            seg = "[" + index[^1] + "]";
        else
            seg = "";
        pendingName = null;
        return seg;
    }

    private static string Join(List<string> stack) => string.Concat(stack);

    private static string Current(List<string> stack, string? name)
    {
        string prefix = Join(stack);
        return prefix.Length == 0 ? name ?? "" : prefix + "." + name;
    }

    private static long LineOf(ReadOnlySpan<byte> json, long offset)
    {
        long line = 1;
        for (int i = 0; i < offset && i < json.Length; i++)
        {
            if (json[i] == (byte)'\n')
                line++;
        }
        return line;
    }
}

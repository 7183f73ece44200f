namespace Varnholt.Engine;

/// <summary>
/// The application: its per-user data folder (created on first use), files within it, and the pause and quit state.
/// The data folder is the given directory, or XDG data home + "Varnholt/Arena" on Linux (~/.local/share/Varnholt/Arena),
/// or the platform's local application data + "Varnholt/Arena" elsewhere.
/// </summary>
public sealed class AppEnvironment
{
    private readonly World _world;
    private bool _ensured;

    internal AppEnvironment(World world, string? dataDirectory)
    {
        _world = world;
        DataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDirectory ?? DefaultDataPath()));
    }

    /// <summary>The data folder, without a trailing separator.</summary>
    public string DataPath { get; }

    /// <summary>Why nothing is written to the data folder in this run (it cannot be used), or null when it may be.</summary>
    public string? WithoutSaving { get; internal init; }

    public bool IsPaused { get; internal set; }

    public bool QuitRequested { get; internal set; }

    /// <summary>Frame rate the game asks for; −1 means the platform default. The desktop loop paces itself by it.</summary>
    public int TargetFrameRate
    {
        get => _world.Screen.TargetFrameRate;
        set => _world.Screen.TargetFrameRate = value;
    }

    public static string DefaultDataPath()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(root, "Varnholt", "Arena");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Varnholt", "Arena");
    }

    /// <summary>Creates the data folder if it does not exist yet.</summary>
    public void EnsureDataFolder()
    {
        if (WithoutSaving is not null)
            throw new IOException(WithoutSaving);
        if (_ensured)
            return;
        Directory.CreateDirectory(DataPath);
        _ensured = true;
    }

    /// <summary>The full path of a file in the data folder. Names that would leave the folder are refused.</summary>
    public string PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(['/', '\\']) >= 0 || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return Path.Combine(DataPath, fileName);
    }

    public bool FileExists(string fileName) => File.Exists(PathOf(fileName));

    public FileStream CreateFile(string fileName)
    {
        EnsureDataFolder();
        return new FileStream(PathOf(fileName), FileMode.Create, FileAccess.Write, FileShare.None);
    }

    public FileStream OpenFile(string fileName) => new(PathOf(fileName), FileMode.Open, FileAccess.Read, FileShare.Read);
}

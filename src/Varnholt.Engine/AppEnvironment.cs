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

    /// <summary>
    /// Whether the host reports the application as paused (minimised, in the background), through
    /// <see cref="World.SetApplicationPaused"/>. Game time is held separately, by <see cref="Time.Pause"/>.
    /// </summary>
    public bool IsPaused { get; internal set; }

    /// <summary>Set once <see cref="World.Quit"/> has run; the host ends its frame loop when it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Frame rate the game asks for; −1 means the platform default. The desktop loop paces itself by it.</summary>
    public int TargetFrameRate
    {
        get => _world.Screen.TargetFrameRate;
        set => _world.Screen.TargetFrameRate = value;
    }

    /// <summary>
    /// The per-user data folder of this platform, whether or not it exists yet; what a world uses without a data
    /// directory of its own.
    /// </summary>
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

    /// <summary>
    /// Whether <paramref name="fileName"/> exists in the data folder; a name that would leave the folder throws.
    /// </summary>
    public bool FileExists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>
    /// Creates (or empties) <paramref name="fileName"/> in the data folder for writing, making the folder first; throws
    /// when the run is <see cref="WithoutSaving"/>.
    /// </summary>
    public FileStream CreateFile(string fileName)
    {
        EnsureDataFolder();
        return new FileStream(PathOf(fileName), FileMode.Create, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// Opens an existing <paramref name="fileName"/> in the data folder for reading; others may read it meanwhile.
    /// </summary>
    public FileStream OpenFile(string fileName) => new(PathOf(fileName), FileMode.Open, FileAccess.Read, FileShare.Read);
}

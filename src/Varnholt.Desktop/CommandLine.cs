/*
 * Turns the argument array into one immutable LaunchOptions record, or into a single line saying
 * what is wrong. TryParse walks the arguments once and replaces the record with an updated copy
 * for each option it recognises. Options that take a value go through TryValue, or TryInt for
 * whole numbers, and both move the shared index past the value they consume. When the walk is
 * done, TryParse checks combinations of options, so the order in which they were typed does not
 * matter. The first problem found ends the parse, and callers should use the options only when it
 * returns true.
 */
using System.Globalization;

namespace Varnholt.Desktop;

/// <summary>The executable's options.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Flags stay false and nullable values stay null until their option is seen. Null therefore
    /// means "not given", which the combination checks in TryParse rely on and which keeps a given
    /// 0 or "off" distinct from no choice.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    /// <summary>
    /// Wider than what the command line can supply: TryParse reads the number as an int, so a
    /// parsed value lies between 1 and 2147483647.
    /// </summary>
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool ShowSave { get; init; }
    public bool Bench { get; init; }
    public bool Balance { get; init; }
    public int? Seeds { get; init; }
    public int? Jobs { get; init; }
    /// <summary>
    /// Set by an option that the usage text does not list.
    /// </summary>
    public bool BalanceWorker { get; init; }
    public Scenario? Scenario { get; init; }
    public bool BenchWindow { get; init; }
    public bool FirstFrameStamp { get; init; }
    public string? GeometryDump { get; init; }

    /// <summary>Window size for this run, in screen points; none keeps the saved or fitted size.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>UI scale for this run, instead of the saved setting.</summary>
    public float? UiScale { get; init; }

    /// <summary>Edge smoothing on or off for this run, instead of the saved setting (also for --bench-window).</summary>
    public bool? SmoothEdges { get; init; }

    /// <summary>With a scenario: where to write the layout of its first drawn frame.</summary>
    public string? LayoutReport { get; init; }

    /// <summary>Set when the data folder cannot be used: why, for the player; nothing is written there.</summary>
    public string? WithoutSaving { get; init; }
}

/// <summary>Parses the command line; a bad option is one clear line for standard error.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in TryParse, so a new option or scenario name has to be added
    /// here as well. The indentation of the closing quotes is stripped from each line, so moving
    /// them shifts the printed text.
    /// </summary>
    public const string Usage = """
        Varnholt Arena

        Usage: Varnholt.Desktop [options]

          --data-dir DIR     folder for the save, settings, logs, analytics and remote configuration
          --seed N           seed of the shared random generator (default: from the clock)
          --headless         no window; fixed 1/60 s steps as fast as the machine allows
          --autoplay         the built-in player plays (in the window, or headless)
          --levels N         with --autoplay: stop after N level results (won or lost)
          --frames N         quit after N frames
          --screenshot FILE  with a window: save a PNG of the last frame before quitting
          --show-save        print the save file as JSON and exit (0 ok, 1 no save, 3 corrupt)
          --bench            print the performance figures and exit
          --bench-window     open a 1280x720 window, draw a busy wave and print the frame-time figures
          --scenario NAME    with a window: open on a situation of play (start, midwave, checkpoint,
                             checkpoint-hint, boss-hint, win, fail, title, hint, controls, confirm-quit,
                             speed, ad)
          --window WxH       window size for this run, e.g. 1280x720
          --ui-scale S       UI scale for this run (0.75 to 2)
          --smooth-edges X   edge smoothing on or off for this run (and for --bench-window)
          --layout-report F  with --scenario: write the window, the HUD's rectangles and the actors' heights as JSON lines
          --balance          play the authored levels with several policies and print the table
          --seeds N          with --balance: seeds per level and policy (default 10)
          --jobs N           with --balance: worker processes (default half the processors, at most 8; 1 plays in this one)
          --geometry-dump FILE  with --bench-window: write the last measured frame's merged geometry (for the bare peer)
          --first-frame-stamp  print when the first frame was shown, on the monotonic clock (for start-up timing)
          --version          print the version and exit
          --help             show this text
        """;

    /// <summary>
    /// Returns false with a non-empty error at the first bad argument; options then holds only what
    /// was read before it. Repeating an option is allowed and the last value wins, so "--seed 1
    /// --seed 2" gives seed 2. An empty array succeeds with the defaults.
    /// </summary>
    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                // Help does not end the parse: later arguments are still read and checked, so
                // "--help --nonsense" is reported as an unknown option.
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--first-frame-stamp":
                    options = options with { FirstFrameStamp = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--show-save":
                    options = options with { ShowSave = true };
                    break;
                case "--bench":
                    options = options with { Bench = true };
                    break;
                case "--balance":
                    options = options with { Balance = true };
                    break;
                // The spelling comes from the constant in BalanceWorkers and is not repeated here.
                // A case label needs a compile-time constant, so it has to remain a const.
                case Balance.BalanceWorkers.WorkerOption:
                    options = options with { BalanceWorker = true };
                    break;
                case "--bench-window":
                    options = options with { BenchWindow = true };
                    break;
                case "--scenario":
                    if (!TryValue(args, ref i, out var name, out error))
                        return false;
                    // An unknown name is answered with the list from Scenarios.Names, which need
                    // not be kept in step by hand as the usage text must.
                    if (!Scenarios.TryParse(name, out var scenario))
                    {
                        error = $"unknown scenario '{name}' (one of {Scenarios.Names})";
                        return false;
                    }
                    options = options with { Scenario = scenario };
                    break;
                case "--window":
                    if (!TryValue(args, ref i, out var size, out error))
                        return false;
                    if (!TryWindowSize(size, out var window))
                    {
                        // The limits in the message are the same constants that TryWindowSize
                        // tests, so the advice follows any change to them. Malformed text and a
                        // size out of range share this message.
                        error = $"option '--window' needs a size WxH from {Settings.DesktopSettings.MinWindowWidth}x{Settings.DesktopSettings.MinWindowHeight} to {Settings.DesktopSettings.MaxWindowSize}x{Settings.DesktopSettings.MaxWindowSize}, not '{size}'";
                        return false;
                    }
                    options = options with { Window = window };
                    break;
                case "--ui-scale":
                    if (!TryValue(args, ref i, out var scaleText, out error))
                        return false;
                    // The invariant culture makes the point the decimal separator on any machine.
                    // The range test is written as a negated "inside" because "NaN" parses as a
                    // float and fails both comparisons; testing for "below or above" would let it
                    // through.
                    if (!float.TryParse(scaleText, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale)
                        || !(scale >= Settings.DesktopSettings.MinUiScale && scale <= Settings.DesktopSettings.MaxUiScale))
                    {
                        // Formatted with the invariant culture too, so the limits are printed with
                        // the decimal point that the parser accepts.
                        error = string.Create(CultureInfo.InvariantCulture,
                            $"option '--ui-scale' needs a scale from {Settings.DesktopSettings.MinUiScale} to {Settings.DesktopSettings.MaxUiScale}, not '{scaleText}'");
                        return false;
                    }
                    options = options with { UiScale = scale };
                    break;
                case "--smooth-edges":
                    if (!TryValue(args, ref i, out var onOff, out error))
                        return false;
                    // The match is exact and case-sensitive: "On", "true" and "1" are refused.
                    if (onOff is not ("on" or "off"))
                    {
                        error = $"option '--smooth-edges' needs on or off, not '{onOff}'";
                        return false;
                    }
                    options = options with { SmoothEdges = onOff == "on" };
                    break;
                case "--layout-report":
                    if (!TryValue(args, ref i, out var report, out error))
                        return false;
                    // Uses the same file check as --screenshot, with only the description of the
                    // expected file changed.
                    if (ScreenshotProblem(report, "a JSON-lines file") is { } reportProblem)
                    {
                        error = $"option '--layout-report': {reportProblem}";
                        return false;
                    }
                    options = options with { LayoutReport = report };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir, out error))
                        return false;
                    // Only the form of the path is checked. The folder may be missing at this
                    // point, since DataFolderLock.Acquire creates it, whereas the files for
                    // --screenshot and --layout-report need an existing folder.
                    if (!IsUsablePath(dir))
                    {
                        error = $"option '--data-dir' needs the path of a folder, not '{dir}'";
                        return false;
                    }
                    options = options with { DataDirectory = dir };
                    break;
                case "--geometry-dump":
                    if (!TryValue(args, ref i, out var dump, out error))
                        return false;
                    options = options with { GeometryDump = dump };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var file, out error))
                        return false;
                    if (ScreenshotProblem(file) is { } problem)
                    {
                        error = $"option '--screenshot': {problem}";
                        return false;
                    }
                    options = options with { Screenshot = file };
                    break;
                case "--seed":
                    // The minimum is int.MinValue, so negative seeds are accepted. "--seed -5"
                    // works because TryValue refuses only values that begin with two dashes.
                    if (!TryInt(args, ref i, int.MinValue, out int seed, out error))
                        return false;
                    options = options with { Seed = seed };
                    break;
                case "--levels":
                    // A minimum of 1 refuses 0 and negative counts here, so code that reads a
                    // non-null value can rely on at least one.
                    if (!TryInt(args, ref i, 1, out int levels, out error))
                        return false;
                    options = options with { Levels = levels };
                    break;
                case "--seeds":
                    if (!TryInt(args, ref i, 1, out int seeds, out error))
                        return false;
                    options = options with { Seeds = seeds };
                    break;
                case "--jobs":
                    if (!TryInt(args, ref i, 1, out int jobs, out error))
                        return false;
                    options = options with { Jobs = jobs };
                    break;
                case "--frames":
                    if (!TryInt(args, ref i, 1, out int frames, out error))
                        return false;
                    options = options with { Frames = frames };
                    break;
                // Anything that is not an option name lands here, including a stray value: in
                // "--headless 5" the 5 is reported as unknown.
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return false;
            }
        }
        // The combination checks wait for the end of the loop because either option may come
        // first: "--headless --screenshot a.png" and the reverse order fail alike. Only the first
        // conflict is reported, in the order of these tests.
        if (options.Screenshot is not null && options.Headless)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return false;
        }
        if (options.Scenario is not null && options.Headless)
        {
            error = "--scenario sets up a window run; it cannot be combined with --headless";
            return false;
        }
        if (options.GeometryDump is not null && !options.BenchWindow)
        {
            error = "--geometry-dump writes the window bench's last frame; it needs --bench-window";
            return false;
        }
        if (options.FirstFrameStamp && options.Headless)
        {
            error = "--first-frame-stamp times a window's first frame; it cannot be combined with --headless";
            return false;
        }
        if (options.BenchWindow && options.Headless)
        {
            error = "--bench-window needs a window; it cannot be combined with --headless";
            return false;
        }
        // The report describes the first frame of a scenario, so without one there would be
        // nothing to write.
        if (options.LayoutReport is not null && options.Scenario is null)
        {
            error = "--layout-report reports a scenario's first frame; give --scenario NAME too";
            return false;
        }
        if (options.Levels is not null && !options.Autoplay)
        {
            error = "--levels only makes sense with --autoplay";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Refuses empty or blank text and an embedded NUL character. It does not touch the disk, so a
    /// path that passes may still not exist.
    /// </summary>
    private static bool IsUsablePath(string path) =>
        !string.IsNullOrWhiteSpace(path) && !path.Contains('\0', StringComparison.Ordinal);

    // Checked before the run, so a long run does not end in a failed write; the folder must be there already.
    private static string? ScreenshotProblem(string file, string kind = "a PNG file")
    {
        // Has to come first, because Path.GetFullPath throws on an empty path or one containing
        // NUL. Null is the good result of this method; any text is the reason for refusal.
        if (!IsUsablePath(file))
            return $"needs the path of {kind}, not '{file}'";
        // A relative path is resolved against the current directory, so a bare "shot.png" is
        // checked against that folder and the messages show the full location.
        string full = Path.GetFullPath(file);
        if (Directory.Exists(full))
            return $"{full} is a folder, not a file";
        // GetDirectoryName gives null for a root, hence the null test before the folder is looked
        // up. An existing file at the path is not a problem.
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return $"the folder {folder} does not exist (it is not created)";
        return null;
    }

    /// <summary>
    /// On success i is left on the value, so the loop's own i++ moves to the next option. With
    /// "--seed 42 --headless", i goes from 0 to 1 here and the loop continues at 2. On failure i
    /// still points at the option.
    /// </summary>
    private static bool TryValue(string[] args, ref int i, out string value, out string error)
    {
        error = "";
        value = "";
        // A following argument that starts with "--" counts as a missing value, so "--screenshot
        // --headless" is reported instead of saving to a file called "--headless". A file really
        // named that way can be given as "./--headless".
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"option '{args[i]}' needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Splits at the first x of either case: "1280x720" has it at index 4, giving 1280 and 720.
    /// Both limits are inclusive, and size stays (0, 0) when the result is false.
    /// </summary>
    private static bool TryWindowSize(string text, out (int Width, int Height) size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        // An index of -1 (no separator) or 0 (no width) fails before the slices are taken.
        // NumberStyles.None admits digits only, so "+1280x720", "1280 x 720", "1280x" and
        // "1280x720x2" are all refused, as is a number too large for an int.
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            return false;
        if (w < Settings.DesktopSettings.MinWindowWidth || h < Settings.DesktopSettings.MinWindowHeight
            || w > Settings.DesktopSettings.MaxWindowSize || h > Settings.DesktopSettings.MaxWindowSize)
            return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Reads the value after args[i] as an int no smaller than min, which is inclusive. TryValue
    /// has already written the error when the value is missing; the message here covers the rest.
    /// </summary>
    private static bool TryInt(string[] args, ref int i, int min, out int value, out string error)
    {
        value = 0;
        // Taken before TryValue moves i; afterwards args[i] is the value, and the message would
        // name that instead of the option.
        string name = args[i];
        if (!TryValue(args, ref i, out var text, out error))
            return false;
        // Text that is not a whole number, a value beyond the int range and one below min all fail
        // here. "--levels 0" parses but is less than 1, so it gets the "at least 1" message.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min)
        {
            // With int.MinValue as the minimum there is no useful bound to name, so the message
            // leaves it out.
            error = min > int.MinValue
                ? $"option '{name}' needs a whole number of at least {min}, not '{text}'"
                : $"option '{name}' needs a whole number, not '{text}'";
            return false;
        }
        return true;
    }
}

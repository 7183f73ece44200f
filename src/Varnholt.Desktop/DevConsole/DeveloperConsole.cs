using System.Text;
using Raylib_cs;
using Varnholt.Engine;

namespace Varnholt.Desktop.DevConsole;

/// <summary>
/// The in-game developer console: opened and closed with ` or F1, shows the recent log in its rich-text colours and runs
/// the developer commands (listed when it is first opened) plus "help" and "clear".
/// </summary>
public sealed class DeveloperConsole
{
    public const int MaxInputLength = 120;
    private const int MaxHistory = 32;

    private readonly char[] _input = new char[MaxInputLength];
    private readonly List<string> _history = new();
    private readonly ConsoleView _view = new();
    private int _inputLength;
    private int _historyIndex;
    private long _clearedAt;
    private int _scroll;

    private readonly Lazy<DeveloperCommandRegistry> _commands;

    public DeveloperConsole(DeveloperCommandRegistry commands) => _commands = new Lazy<DeveloperCommandRegistry>(commands);

    /// <param name="commands">Builds the command list; called when the console is first opened or used.</param>
    public DeveloperConsole(Func<DeveloperCommandRegistry> commands) =>
        _commands = new Lazy<DeveloperCommandRegistry>(commands, LazyThreadSafetyMode.None);

    /// <summary>
    /// A console with the game's commands, listed when it is first opened (not at start-up, which it would only slow);
    /// misuses of the attribute are logged then.
    /// </summary>
    public static DeveloperConsole Create(Log log) => new(() =>
    {
        var registry = GameCommands();
        foreach (string problem in registry.Problems)
            log.Warning(problem);
        return registry;
    });

    /// <summary>The component types of the game that offer developer commands.</summary>
    public static DeveloperCommandRegistry GameCommands() => new DeveloperCommandRegistry.Builder()
        .Add<Varnholt.Core.GameManager>()
        .Add<Varnholt.Combat.Hero>()
        .Build();

    public DeveloperCommandRegistry Commands => _commands.Value;

    /// <summary>While open the console takes the keyboard: the game should not see key presses.</summary>
    public bool IsOpen { get; private set; }

    public ReadOnlySpan<char> Input => _input.AsSpan(0, _inputLength);

    /// <summary>Log lines since the last "clear", i.e. the lines the console shows (it may need to scroll).</summary>
    public int ShownLineCount(LogBuffer log) => (int)Math.Min(log.Count, log.Version - _clearedAt);

    /// <summary>Lines scrolled back from the newest.</summary>
    public int Scroll => _scroll;

    public void Toggle()
    {
        IsOpen = !IsOpen;
        if (IsOpen)
            _ = Commands;
    }

    public void Close() => IsOpen = false;

    // ---- editing ----

    public void Type(int codepoint)
    {
        // The toggle key also arrives as a character; control characters never belong in a command.
        if (codepoint is '`' or < 32 or 127 || !Rune.IsValid(codepoint))
            return;
        Span<char> chars = stackalloc char[2];
        int n = new Rune(codepoint).EncodeToUtf16(chars);
        if (_inputLength + n > MaxInputLength)
            return;
        chars[..n].CopyTo(_input.AsSpan(_inputLength));
        _inputLength += n;
        _view.InputChanged();
    }

    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            Type(rune.Value);
    }

    public void Backspace()
    {
        if (_inputLength == 0)
            return;
        _inputLength -= _inputLength >= 2 && char.IsSurrogatePair(_input[_inputLength - 2], _input[_inputLength - 1]) ? 2 : 1;
        _view.InputChanged();
    }

    public void ClearInput()
    {
        _inputLength = 0;
        _view.InputChanged();
    }

    /// <summary>Steps back (−1) or forward (+1) through the lines entered before.</summary>
    public void BrowseHistory(int direction)
    {
        if (_history.Count == 0)
            return;
        _historyIndex = Math.Clamp(_historyIndex + direction, 0, _history.Count);
        SetInput(_historyIndex < _history.Count ? _history[_historyIndex] : "");
    }

    /// <summary>Completes the input to the one command (or built-in) it is the start of.</summary>
    public void Complete()
    {
        var typed = Input.TrimStart();
        if (typed.IsEmpty)
            return;
        string? only = null;
        int matches = 0;
        foreach (string builtIn in DeveloperCommandRegistry.BuiltIns)
            Consider(builtIn, typed, ref only, ref matches);
        foreach (var c in Commands.Commands)
            Consider(c.Label, typed, ref only, ref matches);
        if (matches == 1)
            SetInput(only!);
    }

    public void ScrollBy(int lines, LogBuffer log) =>
        _scroll = Math.Clamp(_scroll + lines, 0, Math.Max(0, ShownLineCount(log) - 1));

    /// <summary>Runs the typed line and remembers it for the history.</summary>
    public CommandOutcome Submit(World world)
    {
        string line = new string(Input).Trim();
        ClearInput();
        if (line.Length > 0 && (_history.Count == 0 || _history[^1] != line))
        {
            _history.Add(line);
            if (_history.Count > MaxHistory)
                _history.RemoveAt(0);
        }
        _historyIndex = _history.Count;
        _scroll = 0;
        return Execute(line, world);
    }

    // ---- running ----

    /// <summary>
    /// Runs one line: a built-in, or the developer command of exactly that label (letter case and surrounding blanks do
    /// not matter) on the first live component of its type. The line, the result and any error go to the world's log.
    /// </summary>
    public CommandOutcome Execute(string line, World world)
    {
        var log = world.Log;
        line = line.Trim();
        if (line.Length == 0)
            return CommandOutcome.Empty;
        log.Info("<color=#8fd3ff>> " + line + "</color>");
        if (line.Equals("help", StringComparison.OrdinalIgnoreCase))
        {
            ListCommands(log);
            return CommandOutcome.BuiltIn;
        }
        if (line.Equals("clear", StringComparison.OrdinalIgnoreCase))
        {
            _clearedAt = log.Recent.Version;
            _scroll = 0;
            return CommandOutcome.BuiltIn;
        }
        var command = Commands.Find(line);
        if (command is null)
        {
            log.Warning($"Unknown command '{line}'. Type 'help' to list the commands.");
            return CommandOutcome.Unknown;
        }
        var target = command.FindTarget(world);
        if (target is null)
        {
            log.Warning($"'{command.Label}' runs on a {command.ComponentType.Name}, and there is no active one in the scene.");
            return CommandOutcome.NoTarget;
        }
        object? result;
        try
        {
            result = command.Invoke(target);
        }
        catch (Exception ex)
        {
            log.Error($"'{command.Label}' failed: {ex.GetType().Name}: {ex.Message}");
            return CommandOutcome.Failed;
        }
        log.Info(command.Method.ReturnType == typeof(void)
            ? $"Ran '{command.Label}' on {command.ComponentType.Name} '{target.Name}'."
            : $"'{command.Label}' on {command.ComponentType.Name} '{target.Name}' returned {result ?? "null"}.");
        return CommandOutcome.Ran;
    }

    // ---- window ----

    /// <summary>Reads the keyboard for the console; call once per frame before the game's input is fed.</summary>
    public void Update(World world)
    {
        if (InputFeed.Pressed(KeyboardKey.Grave) || InputFeed.Pressed(KeyboardKey.F1) || (IsOpen && InputFeed.Pressed(KeyboardKey.Escape)))
        {
            Toggle();
            DrainTypedCharacters();
            return;
        }
        if (!IsOpen)
        {
            DrainTypedCharacters();
            return;
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            Type(c);
        if (Repeated(KeyboardKey.Backspace))
            Backspace();
        if (InputFeed.Pressed(KeyboardKey.Enter) || InputFeed.Pressed(KeyboardKey.KpEnter))
            Submit(world);
        if (Repeated(KeyboardKey.Up))
            BrowseHistory(-1);
        if (Repeated(KeyboardKey.Down))
            BrowseHistory(1);
        if (InputFeed.Pressed(KeyboardKey.Tab))
            Complete();
        int wheel = (int)MathF.Round(Raylib.GetMouseWheelMove() * 3f);
        if (Repeated(KeyboardKey.PageUp))
            wheel += 10;
        if (Repeated(KeyboardKey.PageDown))
            wheel -= 10;
        if (wheel != 0)
            ScrollBy(wheel, world.Log.Recent);
    }

    /// <summary>Draws the console over the top of the screen when open; call after the UI, inside the frame's drawing.</summary>
    public void Draw(World world, Font font, int screenWidth, int screenHeight, float scale)
    {
        if (IsOpen)
            _view.Draw(world.Log.Recent, ShownLineCount(world.Log.Recent), _scroll, Input, font, screenWidth, screenHeight, scale);
    }

    private void ListCommands(Log log)
    {
        log.Info("Built-in: help (this list), clear (empties the console). Developer commands:");
        if (Commands.Commands.Count == 0)
            log.Info("  (none)");
        foreach (var c in Commands.Commands)
            log.Info($"  {c.Label}  <color=grey>{c.ComponentType.Name}.{c.Method.Name}</color>");
    }

    private void SetInput(string text)
    {
        ClearInput();
        Type(text);
    }

    private static void Consider(string label, ReadOnlySpan<char> typed, ref string? only, ref int matches)
    {
        if (!label.AsSpan().StartsWith(typed, StringComparison.OrdinalIgnoreCase))
            return;
        matches++;
        only = label;
    }

    private static void DrainTypedCharacters()
    {
        while (Raylib.GetCharPressed() != 0)
        {
        }
    }

    private static bool Repeated(KeyboardKey key) => InputFeed.Pressed(key) || Raylib.IsKeyPressedRepeat(key);
}

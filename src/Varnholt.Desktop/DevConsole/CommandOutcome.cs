namespace Varnholt.Desktop.DevConsole;

/// <summary>What became of one line entered in the developer console.</summary>
public enum CommandOutcome
{
    /// <summary>Blank line: nothing to do.</summary>
    Empty,

    /// <summary>A built-in command (help, clear) ran.</summary>
    BuiltIn,

    /// <summary>A developer command ran on a live component.</summary>
    Ran,

    /// <summary>No command has that name.</summary>
    Unknown,

    /// <summary>The command exists but no live component of its type is in the world.</summary>
    NoTarget,

    /// <summary>The command threw; the error was logged.</summary>
    Failed,
}

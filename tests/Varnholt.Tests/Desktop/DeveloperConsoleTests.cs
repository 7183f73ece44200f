/*
 * Covers the developer console from finding commands to typing them. The registry builder collects
 * methods marked with DeveloperCommand from the types it is given and records a problem for each
 * mark it cannot use. The console looks up a typed line in that registry, runs the method on a
 * live component in the world and logs the result. Three small classes supply good and bad marks,
 * and the tests read outcomes from the returned CommandOutcome, the Pings counter and the world's
 * log.
 */
using Varnholt.Desktop.DevConsole;
using Varnholt.Engine;
using Varnholt.Engine.Testing;

namespace Varnholt.Tests.Desktop;

/// <summary>
/// A component with one command for each way a call can end: no result, a returned value and an
/// exception.
/// </summary>
public sealed class PingTarget : Behaviour
{
    public int Pings;

    [DeveloperCommand("Ping")]
    public void Ping() => Pings++;

    /// <summary>
    /// Returns the new total, so a first call logs "returned 10".
    /// </summary>
    [DeveloperCommand("Add Ten")]
    public int AddTen() => Pings += 10;

    [DeveloperCommand("Boom")]
    public void Boom() => throw new InvalidOperationException("no gold left");
}

/// <summary>
/// Every mark but one here breaks a rule: a parameter, a private method, a static method, a label
/// already used and a built-in name. First is the valid one and keeps the label Twice, which Second
/// then cannot have, as labels are compared without regard to case.
/// </summary>
public sealed class MisusedCommands : Behaviour
{
    [DeveloperCommand("With Arg")]
    public void WithArg(int amount) => _ = amount;

    [DeveloperCommand("Hidden")]
    private void Hidden()
    {
    }

    [DeveloperCommand("Static")]
    public static void StaticOne()
    {
    }

    [DeveloperCommand("Twice")]
    public void First()
    {
    }

    [DeveloperCommand("twice")]
    public void Second()
    {
    }

    [DeveloperCommand("HELP")]
    public void OwnHelp()
    {
    }
}

/// <summary>
/// Does not derive from Behaviour, so there could be no live component to run its command on.
/// </summary>
public sealed class NotAComponent
{
    [DeveloperCommand("Plain")]
    public void Plain()
    {
    }
}

public sealed class DeveloperConsoleTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Knows only PingTarget's commands, which keeps these tests independent of the game's own
    /// list.
    /// </summary>
    private readonly DeveloperConsole _console = new(new DeveloperCommandRegistry.Builder().Add<PingTarget>().Build());

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    /// <summary>
    /// Builds a scene with one PingTarget on an object named "Pinger", a name the log checks rely
    /// on. The step lets the scene take effect before a command looks for its component.
    /// </summary>
    private PingTarget AddTarget()
    {
        PingTarget? target = null;
        _host.LoadScene(s => target = s.CreateObject("Pinger").AddComponent<PingTarget>());
        _host.Step();
        return target!;
    }

    [Fact]
    public void Discovery_FindsPublicParameterlessComponentMethods_AndExplainsEveryOtherMark()
    {
        var registry = new DeveloperCommandRegistry.Builder().Add<PingTarget>().Add<MisusedCommands>().Add<NotAComponent>().Build();

        Assert.Equal(["Add Ten", "Boom", "Ping", "Twice"], registry.Commands.Select(c => c.Label).Order());
        Assert.Equal(typeof(PingTarget), registry.Find("ping")?.ComponentType);
        Assert.Equal(nameof(MisusedCommands.First), registry.Find("TWICE")?.Method.Name);
        string problems = string.Join('\n', registry.Problems);
        foreach (string why in new[] { "With Arg' on MisusedCommands.WithArg is ignored: it takes parameters", "Hidden' on MisusedCommands.Hidden is ignored: it is not public",
            "it is static", "'twice' on MisusedCommands.Second is ignored: the label 'twice' is already taken", "the label 'HELP' is already taken", "NotAComponent is not a component" })
            Assert.Contains(why, problems);
        // Five problems come from MisusedCommands and one from NotAComponent.
        Assert.Equal(6, registry.Problems.Count);
    }

    [Fact]
    public void TheGamesOwnCommands_AreAllListed_WithoutMisuse()
    {
        var registry = DeveloperConsole.GameCommands();
        foreach (string label in new[] { "Increase Level", "+", "0" })
            Assert.Equal(typeof(Varnholt.Core.GameManager), registry.Find(label)?.ComponentType);
        Assert.Empty(registry.Problems);
        // A command marked in the game but left off the list would silently be missing from the console.
        var marked = typeof(Varnholt.Core.GameManager).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(DeveloperCommandAttribute), false))
            .Select(m => m.DeclaringType!.Name + "." + m.Name)
            .Order(StringComparer.Ordinal);
        // Both sides are sorted the same ordinal way because reflection promises no order.
        // DeclaredOnly in the search above lists an inherited command once, under the type that
        // declares it.
        Assert.Equal(marked, registry.Commands.Select(c => c.ComponentType.Name + "." + c.Method.Name).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Case and outer spaces are ignored, but the rest must match in full: "Add  Ten" with two
    /// inner spaces and the prefix "Pin" are both unknown. Finishing a prefix is left to Complete.
    /// </summary>
    [Theory]
    [InlineData("Ping", CommandOutcome.Ran, 1)]
    [InlineData("  ping  ", CommandOutcome.Ran, 1)]
    [InlineData("PING", CommandOutcome.Ran, 1)]
    [InlineData("Add Ten", CommandOutcome.Ran, 10)]
    [InlineData("Add  Ten", CommandOutcome.Unknown, 0)]
    [InlineData("Pin", CommandOutcome.Unknown, 0)]
    [InlineData("   ", CommandOutcome.Empty, 0)]
    [InlineData("help", CommandOutcome.BuiltIn, 0)]
    public void ALine_RunsTheCommandOfExactlyThatName_OnTheLiveComponent(string line, CommandOutcome outcome, int pings)
    {
        var target = AddTarget();
        Assert.Equal(outcome, _console.Execute(line, World));
        Assert.Equal(pings, target.Pings);
    }

    [Fact]
    public void Results_AndMistakes_AreLoggedClearly()
    {
        AddTarget();
        _console.Execute("Pong", World);
        Assert.True(LogText.Has(World.Log, "Unknown command 'Pong'. Type 'help' to list the commands.", LogLevel.Warning));

        _console.Execute("add ten", World);
        Assert.True(LogText.Has(World.Log, "'Add Ten' on PingTarget 'Pinger' returned 10."), LogText.All(World.Log));

        // The exception must not escape Execute, and the log has to name the one the command
        // threw, not a wrapper from the reflection call.
        Assert.Equal(CommandOutcome.Failed, _console.Execute("Boom", World));
        Assert.True(LogText.Has(World.Log, "'Boom' failed: InvalidOperationException: no gold left", LogLevel.Error));

        _console.Execute("help", World);
        foreach (string label in new[] { "Ping", "Add Ten", "Boom" })
            Assert.True(LogText.Has(World.Log, "  " + label + " "), label);
    }

    [Fact]
    public void ACommandWithoutALiveComponent_SaysWhatItNeeds()
    {
        var target = AddTarget();
        // An inactive component has to count as missing, just like the destroyed one further down.
        target.GameObject.SetActive(false);
        Assert.Equal(CommandOutcome.NoTarget, _console.Execute("Ping", World));
        Assert.True(LogText.Has(World.Log, "'Ping' runs on a PingTarget, and there is no active one in the scene."));

        World.Destroy(target.GameObject);
        Assert.Equal(CommandOutcome.NoTarget, _console.Execute("Ping", World));
        Assert.Equal(0, target.Pings);
    }

    [Fact]
    public void Clear_EmptiesTheConsole_ButNotTheLog()
    {
        AddTarget();
        _console.Execute("Ping", World);
        int kept = World.Log.Recent.Count;
        Assert.True(_console.ShownLineCount(World.Log.Recent) >= 2);

        _console.Execute("clear", World);
        Assert.Equal(0, _console.ShownLineCount(World.Log.Recent));
        // The log has grown although the console shows nothing, so clearing only moves the point
        // from which lines are shown.
        Assert.True(World.Log.Recent.Count > kept);

        World.Log.Info("after");
        Assert.Equal(1, _console.ShownLineCount(World.Log.Recent));
    }

    [Fact]
    public void Typing_Editing_Completion_AndHistory_WorkOnTheInputLine()
    {
        var target = AddTarget();
        // The backquote is dropped from typed text, so only "pi" arrives.
        _console.Type("`pi");
        Assert.Equal("pi", _console.Input.ToString());
        // Completion replaces the typed text with the label as declared, capital included.
        _console.Complete();
        Assert.Equal("Ping", _console.Input.ToString());
        Assert.Equal(CommandOutcome.Ran, _console.Submit(World));
        Assert.Equal("", _console.Input.ToString());

        _console.Type("nope!");
        _console.Backspace();
        Assert.Equal("nope", _console.Input.ToString());
        Assert.Equal(CommandOutcome.Unknown, _console.Submit(World));

        // History now holds Ping, then nope. Going back gives nope, then Ping, and stays at the
        // oldest; two steps forward pass nope and end on an empty line.
        _console.BrowseHistory(-1);
        Assert.Equal("nope", _console.Input.ToString());
        _console.BrowseHistory(-1);
        Assert.Equal("Ping", _console.Input.ToString());
        _console.BrowseHistory(-1);
        Assert.Equal("Ping", _console.Input.ToString());
        _console.BrowseHistory(+1);
        _console.BrowseHistory(+1);
        Assert.Equal("", _console.Input.ToString());

        _console.Type("xyz");
        _console.Complete();
        Assert.Equal("xyz", _console.Input.ToString());
        _console.ClearInput();
        // Five characters beyond the limit are dropped, and those before them stay.
        _console.Type(new string('a', DeveloperConsole.MaxInputLength + 5));
        Assert.Equal(DeveloperConsole.MaxInputLength, _console.Input.Length);
        // Ping was submitted once; completing it or recalling it from history must not run it.
        Assert.Equal(1, target.Pings);
    }
}

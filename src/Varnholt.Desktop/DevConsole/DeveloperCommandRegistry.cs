using System.Reflection;
using Varnholt.Engine;

namespace Varnholt.Desktop.DevConsole;

/// <summary>
/// The developer commands: methods marked <see cref="DeveloperCommandAttribute"/> on component types, found by reflection
/// once. Marks the console cannot run (parameters, static or non-public methods, non-components, repeated labels) are
/// listed in <see cref="Problems"/> instead.
/// </summary>
public sealed class DeveloperCommandRegistry
{
    /// <summary>Names the console keeps for itself.</summary>
    public static readonly IReadOnlyList<string> BuiltIns = ["help", "clear"];

    private readonly Dictionary<string, DeveloperCommand> _byLabel;

    private DeveloperCommandRegistry(List<DeveloperCommand> commands, List<string> problems)
    {
        Commands = commands;
        Problems = problems;
        _byLabel = new Dictionary<string, DeveloperCommand>(StringComparer.OrdinalIgnoreCase);
        foreach (var c in commands)
            _byLabel[c.Label] = c;
    }

    public IReadOnlyList<DeveloperCommand> Commands { get; }

    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// Commands of the game and of every other loaded assembly built on the engine. The game's assembly is named
    /// explicitly: it may not have been loaded yet when the console is made.
    /// </summary>
    public static DeveloperCommandRegistry DiscoverLoaded()
    {
        var engine = typeof(Component).Assembly;
        string engineName = engine.GetName().Name!;
        var assemblies = new HashSet<Assembly> { engine, typeof(GameContent).Assembly };
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!a.IsDynamic && Array.Exists(a.GetReferencedAssemblies(), r => r.Name == engineName))
                assemblies.Add(a);
        }
        return Discover(assemblies);
    }

    public static DeveloperCommandRegistry Discover(IEnumerable<Assembly> assemblies)
    {
        var types = new List<Type>();
        foreach (var a in assemblies.OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
            types.AddRange(LoadableTypes(a));
        return Discover(types);
    }

    public static DeveloperCommandRegistry Discover(IEnumerable<Type> types)
    {
        var commands = new List<DeveloperCommand>();
        var problems = new List<string>();
        var taken = new HashSet<string>(BuiltIns, StringComparer.OrdinalIgnoreCase);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            foreach (var method in type.GetMethods(all).OrderBy(m => m.MetadataToken))
            {
                if (!method.IsDefined(typeof(DeveloperCommandAttribute), inherit: false))
                    continue;
                var mark = method.GetCustomAttribute<DeveloperCommandAttribute>()!;
                string where = $"{type.Name}.{method.Name}";
                string label = mark.Label.Trim();
                string? why = label.Length == 0 ? "its label is empty"
                    : !typeof(Component).IsAssignableFrom(type) ? $"{type.Name} is not a component"
                    : type.ContainsGenericParameters ? $"{type.Name} is generic"
                    : !method.IsPublic ? "it is not public"
                    : method.IsStatic ? "it is static"
                    : method.GetParameters().Length > 0 ? "it takes parameters"
                    : !taken.Add(label) ? $"the label '{label}' is already taken"
                    : null;
                if (why is null)
                    commands.Add(new DeveloperCommand(label, type, method));
                else
                    problems.Add($"Developer command '{mark.Label}' on {where} is ignored: {why}.");
            }
        }
        return new DeveloperCommandRegistry(commands, problems);
    }

    /// <summary>The command with exactly this label, ignoring letter case and surrounding blanks.</summary>
    public DeveloperCommand? Find(string label) => _byLabel.GetValueOrDefault(label.Trim());

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }
}

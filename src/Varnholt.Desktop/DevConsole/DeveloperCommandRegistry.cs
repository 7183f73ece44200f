using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Varnholt.Engine;

namespace Varnholt.Desktop.DevConsole;

/// <summary>
/// The developer commands: methods marked <see cref="DeveloperCommandAttribute"/> on the component types given to its
/// <see cref="Builder"/>. Marks the console cannot run (parameters, static or non-public methods, non-components, repeated labels) are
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
    /// The commands of the component types given to it, each type added by name in code rather than found by scanning
    /// assemblies, so that the list needs no reflection over types the program never names (and so works trimmed and
    /// compiled ahead of time). Types are read in the order of their full names, methods in declaration order.
    /// </summary>
    public sealed class Builder
    {
        private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
        private readonly List<(Type Type, MethodInfo[] Methods, Func<World, Component?>? Find)> _types = new();

        public Builder Add<[DynamicallyAccessedMembers(Methods)] T>() where T : class
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            Func<World, Component?>? find = typeof(Component).IsAssignableFrom(typeof(T)) ? static w => w.FindObjectOfType<T>() as Component : null;
            _types.Add((typeof(T), typeof(T).GetMethods(all), find));
            return this;
        }

        public DeveloperCommandRegistry Build()
        {
            var commands = new List<DeveloperCommand>();
            var problems = new List<string>();
            var taken = new HashSet<string>(BuiltIns, StringComparer.OrdinalIgnoreCase);
            foreach (var (type, methods, find) in _types.OrderBy(t => t.Type.FullName, StringComparer.Ordinal))
            {
                foreach (var method in methods.OrderBy(m => m.MetadataToken))
                {
                    var mark = method.GetCustomAttribute<DeveloperCommandAttribute>(inherit: false);
                    if (mark is null)
                        continue;
                    string where = $"{type.Name}.{method.Name}";
                    string label = mark.Label.Trim();
                    string? why = label.Length == 0 ? "its label is empty"
                        : find is null ? $"{type.Name} is not a component"
                        : type.ContainsGenericParameters ? $"{type.Name} is generic"
                        : !method.IsPublic ? "it is not public"
                        : method.IsStatic ? "it is static"
                        : method.GetParameters().Length > 0 ? "it takes parameters"
                        : !taken.Add(label) ? $"the label '{label}' is already taken"
                        : null;
                    if (why is null)
                        commands.Add(new DeveloperCommand(label, type, method, find!));
                    else
                        problems.Add($"Developer command '{mark.Label}' on {where} is ignored: {why}.");
                }
            }
            return new DeveloperCommandRegistry(commands, problems);
        }
    }

    /// <summary>The command with exactly this label, ignoring letter case and surrounding blanks.</summary>
    public DeveloperCommand? Find(string label) => _byLabel.GetValueOrDefault(label.Trim());
}

using System.Reflection;

namespace Varnholt.Tests.EndToEnd;

/// <summary>Counts the subscribers of every class-level event declared in an assembly, by reflection on the events' backing fields.</summary>
internal static class StaticEventCensus
{
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>"Type.Event" → number of subscribers, for every class-level event of <paramref name="assembly"/>.</summary>
    public static Dictionary<string, int> Take(Assembly assembly)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var ev in type.GetEvents(Static))
            {
                // A field-like event keeps its delegate in a field of the same name.
                var field = type.GetField(ev.Name, Static);
                if (field is null || !typeof(Delegate).IsAssignableFrom(field.FieldType))
                    continue;
                var value = (Delegate?)field.GetValue(null);
                counts[type.FullName + "." + ev.Name] = value?.GetInvocationList().Length ?? 0;
            }
        }
        return counts;
    }
}

using System.Reflection;
using Varnholt.Engine;

namespace Varnholt.Tests.EndToEnd;

/// <summary>Counts the subscribers of every class-level event declared in an assembly, by reflection on the events' backing fields.</summary>
internal static class StaticEventCensus
{
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// "Type.Event" → number of subscribers, for every class-level event of <paramref name="assembly"/>. With
    /// <paramref name="skipLiveComponents"/>, handlers of live, active components are not counted: how many of those a
    /// scene has depends on what it holds (a level resumed with cannons has their turrets listening), while a handler of
    /// a destroyed component, or of a plain object, is counted wherever it comes from.
    /// </summary>
    public static Dictionary<string, int> Take(Assembly assembly, bool skipLiveComponents = false)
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
                int count = 0;
                foreach (var handler in value?.GetInvocationList() ?? [])
                {
                    if (!(skipLiveComponents && handler.Target is Behaviour { IsActiveAndEnabled: true } b && EngineObject.IsAlive(b)))
                        count++;
                }
                counts[type.FullName + "." + ev.Name] = count;
            }
        }
        return counts;
    }
}

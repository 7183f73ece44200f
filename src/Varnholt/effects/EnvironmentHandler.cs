using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.Effects;

/// <summary>
/// Places the scenery of the current level when the game scene starts: the variants in their stored order for the
/// first levels, one per level, then a random one per level. The random pick avoids the variant the player saw on the
/// previous level, when there is more than one to choose from.
/// </summary>
public sealed class EnvironmentHandler : Behaviour
{
    public EnvironmentObject[] environmentObjects = [];

    /// <summary>The environment copy this handler placed.</summary>
    public EnvironmentObject? lastEnvironmentObject;

    public const string path = "Prefabs/Environment";

    // Which variant was placed for which level, kept across scene loads (a retry reloads the scene on the same level).
    private static int s_placedLevel = -1;
    private static string? s_placedVariant;
    private static string? s_previousLevelVariant;

    /// <summary>Every variant has had its level: the current level number is at least the number of variants.</summary>
    public bool AllEnvironmentsUsed => Level >= environmentObjects.Length;

    private static int Level => GameManager.instance?.Level ?? 0;

    protected override void Start()
    {
        environmentObjects = LoadEnvironmentObjectsFromResources();
        PrepareEnvironment();
    }

    public EnvironmentObject[] LoadEnvironmentObjectsFromResources() => Resources.LoadAll<EnvironmentObject>(path);

    /// <summary>Places the environment of the current level as a child of this object.</summary>
    public void PrepareEnvironment()
    {
        int level = Level;
        if (environmentObjects.Length == 0)
        {
            Log.Error($"No environment variants under \"{path}\"; the arena stays bare");
            return;
        }
        if (s_placedLevel != level)
        {
            s_previousLevelVariant = s_placedVariant
                ?? (level - 1 >= 0 && level - 1 < environmentObjects.Length ? environmentObjects[level - 1].Name : null);
        }

        EnvironmentObject chosen;
        if (!AllEnvironmentsUsed)
        {
            chosen = environmentObjects[level];
        }
        else
        {
            var candidates = new List<EnvironmentObject>(environmentObjects);
            if (lastEnvironmentObject is not null)
                candidates.Remove(lastEnvironmentObject);
            if (candidates.Count > 1 && s_previousLevelVariant is not null)
                candidates.RemoveAll(c => c.Name == s_previousLevelVariant);
            HelpersStatic.Shuffle(candidates);
            chosen = candidates[0];
        }

        lastEnvironmentObject = Instantiate(chosen, Transform);
        s_placedLevel = level;
        s_placedVariant = chosen.Name;
    }

    /// <summary>Class-level state back to its program-start value.</summary>
    internal static void ResetClassState()
    {
        s_placedLevel = -1;
        s_placedVariant = null;
        s_previousLevelVariant = null;
    }
}

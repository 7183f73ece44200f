using System.Globalization;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.Core;

/// <summary>Small helpers that several parts of the game share.</summary>
public static partial class HelpersStatic
{
    /// <summary>Random source of <see cref="Shuffle{T}"/> and of nothing else.</summary>
    private static readonly Random rng = new();

    /// <summary>One wait object per distinct duration; entries are never removed.</summary>
    public static readonly Dictionary<float, WaitForSeconds> WaitDictionary = new();

    /// <summary>The record and the hits of the most recent <see cref="IsOverUI"/> query, reused by the next one.</summary>
    private static PointerEventData? _eventDataCurrentPosition;
    private static readonly List<RaycastResult> _results = new(16);

    /// <summary>Drops the last query's record (it names a world's event system); the wait objects stay, as the rules say.</summary>
    internal static void ResetClassState()
    {
        _eventDataCurrentPosition = null;
        _results.Clear();
    }

    /// <summary>
    /// Draws an index with the entries as relative weights, from the world's shared <paramref name="random"/>. A draw
    /// that lands exactly on a boundary of the cumulative table (0, a partial sum, or the total) yields 0, so does an
    /// empty or all-zero table.
    /// </summary>
    public static int GetRandomIndexByPercentages(float[] percentages, RandomSource random)
    {
        // A wave's few weights fit on the stack: every arrival draws one.
        Span<float> cumulative = percentages.Length < StackWeights ? stackalloc float[StackWeights] : new float[percentages.Length + 1];
        cumulative = cumulative[..(percentages.Length + 1)];
        cumulative[0] = 0f;
        float sum = 0f;
        for (int i = 0; i < percentages.Length; i++)
        {
            sum += percentages[i];
            cumulative[i + 1] = sum;
        }
        return Walk(cumulative, random.Range(0f, sum));
    }

    /// <inheritdoc cref="GetRandomIndexByPercentages(float[], RandomSource)"/>
    public static int GetRandomIndexByPercentages(int[] percentages, RandomSource random)
    {
        Span<float> cumulative = percentages.Length < StackWeights ? stackalloc float[StackWeights] : new float[percentages.Length + 1];
        cumulative = cumulative[..(percentages.Length + 1)];
        cumulative[0] = 0f;
        float sum = 0f;
        for (int i = 0; i < percentages.Length; i++)
        {
            sum += (float)percentages[i];
            cumulative[i + 1] = sum;
        }
        return Walk(cumulative, random.Range(0f, sum));
    }

    private const int StackWeights = 32;

    internal static int Walk(ReadOnlySpan<float> cumulative, float r)
    {
        for (int i = 0; i < cumulative.Length - 1; i++)
        {
            if (cumulative[i] < r && r < cumulative[i + 1])
                return i;
        }
        return 0;
    }

    /// <summary>
    /// The pointer of <paramref name="world"/> is over a UI element that takes raycasts, button or not. The query record and the hit list are
    /// reused (a new record only when the event system changes), so a press in a busy wave allocates nothing.
    /// </summary>
    public static bool IsOverUI(World world)
    {
        var eventSystem = EventSystem.GetCurrent(world);
        var data = _eventDataCurrentPosition;
        if (data is null || !ReferenceEquals(data.EventSystem, eventSystem))
            _eventDataCurrentPosition = data = new PointerEventData(eventSystem);
        data.Position = world.Input.PointerPosition;
        eventSystem.RaycastAll(data, _results);
        bool over = _results.Count > 0;
        // The hits name widgets of the scene; they are not kept past the query.
        _results.Clear();
        return over;
    }

    /// <summary>A shared wait object for <paramref name="time"/> seconds of game time.</summary>
    public static WaitForSeconds GetWaitForSeconds(float time)
    {
        if (WaitDictionary.TryGetValue(time, out var wait))
            return wait;
        WaitDictionary[time] = new WaitForSeconds(time);
        return WaitDictionary[time];
    }

    public static string Bold(string str) => "<b>" + str + "</b>";

    public static string Italic(string str) => "<i>" + str + "</i>";

    public static string Size(string str, int size) => string.Format(CultureInfo.InvariantCulture, "<size={0}>{1}</size>", size, str);

    public static string Color(string str, string clr) => string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", clr, str);

    /// <summary>−1 or +1 with equal chance, from the world's shared <paramref name="random"/>; never 0.</summary>
    public static int PlusMinus(RandomSource random) => 2 * random.Range(0, 2) - 1;

    /// <summary>Fisher–Yates from the end, in place.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int k = list.Count;
        while (k > 1)
        {
            int j = rng.Next(k);
            k--;
            (list[j], list[k]) = (list[k], list[j]);
        }
    }
}

namespace Varnholt.Engine.Testing.Fakes;

/// <summary>
/// One ordered record of what the fakes were asked and what they raised, shared by the fakes of a test (and open to
/// the test's own notes), so that the order across services can be checked.
/// </summary>
public sealed class FakeJournal
{
    private readonly List<string> _entries = new();

    /// <summary>Every entry, in the order added.</summary>
    public IReadOnlyList<string> Entries => _entries;

    /// <summary>Appends an entry; tests may add their own notes between the fakes'.</summary>
    public void Add(string entry) => _entries.Add(entry);

    /// <summary>Position of the first entry equal to <paramref name="entry"/>, or −1.</summary>
    public int IndexOf(string entry) => _entries.IndexOf(entry);

    /// <summary>Number of entries equal to <paramref name="entry"/>.</summary>
    public int Count(string entry)
    {
        int n = 0;
        foreach (var e in _entries)
        {
            if (e == entry)
                n++;
        }
        return n;
    }

    /// <summary>Forgets every entry.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>The entries one per line, for an assertion's message.</summary>
    public override string ToString() => string.Join("\n", _entries);
}

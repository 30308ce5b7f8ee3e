namespace CardTranslator.Engine;

/// <summary>
/// A mapping of UTF-16 code units that leaves most of them as they are, kept in pages of 256 of
/// which only those that hold a change exist: a few hundred bytes where a table of every code
/// unit would take 128 KB that each process fills and the memory manager zeroes at start.
/// </summary>
internal sealed class CharMap
{
    private const int PAGE_BITS = 8;
    private const int PAGE_SIZE = 1 << PAGE_BITS;

    private readonly char[]?[] pages = new char[]?[(char.MaxValue + 1) >> PAGE_BITS];

    /// <summary>What <paramref name="c"/> maps to (itself unless set otherwise).</summary>
    public char this[int c]
    {
        get => pages[c >> PAGE_BITS] is { } page ? page[c & (PAGE_SIZE - 1)] : (char)c;
        set
        {
            (pages[c >> PAGE_BITS] ??= Identity(c >> PAGE_BITS))[c & (PAGE_SIZE - 1)] = value;
            changing = null;
        }
    }

    // The code units that map to others when all are ASCII, for a search that looks at many
    // units at a time (made when a text is first looked at: the map is filled by then; threads
    // that race make equal sets); none when some are not, as a search for those is slower than
    // looking each unit up.
    private volatile Searched? changing;

    private sealed record Searched(System.Buffers.SearchValues<char>? Ascii);

    /// <summary>Where the first code unit of <paramref name="text"/> that maps to another is; -1 when none does.</summary>
    public int FirstChanged(ReadOnlySpan<char> text)
    {
        if ((changing ?? (changing = Changing())).Ascii is { } ascii) return text.IndexOfAny(ascii);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (pages[c >> PAGE_BITS] is { } page && page[c & (PAGE_SIZE - 1)] != c) return i;
        }
        return -1;
    }

    private Searched Changing()
    {
        var units = new List<char>();
        for (int p = 0; p < pages.Length; p++)
            if (pages[p] is { } page)
                for (int i = 0; i < PAGE_SIZE; i++)
                    if (page[i] != (char)((p << PAGE_BITS) + i)) units.Add((char)((p << PAGE_BITS) + i));
        return new(units.TrueForAll(char.IsAscii) ? System.Buffers.SearchValues.Create(units.ToArray()) : null);
    }

    /// <summary>Writes what each code unit of <paramref name="source"/> maps to into <paramref name="mapped"/> (as long).</summary>
    public void MapInto(ReadOnlySpan<char> source, Span<char> mapped)
    {
        mapped = mapped[..source.Length];
        // The first page (ASCII and Latin-1) is read without finding it again for each unit.
        var first = pages[0];
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            mapped[i] = c < PAGE_SIZE && first is not null ? first[c] : this[c];
        }
    }

    private static char[] Identity(int page)
    {
        var units = new char[PAGE_SIZE];
        for (int i = 0; i < PAGE_SIZE; i++) units[i] = (char)((page << PAGE_BITS) + i);
        return units;
    }
}

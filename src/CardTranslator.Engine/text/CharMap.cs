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
        set => (pages[c >> PAGE_BITS] ??= Identity(c >> PAGE_BITS))[c & (PAGE_SIZE - 1)] = value;
    }

    private static char[] Identity(int page)
    {
        var units = new char[PAGE_SIZE];
        for (int i = 0; i < PAGE_SIZE; i++) units[i] = (char)((page << PAGE_BITS) + i);
        return units;
    }
}

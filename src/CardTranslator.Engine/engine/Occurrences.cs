namespace CardTranslator.Engine;

/// <summary>Where in a text the literals of a list index were found: each literal by the place where it ends.</summary>
internal sealed class Occurrences
{
    private int[] literals = new int[64];
    private int[] ends = new int[64];
    private int count;

    public void Clear() => count = 0;

    public void Add(int literal, int end)
    {
        if (count == literals.Length)
        {
            Array.Resize(ref literals, 2 * count);
            Array.Resize(ref ends, 2 * count);
        }
        literals[count] = literal;
        ends[count++] = end;
    }

    /// <summary>
    /// Keeps the occurrences that lie wholly before <paramref name="change_start"/> or wholly from
    /// <paramref name="change_end"/> on (those moved by <paramref name="growth"/>), as the text
    /// changes between the two.
    /// </summary>
    public void Keep(int[] lengths, int change_start, int change_end, int growth)
    {
        int kept = 0;
        for (int k = 0; k < count; k++)
        {
            int end = ends[k];
            if (end > change_start)
            {
                if (end - lengths[literals[k]] < change_end) continue;
                end += growth;
            }
            literals[kept] = literals[k];
            ends[kept++] = end;
        }
        count = kept;
    }

    /// <summary>The literals found (a literal as often as it occurs).</summary>
    public ReadOnlySpan<int> Literals => literals.AsSpan(0, count);
}

namespace CardTranslator.Engine;

/// <summary>
/// The literals that the last few texts were found to hold, by the index that looked: the walks
/// of one sentence look at the same text with several lists (some of which share an index) and
/// come back to a text after a detour, and the answer depends on the text and the index alone.
/// Kept by a context; each text is kept by reference, so only the very same string is known.
/// </summary>
internal sealed class LiteralPresence
{
    private const int KEPT = 8;

    private readonly LiteralIndex?[] indexes = new LiteralIndex?[KEPT];
    private readonly string?[] texts = new string?[KEPT];
    private readonly int[][] found = new int[KEPT][];
    private readonly int[] counts = new int[KEPT];
    private int next;

    /// <summary>The literals of <paramref name="index"/> that <paramref name="text"/> holds, when known.</summary>
    public ReadOnlyMemory<int>? Find(LiteralIndex index, string text)
    {
        for (int i = 0; i < KEPT; i++)
            if (ReferenceEquals(texts[i], text) && ReferenceEquals(indexes[i], index)) return found[i].AsMemory(0, counts[i]);
        return null;
    }

    /// <summary>An array to gather found literals in, to be handed to <see cref="Remember"/> (which keeps it) or dropped.</summary>
    public int[] Scratch()
    {
        texts[next] = null; // the slot's array is written into from now on
        return found[next] ?? new int[32];
    }

    public void Remember(LiteralIndex index, string text, int[] literals, int count)
    {
        indexes[next] = index;
        texts[next] = text;
        found[next] = literals;
        counts[next] = count;
        next = (next + 1) % KEPT;
    }
}

using System.Runtime.CompilerServices;

namespace CardTranslator.Engine;

/// <summary>
/// Which pairs of neighbouring characters a text holds, as bits of a small table (a pair sets the
/// bit of its hash): a literal with a pair whose bit is clear is not in the text, which a
/// pattern's pre-check then knows without searching. A set bit proves nothing (pairs share bits),
/// so the search still decides. A pass checks one text against hundreds of patterns in a row, so
/// the table is made for a text when it is asked about a second time and kept until another text
/// comes. One context's, used by one thread at a time.
/// </summary>
internal sealed class CharPairs
{
    private const int HASH_BITS = 12;
    private readonly ulong[] bits = new ulong[(1 << HASH_BITS) / 64];
    // The text the table is of; the text asked about last, while it has no table yet.
    private string? source;
    private bool made;

    /// <summary>The pairs of <paramref name="text"/>, or null the first time it is asked about.</summary>
    public CharPairs? Of(string text)
    {
        if (!ReferenceEquals(text, source))
        {
            source = text;
            made = false;
            return null;
        }
        if (!made)
        {
            Array.Clear(bits);
            for (int i = 1; i < text.Length; i++)
            {
                int h = Hash(text[i - 1], text[i]);
                bits[h >> 6] |= 1UL << h;
            }
            made = true;
        }
        return this;
    }

    /// <summary>False when <paramref name="literal"/> (two characters or more) cannot be in the text.</summary>
    public bool MayHold(ReadOnlySpan<char> literal)
    {
        int last = literal.Length - 2;
        return Has(literal[0], literal[1]) && Has(literal[last], literal[last + 1]) && Has(literal[last / 2], literal[last / 2 + 1]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Has(char a, char b)
    {
        int h = Hash(a, b);
        return (bits[h >> 6] & (1UL << h)) != 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(char a, char b) => (int)((((uint)a << 16) | b) * 2654435761u >> (32 - HASH_BITS));
}

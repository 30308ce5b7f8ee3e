using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class LiteralIndexTests
{
    private struct Collect : LiteralIndex.IPresence
    {
        public List<(int literal, int end)> found;

        public void Found(int literal, int end) => found.Add((literal, end));
    }

    private static List<(int, int)> Occurrences(LiteralIndex index, string text, int from, int to)
    {
        var collect = new Collect { found = [] };
        index.FindPresent(text, from, to, ref collect);
        return collect.found.OrderBy(f => f.end).ThenBy(f => f.literal).ToList();
    }

    // Every occurrence of every literal wholly inside [from, to), by the place where it ends.
    private static List<(int, int)> Expected(IReadOnlyList<string> literals, string text, int from, int to)
    {
        var expected = new List<(int, int)>();
        for (int id = 0; id < literals.Count; id++)
            for (int at = from; at + literals[id].Length <= to; at++)
                if (string.CompareOrdinal(text, at, literals[id], 0, literals[id].Length) == 0) expected.Add((id, at + literals[id].Length));
        return expected.OrderBy(f => f.Item2).ThenBy(f => f.Item1).ToList();
    }

    [Theory]
    [InlineData("he|she|his|hers", "ushers and his sheep")]            // suffixes that are literals themselves
    [InlineData("a|aa|aaa", "aaaaa b aa")]                             // overlapping repeats
    [InlineData("target creature|creature|target|at", "target creatures, a cat at target")]
    [InlineData("クリーチャー|カード|ー|対象の", "対象のクリーチャーかカードを")]  // characters outside ASCII
    [InlineData("abcd|bcx|cxy", "abcxyz abcd")]                        // a failure that lands deep in another literal
    [InlineData("x", "")]
    public void Every_occurrence_is_reported_where_it_ends(string literals, string text)
    {
        var list = literals.Split('|');
        var index = new LiteralIndex(list);
        Assert.Equal(Expected(list, text, 0, text.Length), Occurrences(index, text, 0, text.Length));
    }

    [Fact]
    public void Many_literals_with_shared_prefixes_are_found_in_any_piece_of_a_text()
    {
        // Deep states with few moves and long fallbacks: words over a small alphabet.
        var random = new Random(7);
        string Word(int length) => new(Enumerable.Range(0, length).Select(_ => "abcab d"[random.Next(7)]).ToArray());
        var literals = Enumerable.Range(0, 400).Select(i => Word(1 + random.Next(8))).Distinct().ToList();
        var index = new LiteralIndex(literals);
        for (int round = 0; round < 50; round++)
        {
            string text = Word(60) + "é" + Word(20);
            int from = random.Next(text.Length), to = from + random.Next(text.Length - from + 1);
            Assert.Equal(Expected(literals, text, from, to), Occurrences(index, text, from, to));
        }
    }
}

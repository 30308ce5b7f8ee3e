using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The list indexes tell a pass which literals a text holds: an occurrence left out would skip
/// an entry that matches, one made up would only cost time. Every occurrence the automaton
/// reports must be where a plain search finds it, and none may be missing, for literals that
/// overlap, nest and share prefixes and suffixes, with small tables and with large ones.
/// </summary>
public class LiteralIndexTests
{
    private sealed class Recorder : List<(int literal, int end)>;

    private struct Collect(Recorder into) : LiteralIndex.IPresence
    {
        public readonly void Found(int literal, int end) => into.Add((literal, end));
    }

    private static List<(int, int)> Found(LiteralIndex index, string text, int from, int to)
    {
        var found = new Recorder();
        var collect = new Collect(found);
        index.FindPresent(text, from, to, ref collect);
        return [.. found.OrderBy(f => f.end).ThenBy(f => f.literal)];
    }

    // Every place a literal ends within [from, to), by a plain search.
    private static List<(int, int)> Expected(IReadOnlyList<string> literals, string text, int from, int to)
    {
        var expected = new List<(int, int)>();
        for (int id = 0; id < literals.Count; id++)
            for (int at = text.IndexOf(literals[id], from, StringComparison.Ordinal); at >= 0 && at + literals[id].Length <= to;
                 at = text.IndexOf(literals[id], at + 1, StringComparison.Ordinal))
                expected.Add((id, at + literals[id].Length));
        return [.. expected.OrderBy(f => f.Item2).ThenBy(f => f.Item1)];
    }

    [Theory]
    [InlineData("he|she|his|hers", "ushers and his shes")]             // the classic: suffixes that are literals themselves
    [InlineData("a|aa|aaa", "aaaaa")]                                 // nested, overlapping
    [InlineData("target creature|creature|target|creature you control", "target creature you control; creatures")]
    [InlineData("abcd|bc|c|bcdx", "abcdx abcx")]                      // a failure into a deeper state
    [InlineData("abcd|bcx|cxy", "abcxyz abcd")]                       // a failure that lands deep in another literal
    [InlineData("カード|ード|《", "《カード》を引く。ードー")]                   // beyond ASCII
    [InlineData("x", "")]
    public void Finds_every_occurrence_a_plain_search_finds(string literals, string text)
    {
        var list = literals.Split('|');
        var index = new LiteralIndex(list);
        Assert.Equal(Expected(list, text, 0, text.Length), Found(index, text, 0, text.Length));
        Assert.Equal(list.Max(l => l.Length), index.Longest);
    }

    [Theory]
    [InlineData(40, 4, 300, false)]    // a few hundred states
    [InlineData(4000, 60, 300, true)]  // more states than two bytes can number
    public void Random_literals_agree_with_a_plain_search(int count, int maxLength, int texts, bool manyStates)
    {
        var random = new Random(count);
        const string alphabet = "abcde ";
        string Random(int length) => new(Enumerable.Range(0, length).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
        var list = Enumerable.Range(0, count).Select(_ => Random(1 + random.Next(maxLength))).Distinct().ToList();
        // A state per distinct prefix, the empty one included.
        int states = list.SelectMany(l => Enumerable.Range(1, l.Length).Select(n => l[..n])).Distinct().Count() + 1;
        Assert.Equal(manyStates, states > ushort.MaxValue + 1);
        var index = new LiteralIndex(list);
        // Long literals of random letters rarely turn up in random text: put some in.
        for (int t = 0; t < texts; t++)
        {
            string text = Random(random.Next(60)) + list[random.Next(list.Count)] + Random(random.Next(60)) + list[random.Next(list.Count)];
            int from = random.Next(text.Length / 2 + 1), to = from + random.Next(text.Length - from + 1);
            Assert.Equal(Expected(list, text, from, to).Where(f => f.Item2 - list[f.Item1].Length >= from), Found(index, text, from, to));
        }
    }
}

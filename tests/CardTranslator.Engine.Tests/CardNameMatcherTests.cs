using System.Text.RegularExpressions;
using CardTranslator.Engine;
using CardTranslator.Engine.Tests.Corpus;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The fast form finds the matches of the nine card-name patterns without running their
/// expressions: it must find the very match the expression's backtracking reaches first, groups
/// and all, on any text and from any place a scan starts.
/// </summary>
public class CardNameMatcherTests
{
    // Pieces that steer the expression's tries: separators, commas, apostrophes, name characters,
    // the context and verb words (whole, cut short, run on, in other cases) and characters that
    // case folding or word boundaries treat specially.
    private static readonly string[] Pieces =
    [
        "A", "b", "Quill", " ", "  ", ",", ", ", ".", ":", "\"", "(", ")", "•", "'", "'s", "’",
        " can", " can't", " cannot", " could", " deals", " deal", " dealt", " is", " isn't", " mana", " has", " have",
        " do", " does", " doesn't", " don't", " escapes", " controller", " controllers", " DEALS", " Gains", " gets",
        "can", "deals", "_", "x1", "é", "\u212A", "\u017F", "İ", "\u200D", "\u00A0", "-", "—", "\t",
        // Context words before a name, and the words after one.
        "when ", "whenever ", "When", "named ", "NAMED ", "put ", "put on ", "put on", "counter on ", "counters on ",
        "counters from ", "away from ", "control ", "controls of ", "control of", "ability of ", "abilities of ",
        "exile ", "exiled with ", "exiled ", "partner with ", "sacrifice ", "Sacrifice ", "targets ", "target ",
        "create ", "onto ", "by ", "has ", "ha ", "attacks ", "opponent ", "than ", ", ", "\u212Aill ",
        " enters", " to", " is", " and/or", " and", " or", " from", " four", " s", "'s mana", " madness", " dies",
        " on", " onto", " exile", " reveal", " reveals",
    ];

    public static TheoryData<int> NinePatterns() => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(NinePatterns))]
    public void The_one_pass_finds_what_the_expression_finds(int index)
    {
        var pattern = TranslationEngine.regex_list_detect_cardname[index];
        var random = new Random(index + 1);
        var texts = new List<string>();
        for (int i = 0; i < 30_000; i++)
            texts.Add(string.Concat(Enumerable.Range(0, random.Next(1, 14)).Select(_ => Pieces[random.Next(Pieces.Length)])));
        var generator = new CardGenerator(seed: index);
        for (int i = 0; i < 2000; i++) texts.Add(generator.Card(maxLines: 1));
        texts.AddRange(TestFixtureTexts.All().Where(t => !t.Contains('\n')));

        var differences = new List<string>();
        var reference = new TranslationContext(optimized: false);
        var fast = new TranslationContext(optimized: true);
        string Show(PatternMatch? m) => m is null ? "no match" : $"name \"{m["name"]}\", rest \"{m["rest"]}\"";
        foreach (var text in texts)
        {
            // From the start, and from a later place as a scan goes on after a name found.
            int start = text.Length == 0 ? 0 : random.Next(text.Length);
            foreach (int from in start == 0 ? [0] : new[] { 0, start })
            {
                var expected = pattern.MatchWithin(reference, text, from);
                var actual = pattern.MatchWithin(fast, text, from);
                if (Show(expected) != Show(actual))
                    differences.Add($"\"{text}\" from {from}: expression {Show(expected)}, one pass {Show(actual)}");
            }
        }
        Assert.True(differences.Count == 0, $"{differences.Count} of {texts.Count} texts differ:\n" + string.Join("\n", differences.Take(10)));
    }

    // The matchers compare folded text with the context words and tell word boundaries by the
    // characters' categories: both must agree with the expressions' own rules for every character.
    [Fact]
    public void Folding_and_word_characters_agree_with_the_expressions()
    {
        var boundary = new Regex(@"\b", RegexOptions.CultureInvariant);
        var wrong = new List<string>();
        const string used = "abcdefghijklmnopqrstuvwxyz ,'/";
        var same_as = used.ToDictionary(c => c, c => new Regex("^" + Regex.Escape(c.ToString()) + "$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant));
        for (int i = 0; i <= char.MaxValue; i++)
        {
            char c = (char)i;
            string one = c.ToString();
            if (boundary.IsMatch(one) != CardNameText.IsWordCharacter(c)) wrong.Add($"U+{i:X4}: word character");
            foreach (var (letter, regex) in same_as)
                if (regex.IsMatch(one) != (RequiredLiterals.Fold(c) == letter)) wrong.Add($"U+{i:X4}: '{letter}' ignoring case");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(20)));
    }

    [Fact]
    public void Context_words_are_spelled_out_in_the_order_they_are_tried()
    {
        Assert.Equal(["controls of", "controls", "control of", "control", "by"], new ContextWords("controls?( of)?|by").All);
        Assert.Equal(["counters from", "counter from", "away from", "and/or"], new ContextWords(@"(counters?|away) from|and\/or").All);
        Assert.Equal(["have", "has", "do", "does", "don't", "ab", "b"], new ContextWords("ha(ve|s)|do(|es|n't)|a?b").All);
        Assert.Throws<ArgumentException>(() => new ContextWords("a+"));
        Assert.Throws<ArgumentException>(() => new ContextWords("(a|b"));
    }
}

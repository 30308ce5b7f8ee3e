using CardTranslator.Engine;
using CardTranslator.Engine.Tests.Corpus;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The fast form finds a name before a verb without running the expression: it must find the
/// very match the expression's backtracking reaches first, groups and all, on any text.
/// </summary>
public class NameBeforeVerbMatcherTests
{
    // Pieces that steer the expression's tries: separators, commas, apostrophes, name characters,
    // the verb words (whole, cut short, run on, in other cases) and characters that case folding
    // or word boundaries treat specially.
    private static readonly string[] Pieces =
    [
        "A", "b", "Quill", " ", "  ", ",", ", ", ".", ":", "\"", "(", ")", "•", "'", "'s", "’",
        " can", " can't", " cannot", " could", " deals", " deal", " dealt", " is", " isn't", " mana", " has", " have",
        " do", " does", " doesn't", " don't", " escapes", " controller", " controllers", " DEALS", " Gains", " gets",
        "can", "deals", "_", "x1", "é", "\u212A", "\u017F", "İ", "\u200D", "\u00A0", "-", "—", "\t",
    ];

    public static TheoryData<int> NameBeforeVerbPatterns() => new() { 0, 3, 6 };

    [Theory]
    [MemberData(nameof(NameBeforeVerbPatterns))]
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
        foreach (var text in texts)
        {
            var expected = pattern.Match(reference, text);
            var actual = pattern.Match(fast, text);
            string Show(PatternMatch? m) => m is null ? "no match" : $"name \"{m["name"]}\", rest \"{m["rest"]}\"";
            if (Show(expected) != Show(actual)) differences.Add($"\"{text}\": expression {Show(expected)}, one pass {Show(actual)}");
        }
        Assert.True(differences.Count == 0, $"{differences.Count} of {texts.Count} texts differ:\n" + string.Join("\n", differences.Take(10)));
    }
}

/*
 * Builds single dictionary entries by hand and checks the patterns derived from their keys: where
 * each kind may match, what it captures and what a replacement yields. The unit patterns are also
 * tried on random texts, together with entries the engine itself uses, to compare the fast
 * matching with the plain expression.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>The patterns each kind of entry derives from its key.</summary>
public class EntryKindTests
{
    /// <summary>
    /// The boundaries on both sides keep "counter" from matching inside "counters", and case is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("counter", "counter a spell", true)]
    [InlineData("counter", "Counter target spell", true)]
    [InlineData("counter", "put two counters", false)]
    [InlineData("(was|were) cast", "spells that were cast", true)]
    public void Verb_keys_match_as_whole_words(string key, string text, bool matches)
        => Assert.Equal(matches, new Dictionary.Verb(key, "", "", "", "", "").pattern.IsMatch(new(), text));

    [Fact]
    public void An_alternation_in_a_key_stays_inside_the_match()
    {
        // The spaces stay with left and right, so the three parts joined give the whole text back.
        // The key's own unnamed group does not disturb the named ones.
        var m = new Dictionary.Prep("(was|were) cast", "", false).pattern.Match(new(), "spells that were cast this turn")!;
        Assert.Equal(("spells that ", "were cast", " this turn"), (m["left"], m["match"], m["right"]));
    }

    /// <summary>
    /// "whenever" fails on the word boundary after the key, "it dies when" on the anchor at the
    /// start.
    /// </summary>
    [Theory]
    [InlineData("when it dies", true)]
    [InlineData("When it dies", true)]
    [InlineData("whenever it dies", false)]
    [InlineData("it dies when", false)]
    public void Trigger_keys_match_only_at_the_start(string text, bool matches)
        => Assert.Equal(matches, new Dictionary.Trigger("when", "とき").pattern.IsMatch(new(), text));

    /// <summary>
    /// Pattern 1 takes a number after a space, pattern 2 one at the start of the text, and pattern
    /// 3 one behind the noun, where the space between them is dropped. The last case already has
    /// its counter and must stay as it is.
    /// </summary>
    [Theory]
    [InlineData(" 2 クリーチャー", 1, " 2体のクリーチャー")]
    [InlineData(" ２ クリーチャー", 1, " ２体のクリーチャー")]
    [InlineData(" x クリーチャー", 1, " x体のクリーチャー")]
    [InlineData(" ｘ クリーチャー", 1, " ｘ体のクリーチャー")]
    [InlineData("2 クリーチャー", 2, "2体のクリーチャー")]
    [InlineData("クリーチャー 2。", 3, "クリーチャー2体。")]
    [InlineData("クリーチャー 2 体", 3, "クリーチャー 2 体")]
    public void Unit_patterns_attach_the_counter(string text, int pattern, string expected)
    {
        var unit = new Dictionary.Unit("クリーチャー", "体");
        string result = pattern switch
        {
            1 => unit.pattern1.Replace(new(), text, unit.dest1),
            2 => unit.pattern2.Replace(new(), text, unit.dest1),
            _ => unit.pattern3.Replace(new(), text, unit.dest2),
        };
        Assert.Equal(expected, result);
    }

    // The fast form skips a unit pattern when no place of its noun has a number where the
    // pattern needs one; a pattern that matches must never be skipped. Texts made of the pieces
    // that decide it, in every order, against the expression itself.
    [Fact]
    public void A_unit_pattern_that_matches_is_never_skipped()
    {
        string[] pieces = [" ", "  ", "の", "を", "以上", "以下", "x", "X", "ｘ", "Ｘ", "3", "12", "３", "{", "/", "a", "体", "、", "クリーチャー", "Card", "card"];
        Dictionary.Unit[] units = [new("クリーチャー", "体"), new("card", "枚"), .. Dictionary.unit_pass.Take(40)];
        // The fixed seed gives the same texts on every run, so a failure can be repeated.
        var random = new Random(7);
        var wrong = new List<string>();
        int matched = 0;
        for (int n = 0; n < 3000; n++)
        {
            // The upper bound of Next is exclusive, so a text has one to seven pieces.
            var text = string.Concat(Enumerable.Range(0, random.Next(1, 8)).Select(_ => pieces[random.Next(pieces.Length)]));
            foreach (var unit in units)
                foreach (var pattern in new[] { unit.pattern1, unit.pattern2, unit.pattern3 })
                {
                    bool expected = pattern.Regex.IsMatch(text);
                    matched += expected ? 1 : 0;
                    // Any difference counts, so a false match is reported as well as a skipped
                    // one.
                    if (pattern.IsMatch(new(), text) != expected) wrong.Add($"{pattern} on \"{text}\": {expected}");
                }
        }
        // If no text matched at all, the comparison would prove nothing about skipping.
        Assert.True(matched > 0);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(10)));
    }

    /// <summary>
    /// An empty template is a real rendering that removes both leading spaces; it is not the same
    /// as having no template.
    /// </summary>
    [Fact]
    public void An_empty_rendering_deletes_the_match()
        => Assert.Equal("Draw", new Dictionary.Idiom("^ +", "").pattern.Replace(new(), "  Draw", new ReplacementTemplate("")));

    [Fact]
    public void An_idiom_has_either_a_text_or_a_function()
    {
        var text = new Dictionary.Idiom("a", "b");
        var function = new Dictionary.Idiom("a", (_, _) => "b");
        Assert.Equal((true, false), (text.dest is not null, text.dest_function is not null));
        Assert.Equal((false, true), (function.dest is not null, function.dest_function is not null));
    }

    /// <summary>
    /// The partial pattern adds word boundaries, so "fly" is not found in "flying". The postprocess
    /// pattern is the bare key and matches inside longer words.
    /// </summary>
    [Fact]
    public void Word_keys_match_between_word_boundaries_for_the_word_pass_only()
    {
        var word = new Dictionary.Word("fly", "飛ぶ");
        Assert.False(word.partial.IsMatch(new(), "flying"));
        Assert.True(word.postprocess.IsMatch(new(), "flying"));
    }
}

using System.Text.RegularExpressions;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The literals a pattern requires decide whether the fast form runs it at all: a set that is
/// too narrow would skip a text that matches, so the analysis must only name strings every match
/// contains, and should name the rarest it can.
/// </summary>
public class RequiredLiteralsTests
{
    [Theory]
    [InlineData("Draw", true, "draw")]                        // folded when case is ignored
    [InlineData("a(b|c)d", false, "abd|acd")]
    [InlineData("x*y", false, "y")]
    [InlineData("(ab)+c", false, "abc")]                       // a repetition starts and ends as its body
    [InlineData("[xX]\\d+", false, "X|x")]
    [InlineData("\\b(.*s)\\' +\\b", true, "s' ")]              // across a group, a literal and a loop
    [InlineData("^(?<left>.*?[^ ]+ [^ ]+ *)(?<match>; *or|; *and\\/or|;)(?<right> *[^ ]+ [^ ]+.*)$", true, ";")] // a semicolon is rarer than a space
    [InlineData("(very|quite) (big|small)s?", false, "quite big|quite bigs|quite small|quite smalls|very big|very bigs|very small|very smalls")] // few enough to know them all
    [InlineData("a|.*", false, "")]                           // a branch that may match anything: nothing is required
    [InlineData("(?i)b", false, "")]                          // beyond the analysis: nothing is claimed
    [InlineData("x(?!y)z", false, "xz")]                      // a look-around takes no characters: its neighbours touch
    [InlineData("(?<!\\bup) to (?=\\w)", false, " to ")]
    [InlineData("(?<=^|、 ?)(?<t>[^、]*?トークン)を得る", false, "トークンを得る")]
    [InlineData("\\bputs? ((?:(?! into | onto ).)+?) onto the battlefield\\b", true, " onto the battlefield")]
    [InlineData("(?>ab|c)d", false, "abd|cd")]                // an atomic group is a group
    public void Every_match_holds_one_of_the_literals_named(string pattern, bool ignoreCase, string expected)
    {
        var found = RequiredLiterals.Find(pattern, ignoreCase);
        Assert.Equal(expected, found is null ? "" : string.Join("|", found.Order(StringComparer.Ordinal)));
    }

    // A condition written with ^ and $ for the anchors, & between its sets, | between literals.
    [Theory]
    [InlineData("Draw", true, "draw")]
    [InlineData("foo.*bar", false, "foo & bar")]                          // every piece's literals, not only the rarest
    [InlineData("(クリーチャー.?タイプ) *([xｘ\\d]+)", true, "クリーチャー & タイプ")]
    [InlineData("^ +", false, "^ ")]                                       // anchored at the start
    [InlineData("\\Afoo", false, "^foo")]
    [InlineData("(^|は|が)を", false, "がを|はを|^を")]                    // the start as one branch
    [InlineData("^(?<h>\\{(?<c>[WUBRG])/P\\}) can pay \\{\\k<c>\\}\\.*$", true, "/p} can pay { & ^{b/p} can pay {|^{g/p} can pay {|^{r/p} can pay {|^{u/p} can pay {|^{w/p} can pay {")] // past a back-reference; many literals after the end they share
    [InlineData("(?-i)^The [A-Z]\\w+ (?-i:of) x", true, "^the  &  of x")] // case options where case is ignored anyway
    [InlineData("(?i)b", false, "")]                                      // case turned on: beyond the analysis
    [InlineData("^foo$", false, "^foo$")]
    [InlineData("a$\\n", false, "a\n")]                                  // $ before a final line feed: no anchor inside a literal
    [InlineData("^.*x", false, "x")]                                       // a bare anchor says nothing
    [InlineData("(ab|cd)+e", false, "abe|cde")]
    [InlineData("a|b.*c", false, "a|b")]                                 // one set for the branches
    [InlineData("x*", false, "")]
    [InlineData("(one|two|three|four) (other )?targets", false, "e targets|o targets|r targets & four other targets|four targets|one other targets|one targets|three other targets|three targets|two other targets|two targets")]
    [InlineData("(a|b|c|d)(の|に)", false, "に|の & aに|aの|bに|bの|cに|cの|dに|dの")]   // the last characters of eight literals
    public void The_condition_names_a_literal_of_each_piece_and_where_it_must_stand(string pattern, bool ignoreCase, string expected)
    {
        var sets = RequiredLiterals.Condition(pattern, ignoreCase);
        string written = sets is null ? "" : string.Join(" & ", sets.Select(set => string.Join("|", set.Select(Written))));
        Assert.Equal(expected, written);

        static string Written(string literal) => literal.Replace(RequiredLiterals.AT_START, '^').Replace(RequiredLiterals.AT_END, '$');
    }

    // Each text either matches the pattern or not; the condition must hold for every text that
    // matches, and the cases that do not match show it rules texts out.
    [Theory]
    [InlineData("(^|は|が)を", false, "をとる", true)]
    [InlineData("(^|は|が)を", false, "それはを", true)]
    [InlineData("(^|は|が)を", false, "カードを", false)]
    [InlineData("^ +", false, "  x", true)]
    [InlineData("^ +", false, "x  ", false)]
    [InlineData("foo$", false, "a foo", true)]
    [InlineData("foo$", false, "a foo\n", true)]                            // $ also stands before a final line feed
    [InlineData("foo$", false, "a foo\n\n", false)]
    [InlineData("foo\\z", false, "a foo", true)]
    [InlineData("^foo$", false, "foo\n", true)]
    [InlineData("^foo$", false, "foo bar", false)]
    [InlineData("foo.*bar", true, "FOO and BAR", true)]
    [InlineData("foo.*bar", true, "foo and baz", false)]
    [InlineData("(?-i)^The x", true, "The x", true)]
    [InlineData("(?-i)^The x", true, "a The x", false)]
    public void A_text_that_matches_meets_the_condition(string pattern, bool ignoreCase, string text, bool matches)
    {
        var options = ignoreCase ? RegexOptions.IgnoreCase | RegexOptions.CultureInvariant : RegexOptions.CultureInvariant;
        Assert.Equal(matches, Regex.IsMatch(text, pattern, options));
        var condition = RequiredLiterals.Condition(pattern, ignoreCase)!;
        var searched = ignoreCase ? RequiredLiterals.Fold(text) : text;
        Assert.Equal(matches, RequiredLiterals.Holds(searched, condition, pairs: null));
        var pairs = new CharPairs();
        pairs.Of(searched);
        Assert.Equal(matches, RequiredLiterals.Holds(searched, condition, pairs.Of(searched)));
    }

    [Theory]
    [InlineData("Target Creature", "target creature")]
    [InlineData("クリーチャーＡ Bat", "クリーチャーａ bat")]  // full-width letters fold too
    [InlineData("\u212Aill", "kill")]                     // the Kelvin sign folds as the expressions take it
    [InlineData("x{T}: add", "x{t}: add")]
    [InlineData("対象のクリーチャーＡ、Ｂ", "対象のクリーチャーａ、ｂ")]  // a letter after a run of kana is folded
    [InlineData("カードをＸ枚引く。Target", "カードをｘ枚引く。target")]
    public void Texts_fold_character_by_character(string text, string expected) => Assert.Equal(expected, RequiredLiterals.Fold(text));

    [Theory]
    [InlineData("target creature, 2/2")]
    [InlineData("対象のクリーチャー")]
    [InlineData("")]
    public void A_text_that_folds_to_itself_is_given_back_as_it_is(string text) => Assert.Same(text, RequiredLiterals.Fold(text));

    // A text a change made from another, folded from the other's folded form, folds as it would
    // afresh: a change at either end, in the middle, growing or shrinking, into a text that
    // folded to itself or from one, across kana and the Kelvin sign.
    [Theory]
    [InlineData("target creature", "target クリーチャー")]                // a change that folds to itself
    [InlineData("Target Creature", "Target Creature gets")]               // the text before had capitals
    [InlineData("Target Creature", "Target クリーチャー")]
    [InlineData("ＡＢ と draw", "ＡＢ と Draw")]
    [InlineData("aaaa", "aa")]                                            // prefix and suffix overlap in the longer text
    [InlineData("aa", "aAaa")]
    [InlineData("target creature", "Target creature")]
    [InlineData("Target creature", "target creature")]
    [InlineData("Target creature gets +1/+1", "Target creature gets +3/+1 until end of turn")]
    [InlineData("Put a Counter on it", "Put a COUNTER on it")]
    [InlineData("Put a Counter on it", "Put it")]
    [InlineData("クリーチャーＡを対象とする", "クリーチャーＢとＣを対象とする")]
    [InlineData("draw a card", "draw a \u212Aard")]
    [InlineData("Draw A Card", "Draw A Card, Then Discard A Card")]
    [InlineData("abc", "")]
    [InlineData("", "ABC")]
    public void A_changed_text_folds_from_the_folded_text_it_was_made_from(string before, string now)
    {
        int prefix = before.AsSpan().CommonPrefixLength(now);
        int most = Math.Min(before.Length, now.Length) - prefix;
        int suffix = 0;
        while (suffix < most && before[^(suffix + 1)] == now[^(suffix + 1)]) suffix++;

        var context = new TranslationContext();
        RequiredLiterals.FoldCached(context, before);
        string folded = RequiredLiterals.FoldChanged(context, before, now, prefix, suffix);
        Assert.Equal(RequiredLiterals.Fold(now), folded);
        // From a text that folded to itself, one that still does is not copied.
        if (RequiredLiterals.Fold(before) == before && RequiredLiterals.Fold(now) == now) Assert.Same(now, folded);
        // Asked again, the context answers from what it keeps.
        Assert.Same(folded, RequiredLiterals.FoldCached(context, now));

        // A context that holds another text folds the new one afresh.
        var other = new TranslationContext();
        RequiredLiterals.FoldCached(other, "Something Else");
        Assert.Equal(RequiredLiterals.Fold(now), RequiredLiterals.FoldChanged(other, before, now, prefix, suffix));
    }

    [Fact]
    public void The_characters_a_text_skips_as_caseless_fold_to_themselves()
    {
        for (char c = RequiredLiterals.CASELESS_FIRST; c <= RequiredLiterals.CASELESS_LAST; c++)
            Assert.True(char.ToLowerInvariant(char.ToUpperInvariant(c)) == c, $"U+{(int)c:X4} has a case");
    }
}

using System.Text.RegularExpressions;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class PatternDialectTests
{
    [Theory]
    [InlineData("(\\d+)", "$1damage", "3", "3damage")]          // text right after the digit is plain text
    [InlineData("(\\d+)", "$12", "3", "32")]                    // one digit only: group 1, then "2"
    [InlineData("(?<a>\\d+)", "<${a}>", "7", "<7>")]
    [InlineData("(\\d+)(x)?", "[$2]", "5", "[]")]               // a group that took no part reads as ""
    [InlineData("(\\d+)", "$$ ${ $ $x", "1", "$$ ${ $ $x")]      // everything else is copied
    [InlineData("(\\d+)", "$1つを置", "4", "4つを置")]
    public void Replacement_texts_follow_the_dialect(string pattern, string template, string input, string expected)
    {
        var p = new Pattern(pattern, ignoreCase: true);
        Assert.Equal(expected, p.Replace(new(), input, new ReplacementTemplate(template)));
    }

    [Fact]
    public void Replace_all_goes_left_to_right_without_overlaps()
    {
        var p = new Pattern("aa", ignoreCase: true);
        Assert.Equal("b b a", p.Replace(new(), "aa AA a", new ReplacementTemplate("b")));
    }

    [Fact]
    public void A_function_result_is_inserted_verbatim()
    {
        var p = new Pattern("(x)", ignoreCase: false);
        Assert.Equal("a$1b", p.Replace(new(), "axb", (_, _) => "$1"));
    }

    [Fact]
    public void Word_characters_and_digits_are_unicode()
    {
        Assert.True(new Pattern("^\\w+$", ignoreCase: false).IsMatch(new(), "クリーチャー_token"));
        Assert.True(new Pattern("^\\d+$", ignoreCase: false).IsMatch(new(), "１２"));
        Assert.False(new Pattern("\\bcounter\\b", ignoreCase: true).IsMatch(new(), "カウンターcounterカウンター"));
    }

    // The dash patterns shared by the paragraph translator and card-name detection.
    [Theory]
    [InlineData("Landfall — Whenever", "Landfall ", "—", " Whenever")]
    [InlineData("a ——1", "a ", "—", "—1")]     // two em dashes before a digit split after the first
    [InlineData("Flying —", "Flying ", "—", "")] // a dash at the very end, right is empty
    public void Em_dash_splits(string text, string left, string match, string right)
    {
        var m = TranslationEngine.dash_split.Match(new(), text);
        Assert.NotNull(m);
        Assert.Equal((left, match, right), (m["left"], m["match"], m["right"]));
    }

    [Theory]
    [InlineData("a —1")]          // a single em dash before a digit is no split point
    [InlineData("gets —X/—0")]
    public void Em_dash_before_a_number_is_no_split(string text)
        => Assert.Null(TranslationEngine.dash_split.Match(new(), text));

    [Theory]
    [InlineData("Kicker - Draw", true)]
    [InlineData("non-Human creature", false)]
    [InlineData("gets -1/-1", false)]
    [InlineData("the end -", true)]
    public void Hyphen_splits_only_between_words(string text, bool splits)
        => Assert.Equal(splits, TranslationEngine.hyphen_split.Match(new(), text) is not null);
}

using System.Text.RegularExpressions;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class LexicalPassTests
{
    public static TheoryData<string, Func<string, string>> Passes => new()
    {
        { "rewrites before card names", t => TranslationEngine.RewriteCurrentWording(new(), t, Dictionary.Rewrite.BEFORE_CARD_NAMES) },
        { "current wording", t => TranslationEngine.RewriteCurrentWording(new(), t, Dictionary.Rewrite.BEFORE_TRANSLATION) },
        { "contraction", t => TranslationEngine.ReplaceContraction(new(), t) },
        { "preprocess", t => TranslationEngine.Preprocess(new(), t) },
        { "idiom", t => TranslationEngine.TranslateIdiom(new(), t) },
        { "word", t => TranslationEngine.TranslateWord(new(), t) },
        { "unit", t => TranslationEngine.TranslateUnit(new(), t) },
        { "postprocess", t => TranslationEngine.PostProcess(new(), t) },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Every_pass_gives_the_empty_string_for_blank_text(string pass, Func<string, string> run)
    {
        foreach (var blank in new[] { "", "   ", "\t", "　 　" })
            Assert.True(run(blank) == "", $"{pass} pass on \"{blank}\"");
    }

    [Theory]
    [MemberData(nameof(Passes))]
    public void Text_no_entry_knows_comes_back_trimmed(string pass, Func<string, string> run)
        => Assert.True(run("  zqxv  ") == "zqxv", pass);

    [Theory]
    [InlineData("12 つ", "12個")]
    [InlineData("12つ", "12個")]
    [InlineData("x つ", "x個")]
    [InlineData("X つ", "X個")]
    [InlineData("3 つ", "3 つ")]
    [InlineData("ｘ つ", "ｘ つ")]
    [InlineData("3/3 クリーチャー", "3/3 クリーチャー")]
    [InlineData("+1 クリーチャー", "+1 クリーチャー")]
    [InlineData("2 クリーチャー", "2体のクリーチャー")]
    [InlineData("カードを 3 カード", "カードを 3枚のカード")]
    public void Numbers_take_their_counters(string text, string expected)
        => Assert.Equal(expected, TranslationEngine.TranslateUnit(new(), text));

    [Fact]
    public void The_postprocess_pass_reads_full_width_letters_as_ascii()
        => Assert.Equal("Flying", TranslationEngine.PostProcess(new(), "Ｆｌｙｉｎｇ"));

    [Fact]
    public void An_idiom_is_applied_three_times_and_no_more()
    {
        // Each application turns one "ab" into "b", which with the "a" before it is a new match.
        var grows = new[] { new Dictionary.Idiom("ab", "b") };
        Assert.Equal("aaab", TranslationEngine.TranslateIdiom(new(), "aaaaaab", grows));
        Assert.Equal("b", TranslationEngine.TranslateIdiom(new(), "aab", grows));
    }

    [Fact]
    public void A_word_entry_repeats_until_its_key_no_longer_matches()
    {
        // The greedy group swallows every earlier occurrence, so one application removes only the last.
        var possessive = new[] { new Dictionary.Word("(.*)'s", "$1の") };
        Assert.Equal("Aの Bの C", TranslationEngine.TranslateWord(new(), "A's B's C", possessive));
    }

    [Fact]
    public void Earlier_entries_rewrite_text_that_later_entries_then_see()
    {
        var list = new[] { new Dictionary.Word("one", "two"), new Dictionary.Word("two", "三") };
        Assert.Equal("三 三", TranslationEngine.TranslateWord(new(), "one two", list));
        var reversed = new[] { new Dictionary.Word("two", "三"), new Dictionary.Word("one", "two") };
        Assert.Equal("two 三", TranslationEngine.TranslateWord(new(), "one two", reversed));
    }

    [Fact]
    public void A_replacement_function_result_is_inserted_literally()
    {
        var list = new[] { new Dictionary.Idiom("x(y)", (_, _) => "$1") };
        Assert.Equal("a$1b", TranslationEngine.TranslateIdiom(new(), "axyb", list));
    }

    [Theory]
    [InlineData("Creatures can't block", "Creatures can not block")]
    [InlineData("it doesn't untap", "it does not untap")]
    [InlineData("they're", "they are")]
    [InlineData("it's been", "it has been")]
    [InlineData("it's red", "it is red")]
    [InlineData("Its etb", "Its enters the battlefield")]
    [InlineData("cip", "comes into play")]
    [InlineData("won't", "will not")]
    [InlineData("thats  a\t　card", "that is a card")]
    public void Contractions_are_expanded(string text, string expected)
        => Assert.Equal(expected, TranslationEngine.ReplaceContraction(new(), text));
}

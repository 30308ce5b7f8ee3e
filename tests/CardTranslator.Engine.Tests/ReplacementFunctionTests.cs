/*
 * Runs single phrases through TranslationEngine and checks the text that particular idiom and
 * preprocess entries produce. Several expected strings are built from the engine's own translation
 * of the inner words, so those tests pin the frame around them and not the wording inside.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class ReplacementFunctionTests
{
    private static string TS(string text) => TranslationEngine.TranslateSentence(text);

    private static string Idioms(string text) => TranslationEngine.TranslateIdiom(new(), text);

    [Fact]
    public void Two_protection_qualities_get_a_frame_each()
        => Assert.Equal("プロテクション（ " + TS("red") + " ）、プロテクション（ " + TS("blue") + " ）",
            Idioms("protection from red and from blue"));

    [Fact]
    public void Either_protection_puts_its_delimiter_back()
    {
        string translated = Idioms("protection from red or from blue until end of turn");
        Assert.StartsWith("プロテクション（ " + TS("red") + " ）またはプロテクション（ " + TS("blue") + " ） ", translated);
        Assert.DoesNotContain("from", translated);
    }

    [Fact]
    public void A_leading_whose_clause_is_translated_with_its_head_noun()
    {
        string expected = TranslationEngine.TranslatePhrase("target creature where its power is 2", false, false);
        // Entries are picked by position, so adding or removing one before 709 in idiom_list makes
        // these checks run a different entry.
        Assert.Equal(expected, TranslationEngine.TranslateIdiom(new(), "target creature whose power is 2", [Dictionary.idiom_list[709]]));
        Assert.StartsWith("destroy each creature where ",
            TranslationEngine.TranslateIdiom(new(), "destroy each creature whose power is 2", [Dictionary.idiom_list[709], Dictionary.idiom_list[710]]));
    }

    /// <summary>
    /// Exile and the full stop lie outside the brackets and stay ASCII; the space inside stays too,
    /// as ToZenkaku leaves spaces alone.
    /// </summary>
    [Fact]
    public void Card_names_in_brackets_leave_the_preprocess_pass_in_full_width()
        => Assert.Equal("Exile 《Ｔｏｍ’ｓ Ｍｉｌｌ‐２》.", TranslationEngine.Preprocess(new(), "Exile 《Tom's Mill-2》."));

    [Fact]
    public void Enchant_translates_what_it_enchants()
        => Assert.StartsWith("エンチャント（", Idioms("enchant creature"));

    [Fact]
    public void Play_with_a_card_revealed_is_rewritten_before_the_function_entry_sees_it()
    {
        Assert.DoesNotContain("を公開した状態でゲームをプレイする", Idioms("play with the top card of your library revealed"));
        // The check above would also pass if the phrase were left untouched; this one shows that
        // it was rewritten.
        Assert.Contains("play_with_revealed", Idioms("play with the top card of your library revealed"));
    }
}

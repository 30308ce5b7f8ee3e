using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The character pairs of a text let a pre-check pass over a literal without searching: a literal
/// the text holds must never be ruled out, whatever text was looked at before.
/// </summary>
public class CharPairsTests
{
    [Theory]
    [InlineData("target creature gets +2/+2", "ta")]
    [InlineData("target creature gets +2/+2", "+2")]
    [InlineData("target creature gets +2/+2", "creature")]
    [InlineData("target creature gets +2/+2", "s +2/+")]
    [InlineData("クリーチャー1体を対象とする", "対象とする")]
    [InlineData("{T}: add {G}.", "{g}")]
    [InlineData("a 🂡 card", "🂡")]
    public void A_literal_the_text_holds_is_never_ruled_out(string text, string literal)
    {
        var pairs = new CharPairs();
        string searched = text.ToLowerInvariant();
        Assert.Null(pairs.Of(searched)); // the first look makes no table
        Assert.True(pairs.Of(searched)!.MayHold(literal));
    }

    [Fact]
    public void The_table_follows_the_text_asked_about()
    {
        var pairs = new CharPairs();
        string before = "draw a card", after = "discard a card";
        _ = pairs.Of(before);
        Assert.False(pairs.Of(before)!.MayHold("disc"));
        Assert.Null(pairs.Of(after));
        Assert.True(pairs.Of(after)!.MayHold("disc"));
        Assert.Null(pairs.Of(before));
        Assert.False(pairs.Of(before)!.MayHold("disc"));
    }
}

using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// Own entries find their place by the key of an entry of the given list, which is read back from
/// the entry's pattern: however it is read, it must be the key as the pattern's text holds it.
/// </summary>
public class EntryKeyTests
{
    // The key as the text of the pattern holds it, read the long way.
    private static string UnitKeyFromText(Dictionary.Unit unit)
    {
        string noun = unit.pattern3.ToString();
        int end = noun.IndexOf(") *([^{]?)", StringComparison.Ordinal);
        return end > 1 ? noun[1..end] : noun;
    }

    [Theory]
    [InlineData("クリーチャー")]
    [InlineData("(トークン)")]
    [InlineData("x) *([^{]?)y")]
    public void A_unit_key_reads_back_as_its_pattern_holds_it(string source)
    {
        var unit = new Dictionary.Unit(source, "体");
        Assert.Equal(UnitKeyFromText(unit), Dictionary.KeyOf(unit));
        Assert.Equal(UnitKeyFromText(unit), Dictionary.KeyOf(new Dictionary.Unit(source, "体")));
    }

    [Fact]
    public void Every_verb_and_unit_key_is_the_one_its_pattern_text_holds()
    {
        foreach (var unit in Dictionary.unit_pass) Assert.Equal(UnitKeyFromText(unit), Dictionary.KeyOf(unit));
        foreach (var verb in Dictionary.verb_pass)
        {
            string text = verb.pattern.ToString();
            int open = text.IndexOf("(?<match>", StringComparison.Ordinal) + "(?<match>".Length;
            int close = text.LastIndexOf(")\\b(?<right>", StringComparison.Ordinal);
            Assert.Equal(text[open..close], Dictionary.KeyOf(verb));
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("(?:put|place)")]
    public void A_pattern_written_around_a_key_has_the_text_of_its_form(string source)
    {
        Assert.Equal("^(?<left>.*?)\\b(?<match>" + source + ")\\b(?<right>.*)$", Dictionary.LeftMatchRight(source).ToString());
        var word = new Dictionary.Word(source, "x");
        Assert.Equal("\\b" + source + "\\b", word.partial.ToString());
        Assert.Equal(source, word.postprocess.ToString());
        var unit = new Dictionary.Unit(source, "枚");
        Assert.StartsWith("([^", unit.pattern1.ToString());
        Assert.EndsWith("(" + source + ")", unit.pattern1.ToString());
        Assert.StartsWith("^([", unit.pattern2.ToString());
        Assert.StartsWith("(" + source + ") *(", unit.pattern3.ToString());
    }
}

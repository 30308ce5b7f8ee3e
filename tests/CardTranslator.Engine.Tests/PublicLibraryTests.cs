/*
 * Checks PublicLibrary's two width conversions against fixed samples, against each other in round
 * trips, and against a rule worked out for all 65,536 UTF-16 code units. The two are not exact
 * inverses: ToHankaku also narrows brackets, colons and curly double quotes, which ToZenkaku does
 * not produce.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class PublicLibraryTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("Ｃｏｕｎｔｅｒ　２", "Counter　2")] // the ideographic space is left for the contraction pass
    [InlineData("“text”", "\"text\"")]
    [InlineData("‘it’", "'it'")]
    [InlineData("（１）＋１／－１，‐．；：", "(1)+1/-1,-.;:")]
    [InlineData("＜《、。》＞", "＜《、。》＞")]
    [InlineData("！？＃＝＿［］｛｝～―−", "！？＃＝＿［］｛｝～―−")]
    public void ToHankaku_maps_full_width_and_curly_forms_to_ascii(string source, string expected)
        => Assert.Equal(expected, PublicLibrary.ToHankaku(source));

    /// <summary>
    /// Braces, colon, full stop, parentheses and spaces stay ASCII, so in {T} only the letter
    /// inside changes.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Tom's Mill-2", "Ｔｏｍ’ｓ Ｍｉｌｌ‐２")]
    [InlineData("a,b", "ａ，ｂ")]
    [InlineData("{T}: (.)", "{Ｔ}: (.)")]
    [InlineData("クリーチャー《》", "クリーチャー《》")]
    public void ToZenkaku_shields_letters_digits_apostrophe_comma_and_hyphen(string source, string expected)
        => Assert.Equal(expected, PublicLibrary.ToZenkaku(source));

    [Theory]
    [InlineData("Sacrifice Tom's Mill-2, then draw a card. {T}: Add {G}; \"x\" (y)")]
    [InlineData("0123456789 abcdefghijklmnopqrstuvwxyz ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    public void ToHankaku_undoes_ToZenkaku_for_ascii_text(string source)
        => Assert.Equal(source, PublicLibrary.ToHankaku(PublicLibrary.ToZenkaku(source)));

    [Fact]
    public void Long_texts_convert_completely()
    {
        string source = string.Concat(Enumerable.Repeat("Ａｂ１", 400));
        Assert.Equal(string.Concat(Enumerable.Repeat("Ab1", 400)), PublicLibrary.ToHankaku(source));
        // The way back works because this text holds just letters and digits; a full-width － would
        // return as ‐.
        Assert.Equal(source, PublicLibrary.ToZenkaku(PublicLibrary.ToHankaku(source)));
    }

    // Every code unit, alone and after text that stays as it is, converts as the in-place form
    // and the documented rule have it: a unit the quick search for changes missed would come back
    // unconverted.
    [Fact]
    public void Every_code_unit_converts_wherever_it_stands()
    {
        var wrong = new List<string>();
        // The counter is an int because a char would wrap from U+FFFF to zero and the loop would
        // not end.
        for (int i = 0; i <= char.MaxValue; i++)
        {
            char c = (char)i;
            string hankaku = PublicLibrary.ToHankaku(new System.Text.StringBuilder().Append(c)).ToString();
            if (PublicLibrary.ToHankaku(c.ToString()) != hankaku || PublicLibrary.ToHankaku("a b " + c) != "a b " + hankaku)
                wrong.Add($"U+{i:X4} to half width");
            // The offset within the range is kept: 'C' is 'A' + 2, so it becomes 'Ａ' + 2, which is
            // 'Ｃ'.
            char zenkaku = c switch
            {
                >= 'A' and <= 'Z' => (char)('Ａ' + (c - 'A')),
                >= 'a' and <= 'z' => (char)('ａ' + (c - 'a')),
                >= '0' and <= '9' => (char)('０' + (c - '0')),
                '\'' => '\u2019',
                ',' => '\uFF0C',
                '-' => '\u2010',
                _ => c,
            };
            if (PublicLibrary.ToZenkaku(c.ToString()) != zenkaku.ToString() || PublicLibrary.ToZenkaku("《》 " + c) != "《》 " + zenkaku)
                wrong.Add($"U+{i:X4} to full width");
        }
        // Failures are gathered first, so one run names up to 20 code units instead of stopping at
        // the first.
        Assert.True(wrong.Count == 0, string.Join(", ", wrong.Take(20)));
    }

    /// <summary>
    /// Both conversions run before either result is checked, so a first result overwritten by the
    /// second call would no longer read A.
    /// </summary>
    [Fact]
    public void Results_are_independent_of_the_shared_buffer()
    {
        string first = PublicLibrary.ToHankaku("Ａ");
        string second = PublicLibrary.ToZenkaku("b");
        Assert.Equal("A", first);
        Assert.Equal("ｂ", second);
    }
}

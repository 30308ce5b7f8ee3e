using FontStashSharp;
using FontStashSharp.RichText;

namespace CardTranslator.App.Fonts;

/// <summary>
/// The app's one font family, at any pixel size. Mark-up sizes (&lt;size=N&gt;) are relative to
/// a nominal text size of <see cref="MarkupReferenceSize"/>: a result widget whose text is
/// <see cref="ResultFontSize"/> pixels shows &lt;size=24&gt; at 24 / 32 of that.
/// </summary>
public sealed class UiFonts
{
    public const int DefaultFontSize = 20;
    public const int ResultFontSize = 22;
    public const float MarkupReferenceSize = 32;

    private readonly FontSystem system;

    public UiFonts(byte[] fontFile)
    {
        // No kerning: it costs a lookup per pair of characters on every layout of a text (an eighth
        // of the time of laying out a long card), and Japanese text has none to apply.
        system = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 }) { UseKernings = false };
        system.AddFont(fontFile);
        // Mark-up sizes become rich-text font switches "/f[N]"; this turns N back into a font.
        RichTextDefaults.FontResolver = name =>
            float.TryParse(name, System.Globalization.CultureInfo.InvariantCulture, out var size)
                ? Get(Math.Max(4, size * ResultFontSize / MarkupReferenceSize))
                : Get(ResultFontSize);
    }

    /// <summary>
    /// Every size is multiplied by this: the display's scale times the user's text size. Widgets
    /// given their fonts before a change get them again (<see cref="Elements.MyraLayoutInstance.ApplyFonts"/>).
    /// </summary>
    public float Scale { get; set; } = 1;

    /// <summary>The font for a nominal pixel size (before <see cref="Scale"/>), in whole pixels.</summary>
    public SpriteFontBase Get(float pixelSize) => system.GetFont(MathF.Round(pixelSize * Scale));
}

/*
 * Checks that texts and controls can be told from their background, by the contrast ratio of
 * UiColors. One test walks each layout file as a tree and carries the colour beneath down from
 * parent to child. The other compares the colours that are set in code and so appear in no layout.
 */
using System.Globalization;
using System.Xml.Linq;
using CardTranslator.App.Ui;
using Microsoft.Xna.Framework;

namespace CardTranslator.App.Tests;

public class ContrastTests
{
    /// <summary>
    /// Takes RRGGBB or RRGGBBAA, with or without the #. Six digits get FF as alpha, so #444444 is
    /// read as 444444FF, which is (68, 68, 68, 255).
    /// </summary>
    private static Color Parse(string hex)
    {
        hex = hex.TrimStart('#');
        uint v = uint.Parse(hex.Length == 6 ? hex + "FF" : hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    // Myra's own label colour where a layout names none.
    private static readonly Color DefaultText = Color.White;

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("TextTranslator")]
    [InlineData("SpoilerTranslator")]
    [InlineData("ARTranslator")]
    public void Every_text_of_the_layouts_stands_out_4_5_to_1_from_what_it_is_drawn_on(string layout)
    {
        var root = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "layouts", layout + ".xml")).Root!;
        var failures = new List<string>();
        // The colour beneath is passed by value, so a change made for one element reaches its
        // descendants but not its siblings.
        void Walk(XElement e, Color below)
        {
            // A button counts with its drawn face even when it names a Background. Elsewhere only
            // a fully opaque background replaces the colour beneath, as a translucent one would
            // let that colour through.
            if (e.Name.LocalName == "Button") below = UiColors.ButtonFace;
            else if ((string?)e.Attribute("Background") is { } bg && Parse(bg).A == 255) below = Parse(bg);
            if (e.Name.LocalName is "Label" or "MarkupLabel" or "InputTextBox")
            {
                var text = (string?)e.Attribute("TextColor") is { } c ? Parse(c) : DefaultText;
                double ratio = UiColors.Contrast(text, below);
                // Failures are collected, not asserted one by one, so that a single run names
                // every text that is too faint, by its Id or else by its wording.
                if (ratio < 4.5) failures.Add($"{(string?)e.Attribute("Id") ?? (string?)e.Attribute("Text")}: {ratio:F1}:1");
            }
            foreach (var child in e.Elements()) Walk(child, below);
        }
        Walk(root, UiColors.ScreenBackground);
        Assert.Empty(failures);
    }

    [Fact]
    public void Controls_and_the_focus_frame_stand_out_3_to_1_and_the_texts_drawn_in_code_4_5_to_1()
    {
        // Edges and frames need only 3 to 1, as they are shapes to be noticed; words have to reach
        // 4.5 to 1.
        Assert.True(UiColors.Contrast(UiColors.ButtonEdge, UiColors.ScreenBackground) >= 3);
        Assert.True(UiColors.Contrast(UiColors.FocusFrame, UiColors.ScreenBackground) >= 3);
        Assert.True(UiColors.Contrast(UiColors.FocusFrame, Color.White) >= 1.5);
        foreach (var face in new[] { UiColors.ButtonFace, UiColors.ButtonFaceHover, UiColors.ButtonFacePressed })
            Assert.True(UiColors.Contrast(UiColors.Text, face) >= 4.5);
        // Quiet and placeholder texts are meant to look fainter, but are held to the same limit as
        // other text.
        Assert.True(UiColors.Contrast(UiColors.QuietText, UiColors.ButtonFace) >= 4.5);
        Assert.True(UiColors.Contrast(UiColors.Placeholder, UiColors.InputBackground) >= 4.5);
        // The engine's grey reminder text and dark red source lines, on the white results.
        Assert.True(UiColors.Contrast(new Color(0x44, 0x44, 0x44), Color.White) >= 4.5);
        Assert.True(UiColors.Contrast(new Color(0x88, 0x00, 0x00), Color.White) >= 4.5);
    }
}

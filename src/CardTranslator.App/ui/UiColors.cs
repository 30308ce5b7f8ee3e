using Microsoft.Xna.Framework;

namespace CardTranslator.App.Ui;

/// <summary>
/// The colours the app draws its controls with, chosen for contrast (WCAG): text at least 4.5:1
/// against what it stands on, the edges of controls and the focus frame at least 3:1 against the
/// screens' background. The layouts use the same values for their own texts.
/// </summary>
public static class UiColors
{
    public static readonly Color ScreenBackground = new(0x1D, 0x27, 0x33);
    public static readonly Color ButtonFace = new(0x2E, 0x3B, 0x4A);
    public static readonly Color ButtonFaceHover = new(0x3A, 0x4A, 0x5C);
    public static readonly Color ButtonFacePressed = new(0x4A, 0x5D, 0x73);
    public static readonly Color ButtonEdge = new(0x8F, 0xA3, 0xBA);
    public static readonly Color ButtonEdgeHover = new(0xC4, 0xD2, 0xE0);
    public static readonly Color FocusFrame = new(0xF0, 0xC0, 0x40);
    /// <summary>Labels on buttons and the screens' own text.</summary>
    public static readonly Color Text = new(0xF2, 0xF2, 0xF2);
    /// <summary>The shortcut shown on a button, and notes on the screens.</summary>
    public static readonly Color QuietText = new(0x9A, 0xA8, 0xB8);
    public static readonly Color InputBackground = new(0xF7, 0xF7, 0xF2);
    public static readonly Color Placeholder = new(0x5A, 0x5A, 0x5A);

    /// <summary>The contrast ratio of two colours, 1 to 21 (WCAG 2).</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }
}

/*
 * Adapts a MarkupLabel to ITextWidget: text passes straight through as markup, and a fractional
 * width is rounded first.
 */
using CardTranslator.App.Ui;

namespace CardTranslator.App.Elements;

internal sealed class MyraTextWidget(MyraLayoutInstance layout, MarkupLabel label) : MyraElement(layout, label), ITextWidget
{
    public string Text
    {
        get => label.Markup;
        set => label.Markup = value;
    }

    /// <summary>
    /// The label measures in whole pixels, so 199.6 is asked as 200.
    /// </summary>
    public float GetPreferredHeight(float width) => label.PreferredHeight((int)MathF.Round(width));
}

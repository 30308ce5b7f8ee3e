using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Elements;

/// <summary>A plain label (a button's caption, say) whose text a screen sets; it has no mark-up to style.</summary>
internal sealed class MyraLabelWidget(MyraLayoutInstance layout, Label label) : MyraElement(layout, label), ITextWidget
{
    public string Text
    {
        get => label.Text ?? "";
        set => label.Text = value;
    }

    public float GetPreferredHeight(float width) => label.Measure(new Point((int)MathF.Round(width), int.MaxValue)).Y;
}

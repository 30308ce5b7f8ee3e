using CardTranslator.App.Elements;
using CardTranslator.App.Ui;

namespace CardTranslator.TestSupport;

/// <summary>A text widget that keeps its marked-up text.</summary>
public sealed class FakeText : FakeElement, ITextWidget
{
    public FakeText(string name, FakeElement? parent) : base(name, parent) => Rect.Owner = this;
    public string Text { get; set; } = "";

    /// <summary>20 units a line, a line being 10 units a character wide, wrapped at the width.</summary>
    public float GetPreferredHeight(float width)
    {
        int perLine = Math.Max(1, (int)(width / 10));
        int lines = MarkupRuns.PlainText(Text).Split('\n').Sum(l => Math.Max(1, (l.Length + perLine - 1) / perLine));
        return 20 * lines;
    }

    public override FakeElement CloneElement(FakeElement newParent)
    {
        var copy = new FakeText(Name, newParent) { Text = Text };
        CopyInto(copy);
        return copy;
    }
}

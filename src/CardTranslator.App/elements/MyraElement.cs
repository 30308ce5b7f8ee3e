/*
 * Wraps one Myra widget as an IElement, reading name, visibility and tree position from the widget
 * itself; parents and children come through the layout's Wrap, so a widget keeps one wrapper.
 */
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Elements;

internal class MyraElement(MyraLayoutInstance layout, Widget widget) : IElement
{
    private MyraRectTransform? rect;

    public Widget Widget { get; } = widget;
    protected MyraLayoutInstance Layout { get; } = layout;

    public string Name => Widget.Id ?? "";

    public bool Active
    {
        get => Widget.Visible;
        set => Widget.Visible = value;
    }

    public bool IsDestroyed { get; private set; }

    public IElement? Parent => Widget.Parent is null ? null : Layout.Wrap(Widget.Parent);

    public IReadOnlyList<IElement> Children => MyraLayoutInstance.ChildrenOf(Widget).Select(Layout.Wrap).ToList();

    /// <summary>
    /// Kept after first use because it remembers the size offset and position set through it.
    /// </summary>
    public IRectTransform RectTransform => rect ??= new MyraRectTransform(Widget);

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Widget.RemoveFromParent();
    }
}

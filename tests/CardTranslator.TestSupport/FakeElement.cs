/*
 * Builds an in-memory tree of named elements, with parent links and child lists kept on both
 * sides. The constructor sets only the parent link, so whoever creates an element must also add it
 * to the parent's ChildList. Each element creates its rectangle on first use, and the rectangle
 * reads the parent link to work out its width.
 */
using CardTranslator.App.Elements;

namespace CardTranslator.TestSupport;

/// <summary>An element of a <see cref="FakeLayout"/>: its kind is the layout's widget name.</summary>
public class FakeElement(string name, FakeElement? parent) : IElement
{
    public readonly List<FakeElement> ChildList = [];
    public string Kind = "";
    public string Name { get; } = name;
    public bool Active { get; set; } = true;
    public bool IsDestroyed { get; private set; }
    public FakeElement? ParentElement { get; private set; } = parent;
    public IElement? Parent => ParentElement;
    public IReadOnlyList<IElement> Children => ChildList.Where(c => !c.IsDestroyed).ToList();
    private FakeRect? rect;
    public FakeRect Rect => rect ??= new FakeRect { Owner = this };
    public IRectTransform RectTransform => Rect;

    public void Destroy()
    {
        IsDestroyed = true;
        // The parent link stays set; only the parent's list forgets this element.
        ParentElement?.ChildList.Remove(this);
    }

    public IEnumerable<FakeElement> Walk()
    {
        yield return this;
        // Iterating over a copy lets a caller add or destroy elements during the walk.
        foreach (var c in ChildList.ToList())
            foreach (var d in c.Walk()) yield return d;
    }

    public virtual FakeElement CloneElement(FakeElement newParent)
    {
        var copy = new FakeElement(Name, newParent);
        CopyInto(copy);
        return copy;
    }

    /// <summary>
    /// Children are not copied.
    /// </summary>
    protected void CopyInto(FakeElement copy)
    {
        copy.Kind = Kind;
        copy.Active = Active;
        copy.Rect.StretchWidth = Rect.StretchWidth;
        copy.Rect.WidthFromParent = Rect.WidthFromParent;
        copy.Rect.Owner = copy;
        copy.Rect.SizeDelta = Rect.SizeDelta;
    }
}

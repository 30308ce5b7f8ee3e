/*
 * Turns a layout's XML tree into fake elements and collects the handlers it names. Create builds
 * one node, sets its size, calls Bind for its handlers, then recurses into its children. Bind
 * files button handlers in Clicks and Holds by element name and attaches value handlers to the
 * input itself. Click, Press and Release later run the stored handlers directly, without looking
 * at the element's state.
 */
using System.Numerics;
using System.Xml.Linq;
using CardTranslator.App.Elements;
using CardTranslator.App.Screens;

namespace CardTranslator.TestSupport;

/// <summary>
/// The elements of one screen built by <see cref="FakeLayoutProvider"/>, and the handlers its
/// layout binds, which a test calls as a click, a press or a release would.
/// </summary>
public sealed class FakeLayout(string layoutPath) : ILayoutInstance
{
    public FakeElement Root = null!;
    public readonly Dictionary<string, Action> Clicks = [];
    public readonly Dictionary<string, (Action? press, Action? release)> Holds = [];

    /// <summary>
    /// Depth first from the root, so the first of several elements with the same name wins;
    /// inactive ones are found too.
    /// </summary>
    public IElement? Find(string name) => Root.Walk().FirstOrDefault(e => e.Name == name && !e.IsDestroyed);

    public IElement Instantiate(IElement template, IElement parent)
    {
        var t = (FakeElement)template;
        // The clone only knows its parent, so it must also be added to the parent's list for Find
        // to reach it. It does not pass through Bind, so cloning registers no handlers.
        var copy = t.CloneElement((FakeElement)parent);
        ((FakeElement)parent).ChildList.Add(copy);
        return copy;
    }

    public void Dispose() { }

    public void Click(string name) => (Clicks.TryGetValue(name, out var a) ? a : throw new InvalidOperationException($"no click on {name}"))();
    public void Press(string name) => Holds[name].press!();
    public void Release(string name) => Holds[name].release!();

    internal FakeElement Create(XElement node, FakeElement? parent, ScreenController controller)
    {
        string name = (string?)node.Attribute("Id") ?? "";
        string kind = node.Name.LocalName;
        FakeElement e = kind switch
        {
            "MarkupLabel" or "Label" => new FakeText(name, parent) { Text = (string?)node.Attribute("Text") ?? "" },
            "InputTextBox" => new FakeInput(name, parent),
            "TextureView" => new FakeImage(name, parent),
            _ => new FakeElement(name, parent),
        };
        e.Kind = kind;
        e.Active = (string?)node.Attribute("Visible") != "false";
        e.Rect.StretchWidth = (string?)node.Attribute("_StretchWidth") == "true";
        // A missing or non-numeric width becomes NaN, which below means the width comes from the
        // parent. Width "120" gives 120, "100%" gives the parent's width, and _StretchWidth "true"
        // gives an offset of 0 whatever Width says.
        float w = float.TryParse((string?)node.Attribute("Width"), out var fw) ? fw : float.NaN;
        float h = float.TryParse((string?)node.Attribute("Height"), out var fh) ? fh : float.NaN;
        if (kind == "TextureView") e.Rect.SizeDelta = new Vector2(float.Parse((string?)node.Attribute("AspectWidth") ?? "0"), float.Parse((string?)node.Attribute("AspectHeight") ?? "0"));
        else e.Rect.SizeDelta = new Vector2(e.Rect.StretchWidth ? 0 : float.IsNaN(w) ? 0 : w, float.IsNaN(h) ? 0 : h);
        e.Rect.WidthFromParent = !e.Rect.StretchWidth && float.IsNaN(w);
        Bind(node, e, controller);
        // Child nodes with a dot in their name are skipped and become no elements.
        foreach (var child in node.Elements().Where(c => !c.Name.LocalName.Contains('.')))
            e.ChildList.Add(Create(child, e, controller));
        return e;
    }

    private void Bind(XElement node, FakeElement e, ScreenController controller)
    {
        var attributes = node.Attributes().Select(a => KeyValuePair.Create(a.Name.LocalName, a.Value));
        Action? press = null, release = null;
        bool button = e.Kind.EndsWith("Button", StringComparison.Ordinal);
        foreach (var (key, handler) in LayoutBindings.Of(attributes, controller, e.Name, layoutPath))
        {
            // A handler key on the wrong kind of element matches no guarded case and reaches the
            // default, which throws while the layout is being built.
            switch (key, e)
            {
                case (LayoutBindings.OnClick, _) when button:
                    Clicks[e.Name] = handler;
                    break;
                case (LayoutBindings.OnPress, _) when button:
                    press = handler;
                    break;
                case (LayoutBindings.OnRelease, _) when button:
                    release = handler;
                    break;
                case (LayoutBindings.OnValueChanged, FakeInput input):
                    // The new text is dropped because the bound handler takes no argument.
                    input.ValueChanged += _ => handler();
                    break;
                default:
                    throw LayoutBindings.Misplaced(key, e.Kind, e.Name, layoutPath);
            }
        }
        // Stored after the loop so that press and release share one entry whichever attribute
        // comes first; one of them may be null.
        if (press is not null || release is not null) Holds[e.Name] = (press, release);
    }
}

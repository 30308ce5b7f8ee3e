/*
 * Turns a tree of Myra widgets into the elements that screens work with. Prepare sets fonts,
 * mark-up and borders, and Bind then connects the attributes kept in UserData to the controller's
 * methods; both visit the tree through Walk. Find and Instantiate hand out elements through Wrap,
 * whose cache gives each widget a single wrapper, so state held in a wrapper, such as event
 * subscriptions and size offsets, is shared by all who look the widget up.
 */
using CardTranslator.App.Fonts;
using CardTranslator.App.Screens;
using CardTranslator.App.Ui;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;
using Myra.Graphics2D;
using Color = Microsoft.Xna.Framework.Color;

namespace CardTranslator.App.Elements;

internal sealed class MyraLayoutInstance(Widget root, UiFonts fonts) : ILayoutInstance
{
    private static readonly SolidBrush FocusRing = new(UiColors.FocusFrame);
    private static readonly SolidBrush ButtonFill = new(UiColors.ButtonFace);
    private static readonly SolidBrush ButtonHover = new(UiColors.ButtonFaceHover);
    private static readonly SolidBrush ButtonPressed = new(UiColors.ButtonFacePressed);
    private static readonly SolidBrush ButtonEdge = new(UiColors.ButtonEdge);
    private static readonly SolidBrush ButtonEdgeHover = new(UiColors.ButtonEdgeHover);

    /// <summary>
    /// Keyed by reference, so two widgets are never taken for one, whatever their Ids or contents.
    /// </summary>
    private readonly Dictionary<Widget, MyraElement> elements = new(ReferenceEqualityComparer.Instance);

    public Widget Root => root;

    public IElement? Find(string name)
    {
        // The root is tested separately so that its own Id can be found too; a name that no widget
        // has gives null.
        var widget = root.Id == name ? root : root.FindChildById(name);
        return widget is null ? null : Wrap(widget);
    }

    /// <summary>
    /// Both elements must be MyraElements, and the parent's widget a Container. The copy keeps the
    /// template's Id, and it is not passed through Bind, so this method attaches no controller
    /// handlers to it.
    /// </summary>
    public IElement Instantiate(IElement template, IElement parent)
    {
        var source = ((MyraElement)template).Widget;
        if (((MyraElement)parent).Widget is not Container container)
            throw new InvalidOperationException($"\"{parent.Name}\" cannot hold copies: it is not a container.");
        var copy = source.Clone();
        // Must come before Prepare, which reads _FontSize and the mark-up, and before the first
        // use of RectTransform, which reads the stretch flags only once, when it is created.
        CopyAppData(source, copy);
        Prepare(copy);
        container.Widgets.Add(copy);
        var element = Wrap(copy);
        element.RectTransform.SizeDelta = template.RectTransform.SizeDelta;
        return element;
    }

    /// <summary>
    /// Forgets the wrappers only; the widgets stay as they are.
    /// </summary>
    public void Dispose()
    {
        elements.Clear();
    }

    internal MyraElement Wrap(Widget widget)
    {
        if (elements.TryGetValue(widget, out var known)) return known;
        // MarkupLabel is itself a Label, so its case has to come first or mark-up text would get
        // the plain label wrapper.
        MyraElement element = widget switch
        {
            MarkupLabel label => new MyraTextWidget(this, label),
            Label label => new MyraLabelWidget(this, label),
            InputTextBox box => new MyraInputField(this, box),
            TextureView view => new MyraImageWidget(this, view),
            _ => new MyraElement(this, widget),
        };
        elements[widget] = element;
        return element;
    }

    /// <summary>Gives every text widget the app's font at its size.</summary>
    internal void Prepare(Widget top)
    {
        ApplyFonts(top, fonts);
        foreach (var widget in Walk(top))
        {
            switch (widget)
            {
                case MarkupLabel label:
                    // A label given only plain Text has that text taken as its mark-up; mark-up
                    // already present wins.
                    label.Markup = label.Markup.Length > 0 ? label.Markup : label.Text ?? "";
                    break;
                case ButtonBase2 button:
                    StyleButton(button);
                    break;
            }
            if (widget is InputTextBox or MarkupLabel { Parent: ScrollViewer })
            {
                // The input and the results show the keyboard's focus with the same frame.
                widget.FocusedBorder = FocusRing;
                // A border of zero thickness would leave the focus frame invisible; a thickness
                // set by the layout is kept.
                if (widget.BorderThickness == Thickness.Zero) widget.BorderThickness = new Thickness(2);
            }
        }
    }

    /// <summary>The app's buttons: a light edge around a dark face, the yellow frame while focused.</summary>
    public static void StyleButton(ButtonBase2 button)
    {
        button.Background = ButtonFill;
        button.OverBackground = ButtonHover;
        button.PressedBackground = ButtonPressed;
        button.Border = ButtonEdge;
        button.OverBorder = ButtonEdgeHover;
        button.FocusedBorder = FocusRing;
        if (button.BorderThickness == Thickness.Zero) button.BorderThickness = new Thickness(2);
    }

    /// <summary>Gives every text widget under <paramref name="top"/> the font of its size (_FontSize, else the default) at the fonts' scale.</summary>
    public static void ApplyFonts(Widget top, UiFonts fonts)
    {
        foreach (var widget in Walk(top))
        {
            // A missing _FontSize, or one that is not a whole number, falls back to the default
            // size.
            int size = UserInt(widget, "_FontSize") ?? UiFonts.DefaultFontSize;
            switch (widget)
            {
                case Label label: label.Font = fonts.Get(size); break;
                case TextBox box: box.Font = fonts.Get(size); break;
            }
        }
    }

    /// <summary>
    /// Runs once for each tree, since a second run would subscribe every handler again and append
    /// the shortcut to the tooltip twice. Any binding that cannot be honoured throws, with the
    /// layout's path and the widget's Id in the message.
    /// </summary>
    internal void Bind(Widget top, ScreenController controller, string layoutPath)
    {
        foreach (var widget in Walk(top))
        {
            if (widget.UserData is null || widget.UserData.Count == 0) continue;
            if (widget.UserData.TryGetValue("_Shortcut", out var keys))
            {
                Shortcut shortcut;
                try
                {
                    shortcut = Shortcut.Parse(keys);
                }
                catch (FormatException e)
                {
                    throw new InvalidOperationException($"{layoutPath}: the _Shortcut of \"{widget.Id}\" cannot be read: {e.Message}");
                }
                if (widget is not ButtonBase2)
                    throw new InvalidOperationException($"{layoutPath}: _Shortcut is for buttons, not a {widget.GetType().Name} (\"{widget.Id}\").");
                // The layout's own tooltip is preferred, then the button's caption; with neither,
                // the tooltip is the shortcut alone.
                string what = string.IsNullOrEmpty(widget.Tooltip) ? LabelText(widget) : widget.Tooltip;
                widget.Tooltip = what.Length == 0 ? shortcut.ToString() : $"{what} ({shortcut})";
            }
            foreach (var (key, handler) in LayoutBindings.Of(widget.UserData, controller, widget.Id, layoutPath))
            {
                switch (key, widget)
                {
                    case (LayoutBindings.OnClick, ButtonBase2 button):
                        button.Click += (_, _) => handler();
                        break;
                    case (LayoutBindings.OnPress, ButtonBase2 button):
                        // PressedChanged fires on both press and release, so the handler checks
                        // IsPressed to react to one of them; _OnRelease below uses the opposite
                        // test.
                        button.PressedChanged += (_, _) => { if (button.IsPressed) handler(); };
                        break;
                    case (LayoutBindings.OnRelease, ButtonBase2 button):
                        button.PressedChanged += (_, _) => { if (!button.IsPressed) handler(); };
                        break;
                    // Subscribes to the cached wrapper, not the text box, so that text set from
                    // code through the element also reaches the handler.
                    case (LayoutBindings.OnValueChanged, InputTextBox):
                        ((MyraInputField)Wrap(widget)).ValueChanged += _ => handler();
                        break;
                    default:
                        throw LayoutBindings.Misplaced(key, widget.GetType().Name, widget.Id, layoutPath);
                }
            }
        }
    }

    /// <summary>
    /// Joins the non-empty captions inside the button with spaces, taking mark-up labels without
    /// their tags: labels "Save", "" and "all" give "Save all".
    /// </summary>
    private static string LabelText(Widget button) =>
        string.Join(" ", Walk(button).OfType<Label>().Select(l => l is MarkupLabel m ? m.PlainText : l.Text ?? "").Where(t => t.Length > 0));

    /// <summary>
    /// Yields a widget before its descendants, children in order. The walk is lazy, so the tree
    /// must not gain or lose widgets while a caller is looping over it.
    /// </summary>
    internal static IEnumerable<Widget> Walk(Widget top)
    {
        yield return top;
        foreach (var child in ChildrenOf(top))
            foreach (var w in Walk(child))
                yield return w;
    }

    /// <summary>
    /// A widget kind with children that is not matched here is treated as a leaf, and its contents
    /// would get no fonts, styling or bindings.
    /// </summary>
    internal static IEnumerable<Widget> ChildrenOf(Widget widget) => widget switch
    {
        ScrollViewer sv => sv.Content is null ? [] : [sv.Content],
        Container c => c.Widgets,
        ContentControl cc => cc.Content is null ? [] : [cc.Content],
        _ => [],
    };

    internal static bool UserFlag(Widget w, string key) =>
        w.UserData is not null && w.UserData.TryGetValue(key, out var v) && v.Equals("true", StringComparison.OrdinalIgnoreCase);

    private static int? UserInt(Widget w, string key) =>
        w.UserData is not null && w.UserData.TryGetValue(key, out var v) && int.TryParse(v, out var n) ? n : null;

    /// <summary>
    /// Carries over the Id, the app's attributes and the mark-up for the top widget only, not for
    /// its descendants. TextColor and Markup need the MarkupLabel type, hence the separate test.
    /// </summary>
    private static void CopyAppData(Widget from, Widget to)
    {
        to.Id = from.Id;
        if (from.UserData is not null && to.UserData is not null)
            foreach (var (key, value) in from.UserData) to.UserData[key] = value;
        if (from is MarkupLabel a && to is MarkupLabel b)
        {
            b.TextColor = a.TextColor;
            b.Markup = a.Markup;
        }
    }
}

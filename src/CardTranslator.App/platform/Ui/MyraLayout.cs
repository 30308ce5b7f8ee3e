using System.Numerics;
using Myra;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace CardTranslator.App.Platform.Ui;

/// <summary>
/// Builds a screen from its layout file, written in Myra's XML layout language (MML). Element
/// names are the widgets' Id attributes. A few attributes that Myra keeps for the app (their names
/// start with an underscore) bind widgets to the controller and anchor them:
/// _OnClick (a button's click), _OnPress and _OnRelease (a button held down and let go),
/// _OnValueChanged (an input field's every change) name public parameterless methods of the
/// controller; _StretchWidth and _StretchHeight ("true") make an element's size along that axis
/// its parent's plus its size offset; _FontSize sets a text widget's pixel size; _Shortcut gives a
/// button a key combination (see <see cref="KeyboardNavigation"/>), which its tooltip then shows;
/// _Modal ("true") keeps the keyboard inside an element while it is shown.
/// Every button gets a focus ring for the keyboard; a screen opens with its first input field focused.
/// </summary>
public sealed class MyraLayoutProvider : ILayoutProvider
{
    private readonly Desktop desktop;
    private readonly UiFonts fonts;
    private readonly string layoutFolder;

    public MyraLayoutProvider(Desktop desktop, UiFonts fonts, string layoutFolder)
    {
        this.desktop = desktop;
        this.fonts = fonts;
        this.layoutFolder = layoutFolder;
        // Myra's own tooltips, in the app's font (the built-in one has no Japanese).
        MyraEnvironment.TooltipCreator = w => new Label
        {
            Text = w.Tooltip,
            Tag = w,
            Font = fonts.Get(16),
            TextColor = Color.White,
            Background = new SolidBrush(new Color(0x10, 0x16, 0x1D, 0xF0)),
            Padding = new Thickness(8, 4),
        };
        MyraEnvironment.TooltipDelayInMs = 400;
    }

    static MyraLayoutProvider()
    {
        Project.ExtraWidgetAssembliesAndNamespaces[typeof(MarkupLabel).Assembly] = [typeof(MarkupLabel).Namespace!];
    }

    public ILayoutInstance Build(ScreenDefinition screen, ScreenController controller)
    {
        string path = Path.Combine(layoutFolder, screen.LayoutName + ".xml");
        string xml = File.ReadAllText(path);
        var project = Project.LoadFromXml(xml, MyraEnvironment.DefaultAssetManager);
        var root = project.Root ?? throw new InvalidOperationException($"The layout {path} has no root widget.");
        var layout = new MyraLayoutInstance(root, fonts);
        layout.Prepare(root);
        layout.Bind(root, controller, path);
        desktop.Root = root;
        // Typing goes straight into the screen's input field, if it has one.
        desktop.FocusedKeyboardWidget = MyraLayoutInstance.Walk(root).OfType<TextBox>().FirstOrDefault(w => w.Visible);
        return layout;
    }
}

internal sealed class MyraLayoutInstance(Widget root, UiFonts fonts) : ILayoutInstance
{
    private static readonly SolidBrush FocusRing = new(new Color(0xF0, 0xC0, 0x40));

    private readonly Dictionary<Widget, MyraElement> elements = new(ReferenceEqualityComparer.Instance);

    public Widget Root => root;

    public IElement? Find(string name)
    {
        var widget = root.Id == name ? root : root.FindChildById(name);
        return widget is null ? null : Wrap(widget);
    }

    public IElement Instantiate(IElement template, IElement parent)
    {
        var source = ((MyraElement)template).Widget;
        if (((MyraElement)parent).Widget is not Container container)
            throw new InvalidOperationException($"\"{parent.Name}\" cannot hold copies: it is not a container.");
        var copy = source.Clone();
        CopyAppData(source, copy);
        Prepare(copy);
        container.Widgets.Add(copy);
        var element = Wrap(copy);
        element.RectTransform.SizeDelta = template.RectTransform.SizeDelta;
        return element;
    }

    public void Dispose()
    {
        elements.Clear();
    }

    internal MyraElement Wrap(Widget widget)
    {
        if (elements.TryGetValue(widget, out var known)) return known;
        MyraElement element = widget switch
        {
            MarkupLabel label => new MyraTextWidget(this, label),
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
        foreach (var widget in Walk(top))
        {
            int size = UserInt(widget, "_FontSize") ?? UiFonts.DefaultFontSize;
            switch (widget)
            {
                case MarkupLabel label:
                    label.Font = fonts.Get(size);
                    label.Markup = label.Markup.Length > 0 ? label.Markup : label.Text ?? "";
                    break;
                case Label label:
                    label.Font = fonts.Get(size);
                    break;
                case TextBox box:
                    box.Font = fonts.Get(size);
                    break;
                case ButtonBase2 button:
                    // Drawn only while the button has the keyboard's focus.
                    button.FocusedBorder = FocusRing;
                    if (button.BorderThickness == Thickness.Zero) button.BorderThickness = new Thickness(2);
                    break;
            }
        }
    }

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
                        button.PressedChanged += (_, _) => { if (button.IsPressed) handler(); };
                        break;
                    case (LayoutBindings.OnRelease, ButtonBase2 button):
                        button.PressedChanged += (_, _) => { if (!button.IsPressed) handler(); };
                        break;
                    case (LayoutBindings.OnValueChanged, InputTextBox):
                        ((MyraInputField)Wrap(widget)).ValueChanged += _ => handler();
                        break;
                    default:
                        throw LayoutBindings.Misplaced(key, widget.GetType().Name, widget.Id, layoutPath);
                }
            }
        }
    }

    private static string LabelText(Widget button) =>
        string.Join(" ", Walk(button).OfType<Label>().Select(l => l is MarkupLabel m ? m.PlainText : l.Text ?? "").Where(t => t.Length > 0));

    internal static IEnumerable<Widget> Walk(Widget top)
    {
        yield return top;
        foreach (var child in ChildrenOf(top))
            foreach (var w in Walk(child))
                yield return w;
    }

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

    public IRectTransform RectTransform => rect ??= new MyraRectTransform(Widget);

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Widget.RemoveFromParent();
    }

    public T? GetComponent<T>() where T : class => this as T;
}

internal sealed class MyraTextWidget(MyraLayoutInstance layout, MarkupLabel label) : MyraElement(layout, label), ITextWidget
{
    public string Text
    {
        get => label.Markup;
        set => label.Markup = value;
    }

    public float GetPreferredHeight(float width) => label.PreferredHeight((int)MathF.Round(width));
}

internal sealed class MyraInputField : MyraElement, IInputField
{
    private readonly InputTextBox box;
    private bool raised;

    public MyraInputField(MyraLayoutInstance layout, InputTextBox box) : base(layout, box)
    {
        this.box = box;
        box.TextChanged += (_, e) =>
        {
            raised = true;
            ValueChanged?.Invoke(e.NewValue ?? "");
        };
    }

    public string Text
    {
        get => box.Text ?? "";
        set
        {
            string old = box.Text ?? "";
            value ??= "";
            raised = false;
            box.Text = value;
            // Every change is reported once, whether or not the text box reported it itself.
            if (!raised && old != value) ValueChanged?.Invoke(value);
        }
    }

    public event Action<string>? ValueChanged;
}

internal sealed class MyraImageWidget(MyraLayoutInstance layout, TextureView view) : MyraElement(layout, view), IImageWidget
{
    public Texture32? Texture
    {
        get => view.Texture;
        set => view.Texture = value;
    }
}

/// <summary>
/// The layout rectangle of a Myra widget. Along a stretched axis the widget fills its parent
/// (plus the offset); along the other axes the offset is its size in pixels. A position moves the
/// widget's centre inside a panel (y upward from the parent's top edge). For an image view the
/// size offset gives the aspect ratio of the shown image, which is fitted into the space it has.
/// </summary>
internal sealed class MyraRectTransform : IRectTransform
{
    private readonly Widget widget;
    private readonly bool stretchWidth;
    private readonly bool stretchHeight;
    private Vector2 sizeDelta;
    private Vector3 position;

    public MyraRectTransform(Widget widget)
    {
        this.widget = widget;
        stretchWidth = MyraLayoutInstance.UserFlag(widget, "_StretchWidth");
        stretchHeight = MyraLayoutInstance.UserFlag(widget, "_StretchHeight");
        if (widget is TextureView view)
            sizeDelta = new Vector2(view.AspectWidth, view.AspectHeight);
        else
            sizeDelta = new Vector2(stretchWidth ? 0 : widget.Width ?? 0, stretchHeight ? 0 : widget.Height ?? 0);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            if (widget is TextureView view)
            {
                view.AspectWidth = value.X;
                view.AspectHeight = value.Y;
                return;
            }
            if (stretchWidth)
            {
                widget.HorizontalAlignment = HorizontalAlignment.Stretch;
                widget.Width = null;
            }
            else widget.Width = Math.Max(0, (int)MathF.Round(value.X));
            if (stretchHeight)
            {
                widget.VerticalAlignment = VerticalAlignment.Stretch;
                widget.Height = null;
            }
            else widget.Height = Math.Max(0, (int)MathF.Round(value.Y));
        }
    }

    public Vector2 Size => new(
        stretchWidth ? ParentWidth() + sizeDelta.X : widget is TextureView ? widget.ActualBounds.Width : sizeDelta.X,
        stretchHeight ? ParentHeight() + sizeDelta.Y : widget is TextureView ? widget.ActualBounds.Height : sizeDelta.Y);

    public Vector3 LocalPosition
    {
        get => position;
        set
        {
            position = value;
            var size = Size;
            widget.HorizontalAlignment = stretchWidth ? HorizontalAlignment.Stretch : HorizontalAlignment.Left;
            widget.VerticalAlignment = VerticalAlignment.Top;
            widget.Left = (int)MathF.Round(value.X - size.X / 2);
            widget.Top = (int)MathF.Round(-value.Y - size.Y / 2);
        }
    }

    private int ParentWidth()
    {
        // A widget already laid out knows its width; a new one takes its parent's.
        if (widget.Parent is ScrollViewer || widget.Parent is null)
            return widget.Bounds.Width > 0 ? widget.Bounds.Width : widget.Parent?.Bounds.Width ?? 0;
        var p = widget.Parent;
        return Math.Max(0, p.Bounds.Width - p.Padding.Left - p.Padding.Right);
    }

    private int ParentHeight()
    {
        var p = widget.Parent;
        if (p is null) return widget.Bounds.Height;
        return Math.Max(0, p.Bounds.Height - p.Padding.Top - p.Padding.Bottom);
    }
}

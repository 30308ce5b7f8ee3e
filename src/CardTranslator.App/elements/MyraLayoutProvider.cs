using CardTranslator.App.Fonts;
using CardTranslator.App.Host;
using CardTranslator.App.Screens;
using CardTranslator.App.Ui;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;
using Myra.Graphics2D;
using Myra;
using Color = Microsoft.Xna.Framework.Color;

namespace CardTranslator.App.Elements;

/// <summary>
/// Builds a screen from its layout file, written in Myra's XML layout language (MML). Element
/// names are the widgets' Id attributes. A few attributes that Myra keeps for the app (their names
/// start with an underscore) bind widgets to the controller and anchor them:
/// _OnClick (a button's click), _OnPress and _OnRelease (a button held down and let go),
/// _OnValueChanged (an input field's every change) name public parameterless methods of the
/// controller (<see cref="LayoutBindings"/>); _StretchWidth and _StretchHeight ("true") make an element's size along that axis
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

    /// <summary>The colour the window is cleared to before each frame: the open screen's background.</summary>
    public Color WindowColor { get; private set; } = new(0x1D, 0x27, 0x33);

    public ILayoutInstance Build(ScreenDefinition screen, ScreenController controller)
    {
        string path = Path.Combine(layoutFolder, screen.LayoutName + ".xml");
        string xml = File.ReadAllText(path);
        var project = Project.LoadFromXml(xml, MyraEnvironment.DefaultAssetManager);
        var root = project.Root ?? throw new InvalidOperationException($"The layout {path} has no root widget.");
        var layout = new MyraLayoutInstance(root, fonts);
        layout.Prepare(root);
        // The screen's background fills the window: the window is cleared to it, rather than the
        // root covering the whole window once more (a layer over the whole window costs a software
        // renderer milliseconds a frame).
        if (root.Background is SolidBrush { Color: { A: 255 } color })
        {
            WindowColor = color;
            root.Background = null;
        }
        layout.Bind(root, controller, path);
        desktop.Root = root;
        // Typing goes straight into the screen's input field, if it has one.
        desktop.FocusedKeyboardWidget = MyraLayoutInstance.Walk(root).OfType<TextBox>().FirstOrDefault(w => w.Visible);
        return layout;
    }
}

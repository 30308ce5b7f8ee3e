using System.Numerics;
using System.Xml.Linq;
using CardTranslator.App.Elements;
using CardTranslator.App.Host;
using CardTranslator.App.Screens;

namespace CardTranslator.TestSupport;

/// <summary>
/// A stand-in for the window's widgets, built from the screen's real layout file: every element
/// of the layout becomes a fake of its kind, with the same names, nesting and handler bindings.
/// </summary>
public sealed class FakeLayoutProvider(string layoutFolder) : ILayoutProvider
{
    public FakeLayout? Current;
    public readonly Dictionary<string, Action<FakeElement>> Prepare = [];

    public ILayoutInstance Build(ScreenDefinition screen, ScreenController controller)
    {
        string path = Path.Combine(layoutFolder, screen.LayoutName + ".xml");
        var root = XDocument.Load(path).Root!.Elements().Single();
        var layout = new FakeLayout(path);
        layout.Root = layout.Create(root, null, controller);
        layout.Root.Rect.Fixed = new Vector2(1000, 700);
        foreach (var (name, prepare) in Prepare)
            if (layout.Find(name) is FakeElement e) prepare(e);
        return Current = layout;
    }
}

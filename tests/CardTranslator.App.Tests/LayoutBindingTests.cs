/*
 * Checks that attributes such as _OnClick in a layout file call the controller method they name,
 * or fail with a message that helps to find the mistake. Build writes the widgets under test into
 * a Probe.xml, has a FakeLayoutProvider bind it to a Probe and returns the layout, on which the
 * test acts before reading the probe's Calls. xUnit makes a new instance of the class for each
 * test case, so each has its own temporary folder, which Dispose removes.
 */
using CardTranslator.App.Elements;
using CardTranslator.App.Host;
using CardTranslator.App.Screens;

namespace CardTranslator.App.Tests;

/// <summary>The handler attributes of a layout file, bound as the window binds them.</summary>
public sealed class LayoutBindingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ct-layout-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The layout strings name these methods as text, so renaming one here means changing the
    /// strings too. Calls is a field, which also serves as a name that exists but cannot be a
    /// handler.
    /// </summary>
    private sealed class Probe : ScreenController
    {
        public readonly List<string> Calls = [];
        public void Go_OnClick() => Calls.Add("click");
        public void StartZoom() => Calls.Add("press");
        public void EndZoom() => Calls.Add("release");
        public void CheckChanged() => Calls.Add("changed");
    }

    private FakeLayout Build(string widgets, Probe probe)
    {
        File.WriteAllText(Path.Combine(folder, "Probe.xml"), $"<Project><Panel Id=\"Root\">{widgets}</Panel></Project>");
        var layouts = new FakeLayoutProvider(folder);
        // The factory returns the same probe that is passed as the controller, so calls land in
        // the instance the test holds.
        layouts.Build(new ScreenDefinition("Probe", "Probe", () => probe), probe);
        return layouts.Current!;
    }

    [Fact]
    public void Each_attribute_calls_its_method_of_the_controller()
    {
        var probe = new Probe();
        var layout = Build(
            "<Button Id=\"Go\" _OnClick=\"Go_OnClick\" Tooltip=\"not a binding\" />" +
            "<Button Id=\"Zoom\" _OnPress=\"StartZoom\" _OnRelease=\"EndZoom\" />" +
            "<InputTextBox Id=\"Source\" _OnValueChanged=\"CheckChanged\" />", probe);
        layout.Click("Go");
        layout.Press("Zoom");
        layout.Release("Zoom");
        ((IInputField)layout.Find("Source")!).Text = "Flying";
        // Comparing the whole list proves the order and that no handler ran twice; "changed" comes
        // from assigning Text.
        Assert.Equal(["click", "press", "release", "changed"], probe.Calls);
    }

    /// <summary>
    /// The first two rows name something that is not a method of the controller: a misspelling and
    /// a field. In the last two the method exists, but that kind of element does not offer the
    /// event.
    /// </summary>
    [Theory]
    [InlineData("<Button Id=\"Go\" _OnClick=\"Go_OnClik\" />", "\"Go\" is bound to Go_OnClik, which Probe does not have")]
    [InlineData("<Button Id=\"Go\" _OnClick=\"Calls\" />", "\"Go\" is bound to Calls, which Probe does not have")]
    [InlineData("<Button Id=\"Go\" _OnValueChanged=\"CheckChanged\" />", "_OnValueChanged cannot be bound on a Button (\"Go\")")]
    [InlineData("<Label Id=\"Title\" _OnClick=\"Go_OnClick\" />", "_OnClick cannot be bound on a Label (\"Title\")")]
    public void A_binding_the_controller_cannot_take_names_the_layout_and_the_element(string widgets, string message)
    {
        var e = Assert.Throws<InvalidOperationException>(() => Build(widgets, new Probe()));
        Assert.StartsWith(Path.Combine(folder, "Probe.xml") + ": ", e.Message);
        Assert.Contains(message, e.Message);
    }
}

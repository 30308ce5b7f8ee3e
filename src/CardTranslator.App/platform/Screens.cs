using System.Collections;

namespace CardTranslator.App.Platform;

/// <summary>
/// What a screen controller can reach: the elements of its layout, its tasks, the screen list,
/// and the services of the machine it runs on.
/// </summary>
public interface IScreenContext
{
    /// <summary>The element with this name in the current layout, or null.</summary>
    IElement? Find(string name);

    /// <summary>A copy of <paramref name="template"/> added as the last child of <paramref name="parent"/>.</summary>
    IElement Instantiate(IElement template, IElement parent);

    TaskHandle StartTask(IEnumerator steps);

    /// <summary>Replaces the current screen by the named one at the start of the next frame.</summary>
    void OpenScreen(string name);

    /// <summary>Replaces the current screen by the one at this place of the screen list.</summary>
    void OpenScreen(int index);

    AppServices Services { get; }
}

/// <summary>The machine-facing services shared by every screen.</summary>
public sealed class AppServices
{
    public required IClipboard Clipboard { get; init; }
    public required IBrowser Browser { get; init; }
    public required IDisplay Display { get; init; }
    public required ICameraDevices Cameras { get; init; }
    public required TranslationGate Translator { get; init; }
    public required AppSettings Settings { get; init; }
}

/// <summary>
/// Base of every screen controller. The platform calls <see cref="OnOpen"/> once after the layout
/// is built and bound, <see cref="OnFrame"/> every frame, <see cref="OnFixedTick"/> at the fixed
/// rate, and <see cref="OnClose"/> when another screen replaces this one.
/// </summary>
public abstract class ScreenController
{
    private IScreenContext? context;

    protected IScreenContext Context => context ?? throw new InvalidOperationException("the screen is not open");
    protected AppServices Services => Context.Services;

    internal void Attach(IScreenContext screenContext) => context = screenContext;

    public virtual void OnOpen() { }
    public virtual void OnFrame() { }
    public virtual void OnFixedTick() { }
    public virtual void OnClose() { }

    /// <summary>True while the screen still has work under way that will change what it shows.</summary>
    public virtual bool IsBusy => false;

    /// <summary>The element that the layout must contain, of the kind the screen needs.</summary>
    protected T Require<T>(string name) where T : class
    {
        var element = Context.Find(name) ?? throw new InvalidOperationException($"The layout has no element named \"{name}\".");
        return element as T ?? element.GetComponent<T>()
            ?? throw new InvalidOperationException($"The element \"{name}\" is not a {typeof(T).Name}.");
    }
}

/// <summary>One entry of the screen list: its name, its layout file and its controller.</summary>
public sealed record ScreenDefinition(string Name, string LayoutName, Func<ScreenController> CreateController);

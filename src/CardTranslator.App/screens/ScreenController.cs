using CardTranslator.App.Host;

namespace CardTranslator.App.Screens;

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

    /// <summary>Called after the text size changed: what the screen measured itself is measured again.</summary>
    public virtual void OnTextSizeChanged() { }

    /// <summary>True while the screen still has work under way that will change what it shows.</summary>
    public virtual bool IsBusy => false;

    /// <summary>
    /// A number that changes whenever the screen's picture changes by itself, without input or
    /// layout (a camera image), so the window knows to draw it.
    /// </summary>
    public virtual long PictureVersion => 0;

    /// <summary>The element that the layout must contain, of the kind the screen needs.</summary>
    protected T Require<T>(string name) where T : class
    {
        var element = Context.Find(name) ?? throw new InvalidOperationException($"The layout has no element named \"{name}\".");
        return element as T ?? throw new InvalidOperationException($"The element \"{name}\" is not a {typeof(T).Name}.");
    }
}

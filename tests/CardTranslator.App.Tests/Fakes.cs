/*
 * Replaces the app's clock, clipboard, browser, display, cameras, text recognition, translator and
 * widgets with fakes, so that its screens run in tests without a window. Harness joins them to a
 * ScreenHost and drives it: Open builds a screen's layout from XML, binding handler attributes to
 * controller methods, and Frames runs the host and moves the clock. A test acts through
 * FakeLayout's Click, Press and Release or an input's Text, then reads what the fakes recorded in
 * public fields. Where a worker thread is involved, a Hold event lets the test keep a call
 * waiting, and a second event tells it that the call has begun.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Xml.Linq;
using CardTranslator.App.Platform;
using CardTranslator.App.Screens;
using CardTranslator.Ocr;

namespace CardTranslator.App.Tests;

/// <summary>
/// Time stands still unless a test or Harness.Frames sets it, so timing does not depend on the
/// speed of the machine.
/// </summary>
internal sealed class FakeClock : IClock
{
    public double RealtimeSeconds { get; set; }
}

internal sealed class FakeClipboard : IClipboard
{
    public string Text = "";
    public int Writes;
    public string GetText() => Text;
    public void SetText(string text) { Text = text; Writes++; }
}

internal sealed class FakeBrowser : IBrowser
{
    public readonly List<string> Opened = [];
    public bool Open(string url) { Opened.Add(url); return true; }
}

internal sealed class FakeDisplay : IDisplay
{
    public int WindowedCalls;
    public void SetWindowed() => WindowedCalls++;
}

/// <summary>A translator that marks its input, counts calls and notices overlapping calls.</summary>
internal sealed class FakeTranslator : ICardTranslator
{
    public readonly List<(string? text, bool showSource)> Calls = [];
    // Like the engine, an empty text with its source shown gives nothing.
    public Func<string?, bool, string> Result = (text, show) =>
        string.IsNullOrEmpty(text) && show ? "" : $"<color=#800>{text}</color>[{(show ? "S" : "T")}]";
    public ManualResetEventSlim? Hold;
    public readonly ManualResetEventSlim Entered = new();
    private int running;
    public bool Overlapped;

    public string TranslateSingleCard(string? source_text, bool show_source)
    {
        // Increment returns the new count, so 2 means that another call has not yet reached its
        // finally. Overlapped is not cleared again, so a test can check it at the end.
        if (Interlocked.Increment(ref running) > 1) Overlapped = true;
        try
        {
            // A List is not safe for concurrent writers, and overlapping calls are just what this
            // fake must survive in order to report them.
            lock (Calls) Calls.Add((source_text, show_source));
            // Set after the call is recorded, so a test woken by Entered finds it in Calls.
            Entered.Set();
            // The wait ends after ten seconds even if the event is not set, so a forgotten Hold
            // delays a test but does not hang it.
            Hold?.Wait(TimeSpan.FromSeconds(10));
            return Result(source_text, show_source);
        }
        finally
        {
            // In a finally, because a Result that throws would otherwise leave the count raised
            // and make the next call look like an overlap.
            Interlocked.Decrement(ref running);
        }
    }
}

internal sealed class FakeAd : IAdComponent
{
    public int Hides;
    public bool IsDestroyed { get; set; }
    public void Hide() => Hides++;
}

internal sealed class FakeOcr : IOcrEngine
{
    public bool InitResult = true;
    public string? Text;
    public IOcrTexture? LastTexture;
    public int Recognitions;
    public bool Closed;
    public Func<Color32[], int, int, int, bool> ThresholdResult = (_, _, _, _) => false;
    public int? LastNudge;
    public bool Init(string lang) => InitResult;
    public ManualResetEventSlim? Hold;
    public readonly ManualResetEventSlim Recognising = new();
    public string? RecognizeFromTexture(IOcrTexture texture, bool doCopy)
    {
        Recognitions++;
        LastTexture = texture;
        // Signalled once the count and the texture are stored but before the wait, so a test can
        // act while recognition is under way.
        Recognising.Set();
        Hold?.Wait(TimeSpan.FromSeconds(10));
        // Closed is read after the wait, so closing the engine while a recognition is held makes
        // that recognition throw.
        return Closed ? throw new InvalidOperationException("recognition on a closed engine") : Text;
    }
    public bool Threshold(Color32[] pixels, int width, int height, int nudge) { LastNudge = nudge; return ThresholdResult(pixels, width, height, nudge); }
    /// <summary>
    /// Follows InitResult when read, so a test that sets InitResult to false gets both the failed
    /// Init and its message.
    /// </summary>
    public string? errorMsg => InitResult ? null : "no trained data";
    public void Close() => Closed = true;
}

internal sealed class FakeFeed(int width, int height) : ICameraFeed
{
    public Color32[] Frame = Enumerable.Repeat(new Color32(10, 20, 30, 255), width * height).ToArray();
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool IsPlaying { get; private set; }
    public bool Disposed;
    public string? Error { get; set; }
    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
    /// <summary>
    /// CopyTo throws if the destination is shorter than Frame, and leaves the tail of a longer one
    /// untouched.
    /// </summary>
    public void GetPixels32(Color32[] destination) => Frame.CopyTo(destination, 0);
    public void Dispose() { Stop(); Disposed = true; }
}

internal sealed class FakeCameras : ICameraDevices
{
    public readonly List<CameraDeviceInfo> List = [];
    public FakeFeed? Feed;
    /// <summary>
    /// The size last asked for. It is stored before OpenFails is thrown, so it can be checked after
    /// a failed Open too.
    /// </summary>
    public (int w, int h) Requested;
    public int FeedWidth = 1920, FeedHeight = 1080;
    public Exception? OpenFails;
    public IReadOnlyList<CameraDeviceInfo> Devices => List;
    public ICameraFeed Open(CameraDeviceInfo device, int requestedWidth, int requestedHeight)
    {
        Requested = (requestedWidth, requestedHeight);
        if (OpenFails is not null) throw OpenFails;
        // The feed takes FeedWidth and FeedHeight whatever size was requested, as a camera may
        // deliver another size than the one asked for.
        return Feed = new FakeFeed(FeedWidth, FeedHeight);
    }
}

/// <summary>
/// A stand-in for the window's widgets, built from the screen's real layout file: every element
/// of the layout becomes a fake of its kind, with the same names, nesting and handler bindings.
/// </summary>
internal sealed class FakeLayoutProvider(string layoutFolder) : ILayoutProvider
{
    public FakeLayout? Current;
    /// <summary>
    /// Actions by element name, run at each Build once the tree exists and its handlers are bound.
    /// Setting an input's Text here therefore already calls the controller. Names that the layout
    /// lacks are skipped.
    /// </summary>
    public readonly Dictionary<string, Action<FakeElement>> Prepare = [];

    public ILayoutInstance Build(ScreenDefinition screen, ScreenController controller)
    {
        var doc = XDocument.Load(Path.Combine(layoutFolder, screen.LayoutName + ".xml"));
        // Single throws unless the document's root holds exactly one element, which becomes the
        // root of the tree.
        var root = doc.Root!.Elements().Single();
        var layout = new FakeLayout();
        layout.Root = layout.Create(root, null, controller);
        // The root has no parent to take a width from, so widths below it would come out as 0
        // without this fixed size.
        layout.Root.Rect.Fixed = new Vector2(1000, 700);
        foreach (var (name, prepare) in Prepare)
            if (layout.Find(name) is FakeElement e) prepare(e);
        return Current = layout;
    }
}

internal sealed class FakeLayout : ILayoutInstance
{
    public FakeElement Root = null!;
    public readonly Dictionary<string, Action> Clicks = [];
    public readonly Dictionary<string, (Action? press, Action? release)> Holds = [];

    /// <summary>
    /// Searches parents before children and returns the first match, so of two elements with one
    /// name only the earlier can be found.
    /// </summary>
    public IElement? Find(string name) => Root.Walk().FirstOrDefault(e => e.Name == name && !e.IsDestroyed);

    public IElement Instantiate(IElement template, IElement parent)
    {
        var t = (FakeElement)template;
        // Copies the element alone: its children and its entries in Clicks and Holds are not
        // carried over. The clone knows its parent, but the parent's list must be extended
        // separately.
        var copy = t.CloneElement((FakeElement)parent);
        ((FakeElement)parent).ChildList.Add(copy);
        return copy;
    }

    public void Dispose() { }

    /// <summary>
    /// Runs the handler directly, without looking at whether the element is active. A name without
    /// a click handler throws, so a misspelt name does not pass unnoticed.
    /// </summary>
    public void Click(string name) => (Clicks.TryGetValue(name, out var a) ? a : throw new InvalidOperationException($"no click on {name}"))();
    public void Press(string name) => Holds[name].press!();
    public void Release(string name) => Holds[name].release!();

    internal FakeElement Create(XElement node, FakeElement? parent, ScreenController controller)
    {
        string name = (string?)node.Attribute("Id") ?? "";
        string kind = node.Name.LocalName;
        FakeElement e = kind switch
        {
            "MarkupLabel" => new FakeText(name, parent) { Text = (string?)node.Attribute("Text") ?? "" },
            "InputTextBox" => new FakeInput(name, parent),
            "TextureView" => new FakeImage(name, parent),
            _ => new FakeElement(name, parent),
        };
        e.Kind = kind;
        e.Active = (string?)node.Attribute("Visible") != "false";
        e.Rect.StretchWidth = (string?)node.Attribute("_StretchWidth") == "true";
        // NaN stands for a missing or unreadable width and keeps it apart from a real 0: without
        // _StretchWidth, the first takes the parent's width and the second stays 0 wide.
        float w = float.TryParse((string?)node.Attribute("Width"), out var fw) ? fw : float.NaN;
        float h = float.TryParse((string?)node.Attribute("Height"), out var fh) ? fh : float.NaN;
        // A texture view takes its size from its aspect attributes, but if it has no Width and
        // does not stretch, WidthFromParent still makes Size use the parent's width.
        if (kind == "TextureView") e.Rect.SizeDelta = new Vector2(float.Parse((string?)node.Attribute("AspectWidth") ?? "0"), float.Parse((string?)node.Attribute("AspectHeight") ?? "0"));
        else e.Rect.SizeDelta = new Vector2(e.Rect.StretchWidth ? 0 : float.IsNaN(w) ? 0 : w, float.IsNaN(h) ? 0 : h);
        e.Rect.WidthFromParent = !e.Rect.StretchWidth && float.IsNaN(w);
        Bind(node, e, controller);
        // A child whose tag contains a dot is left out together with everything inside it, so no
        // widget is made for it.
        foreach (var child in node.Elements().Where(c => !c.Name.LocalName.Contains('.')))
            e.ChildList.Add(Create(child, e, controller));
        return e;
    }

    private void Bind(XElement node, FakeElement e, ScreenController controller)
    {
        // Finds the handler by name among the controller's public instance methods without
        // parameters. A name that does not match throws during Build, so a mismatch between layout
        // and controller shows when the screen is opened.
        Action Method(string attr)
        {
            var m = controller.GetType().GetMethod(attr, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{controller.GetType().Name} has no public method {attr}");
            return (Action)m.CreateDelegate(typeof(Action), controller);
        }
        if ((string?)node.Attribute("_OnClick") is { } click) Clicks[e.Name] = Method(click);
        var press = (string?)node.Attribute("_OnPress");
        var release = (string?)node.Attribute("_OnRelease");
        // Either half may be null if the layout binds only the other; Press or Release on the
        // missing half then throws.
        if (press is not null || release is not null) Holds[e.Name] = (press is null ? null : Method(press), release is null ? null : Method(release));
        if ((string?)node.Attribute("_OnValueChanged") is { } changed && e is FakeInput input)
        {
            var handler = Method(changed);
            // The new text is dropped because the bound method takes no arguments; a controller
            // has to read it from the input.
            input.ValueChanged += _ => handler();
        }
    }
}

internal class FakeElement(string name, FakeElement? parent) : IElement
{
    public readonly List<FakeElement> ChildList = [];
    public string Kind = "";
    public FakeAd? Ad;
    public string Name { get; } = name;
    public bool Active { get; set; } = true;
    public bool IsDestroyed { get; private set; }
    public FakeElement? ParentElement { get; private set; } = parent;
    public IElement? Parent => ParentElement;
    /// <summary>
    /// A new list at each read, so a caller can destroy children while looping over them.
    /// </summary>
    public IReadOnlyList<IElement> Children => ChildList.Where(c => !c.IsDestroyed).ToList();
    private FakeRect? rect;
    /// <summary>
    /// Made on first use, since a field initialiser cannot refer to this for Owner.
    /// </summary>
    public FakeRect Rect => rect ??= new FakeRect { Owner = this };
    public IRectTransform RectTransform => Rect;

    /// <summary>
    /// Only this element is marked and unhooked. Its descendants keep IsDestroyed false, but Walk
    /// from the root no longer reaches them.
    /// </summary>
    public void Destroy()
    {
        IsDestroyed = true;
        ParentElement?.ChildList.Remove(this);
    }

    /// <summary>
    /// The element itself counts as its component if it implements T; otherwise the attached Ad is
    /// tried, and null means neither fits.
    /// </summary>
    public T? GetComponent<T>() where T : class => this as T ?? Ad as T;

    /// <summary>
    /// Yields a parent before its children. Each child list is copied first, so elements may be
    /// added or removed during the walk.
    /// </summary>
    public IEnumerable<FakeElement> Walk()
    {
        yield return this;
        foreach (var c in ChildList.ToList())
            foreach (var d in c.Walk()) yield return d;
    }

    /// <summary>
    /// Virtual so that a subclass can create its own type and add its own state, as FakeText does
    /// with Text.
    /// </summary>
    public virtual FakeElement CloneElement(FakeElement newParent)
    {
        var copy = new FakeElement(Name, newParent);
        CopyInto(copy);
        return copy;
    }

    /// <summary>
    /// Carries over what the layout file set. Fixed is left out, so a copy gets its size from its
    /// own SizeDelta and its new parent.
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

internal sealed class FakeRect : IRectTransform
{
    public FakeElement? Owner;
    public bool StretchWidth;
    public bool WidthFromParent;
    public Vector2? Fixed;
    public Vector2 SizeDelta { get; set; }
    public Vector3 LocalPosition { get; set; }

    /// <summary>
    /// Worked out at each read by going up the parents to a Fixed size, so a change higher up shows
    /// at once. Under a parent 1000 wide, a stretched element with SizeDelta.X of -40 is 960 wide,
    /// one with WidthFromParent is 1000, and any other is SizeDelta.X. The height does not depend
    /// on the parent.
    /// </summary>
    public Vector2 Size
    {
        get
        {
            if (Fixed is { } f) return f;
            float parentWidth = Owner?.ParentElement?.Rect.Size.X ?? 0;
            float w = StretchWidth ? parentWidth + SizeDelta.X : WidthFromParent ? parentWidth : SizeDelta.X;
            return new Vector2(w, SizeDelta.Y);
        }
    }
}

internal sealed class FakeText : FakeElement, ITextWidget
{
    public FakeText(string name, FakeElement? parent) : base(name, parent) => Rect.Owner = this;
    public string Text { get; set; } = "";

    /// <summary>20 units a line, a line being 10 units a character wide, wrapped at the width.</summary>
    public float GetPreferredHeight(float width)
    {
        // At least one character a line, which avoids a division by zero below width 10.
        int perLine = Math.Max(1, (int)(width / 10));
        // Markup is stripped first, so tags take no room. The division rounds up: at width 95 a
        // line holds 9 characters, so 20 characters need (20 + 8) / 9 = 3 lines, or 60 units. An
        // empty line still counts as one.
        int lines = Markup.PlainText(Text).Split('\n').Sum(l => Math.Max(1, (l.Length + perLine - 1) / perLine));
        return 20 * lines;
    }

    public override FakeElement CloneElement(FakeElement newParent)
    {
        var copy = new FakeText(Name, newParent) { Text = Text };
        CopyInto(copy);
        return copy;
    }
}

internal sealed class FakeInput : FakeElement, IInputField
{
    private string text = "";
    public FakeInput(string name, FakeElement? parent) : base(name, parent) => Rect.Owner = this;

    public string Text
    {
        get => text;
        set
        {
            // Setting the same text raises no event, so a handler that writes the text back does
            // not call itself endlessly.
            if (text == value) return;
            text = value;
            ValueChanged?.Invoke(value);
        }
    }

    public event Action<string>? ValueChanged;
}

internal sealed class FakeImage : FakeElement, IImageWidget
{
    public FakeImage(string name, FakeElement? parent) : base(name, parent) => Rect.Owner = this;
    public Texture32? Texture { get; set; }
}

/// <summary>The app's screens on fakes, driven frame by frame at 60 frames a second.</summary>
internal sealed class Harness
{
    public const double FrameSeconds = 1.0 / 60;
    public readonly FakeClock Clock = new();
    public readonly FakeClipboard Clipboard = new();
    public readonly FakeBrowser Browser = new();
    public readonly FakeDisplay Display = new();
    public readonly FakeCameras Cameras = new();
    public readonly FakeTranslator Translator = new();
    public readonly FakeOcr Ocr = new();
    public readonly FakeLayoutProvider Layouts = new(Path.Combine(AppContext.BaseDirectory, "layouts"));
    public readonly AppSettings Settings = new();
    public readonly TranslationGate Gate;
    public readonly ScreenHost Host;

    /// <summary>
    /// Takes ticks per second and hands the host the seconds per tick: the default 50 becomes 0.02.
    /// </summary>
    public Harness(double tickRate = 50)
    {
        Gate = new TranslationGate(Translator);
        var services = new AppServices
        {
            Clipboard = Clipboard, Browser = Browser, Display = Display, Cameras = Cameras,
            Translator = Gate, Settings = Settings,
        };
        // The factory returns the one Ocr each time, so a test can set it up before a screen asks
        // for it and inspect it afterwards.
        Host = new ScreenHost(AppScreens.Create(() => Ocr), Layouts, services, Clock, 1.0 / tickRate);
    }

    public FakeLayout Layout => Layouts.Current!;
    public T Screen<T>() where T : ScreenController => (T)Host.Current!;
    /// <summary>
    /// An unknown name gives null here and fails only when used, while an element of another kind
    /// fails at the cast.
    /// </summary>
    public T Element<T>(string name) where T : class => (T)Layout.Find(name)!;

    public Harness Open(string name)
    {
        Host.OpenNow(name);
        return this;
    }

    /// <summary>
    /// Translations handed over in one frame are finished before the next one runs. The clock moves
    /// after the frame, so the first frame sees the starting time, and 60 frames add one second.
    /// </summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            WaitForTranslations();
            Host.Frame();
            Clock.RealtimeSeconds += FrameSeconds;
        }
    }

    /// <summary>
    /// Lets the gate's worker thread finish what the screens handed it, as if every translation
    /// took less than a frame; not while the test holds the translator.
    /// </summary>
    public void WaitForTranslations()
    {
        // With an unset Hold the worker cannot finish, and waiting for it would only run into the
        // timeout below.
        if (Translator.Hold is { IsSet: false }) return;
        Assert.True(Gate.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the translations handed to the worker did not finish");
    }

    /// <summary>Runs frames until the condition holds (the camera worker runs on its own thread).</summary>
    public void FramesUntil(Func<bool> done, int max = 600)
    {
        for (int i = 0; i < max && !done(); i++)
        {
            Frames();
            // The fake clock gives other threads no real time, so a short sleep lets the camera
            // worker get on. With the default limit that is 600 frames, or ten seconds of fake
            // time.
            if (!done()) Thread.Sleep(2);
        }
        Assert.True(done(), "the screen did not reach the expected state");
    }
}

using System.Collections;
using CardTranslator.App.Elements;
using CardTranslator.App.Screens;

namespace CardTranslator.App.Host;

/// <summary>
/// Runs the app's screens: exactly one is open at a time; opening another replaces it and
/// discards its state (its controller, its layout and its tasks). Every frame runs the due
/// fixed-rate ticks, then the frame hook, then the due tasks.
/// </summary>
public sealed class ScreenHost : IScreenContext
{
    // Ticks run to catch up after a long frame are capped, so a slow tick cannot snowball.
    private const int MaxTicksPerFrame = 8;

    private readonly IReadOnlyList<ScreenDefinition> screens;
    private readonly ILayoutProvider layouts;
    private readonly IClock clock;
    private readonly TaskRunner tasks;
    private ScreenDefinition? pending;
    private ILayoutInstance? layout;
    private double lastFrameTime = double.NaN;
    private double tickDebt;

    public ScreenHost(IReadOnlyList<ScreenDefinition> screens, ILayoutProvider layouts, AppServices services,
        IClock clock, double fixedTickSeconds)
    {
        if (screens.Count == 0) throw new ArgumentException("the screen list is empty", nameof(screens));
        if (!(fixedTickSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(fixedTickSeconds));
        this.screens = screens;
        this.layouts = layouts;
        this.clock = clock;
        Services = services;
        FixedTickSeconds = fixedTickSeconds;
        tasks = new TaskRunner(clock);
    }

    public AppServices Services { get; }
    public double FixedTickSeconds { get; }
    public ScreenController? Current { get; private set; }
    public string? CurrentName { get; private set; }
    public long FrameCount { get; private set; }
    public int RunningTasks => tasks.Count;

    /// <summary>When the screen's next task is due (real-time seconds); null when it has none.</summary>
    public double? NextTaskDue => tasks.NextDue;

    /// <summary>Raised after a screen has been built and opened.</summary>
    public event Action<string>? ScreenOpened;

    /// <summary>Opens a screen at once; used for the first screen and by tests.</summary>
    public void OpenNow(string name)
    {
        var screen = Lookup(name) ?? throw new ArgumentException($"There is no screen named \"{name}\".", nameof(name));
        pending = null;
        Switch(screen);
    }

    public void OpenScreen(string name)
    {
        var screen = Lookup(name);
        if (screen is null)
        {
            Console.Error.WriteLine($"There is no screen named \"{name}\"; staying on \"{CurrentName}\".");
            return;
        }
        pending = screen;
    }

    public void OpenScreen(int index)
    {
        if (index < 0 || index >= screens.Count)
        {
            Console.Error.WriteLine($"There is no screen at place {index} of the screen list; staying on \"{CurrentName}\".");
            return;
        }
        pending = screens[index];
    }

    /// <summary>Makes the screen change asked for since the last frame now; false when none was asked for.</summary>
    public bool OpenPendingScreen()
    {
        if (pending is not { } screen) return false;
        pending = null;
        Switch(screen);
        return true;
    }

    /// <summary>Runs one frame: a pending screen change, the due ticks, the frame hook, the due tasks.</summary>
    public void Frame()
    {
        OpenPendingScreen();
        double now = clock.RealtimeSeconds;
        if (!double.IsNaN(lastFrameTime)) tickDebt += now - lastFrameTime;
        lastFrameTime = now;

        var screen = Current;
        if (screen is not null)
        {
            int ticks = 0;
            while (tickDebt >= FixedTickSeconds && ticks < MaxTicksPerFrame && pending is null)
            {
                tickDebt -= FixedTickSeconds;
                ticks++;
                Guard(screen.OnFixedTick, "tick");
            }
            if (ticks == MaxTicksPerFrame) tickDebt = 0;
            if (pending is null) Guard(screen.OnFrame, "frame step");
            if (pending is null) tasks.RunFrame();
        }
        FrameCount++;
    }

    public IElement? Find(string name) => layout?.Find(name);

    public IElement Instantiate(IElement template, IElement parent) =>
        (layout ?? throw new InvalidOperationException("no screen is open")).Instantiate(template, parent);

    public TaskHandle StartTask(IEnumerator steps) => tasks.Start(steps);

    /// <summary>Tells the current screen that the text size changed.</summary>
    public void TextSizeChanged()
    {
        if (Current is { } screen) Guard(screen.OnTextSizeChanged, "new text size");
    }

    /// <summary>Closes the current screen; called when the app quits.</summary>
    public void Close()
    {
        if (Current is not null) Guard(Current.OnClose, "closing");
        tasks.StopAll();
        layout?.Dispose();
        layout = null;
        Current = null;
        CurrentName = null;
    }

    private ScreenDefinition? Lookup(string name) => screens.FirstOrDefault(s => s.Name == name);

    private void Switch(ScreenDefinition screen)
    {
        Close();
        var controller = screen.CreateController();
        layout = layouts.Build(screen, controller);
        controller.Attach(this);
        Current = controller;
        CurrentName = screen.Name;
        tickDebt = 0;
        controller.OnOpen();
        ScreenOpened?.Invoke(screen.Name);
    }

    private static void Guard(Action hook, string what)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            // One failing step must not take the whole app down; the next frame tries again.
            Console.Error.WriteLine($"The screen's {what} failed: {e}");
        }
    }
}

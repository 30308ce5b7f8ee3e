using CardTranslator.App.Elements;
using CardTranslator.App.Host;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;
using Myra;

namespace CardTranslator.App.Automation;

/// <summary>
/// Carries out the automation options frame by frame: types the input, then clicks or holds each
/// named element with a simulated mouse (so clicks go through the widgets' own hit-testing and
/// bindings), then runs the remaining frames.
/// </summary>
internal sealed class AutomationScript
{
    // Frames given to a newly opened screen, and after each click, for layout and screen changes.
    private const int SettleFrames = 3;

    private readonly ScreenHost host;
    private readonly Queue<Func<bool>> steps = new();
    // The simulated mouse; it starts off the window, so that wherever the real pointer is, no
    // button shows a hover colour in a screenshot. With --commands the real mouse takes over.
    private MouseInfo? mouse = new MouseInfo { Position = new Point(-100, -100) };

    public AutomationScript(AutomationOptions options, ScreenHost host)
    {
        this.host = host;
        var real = MyraEnvironment.MouseInfoGetter;
        MyraEnvironment.MouseInfoGetter = () => mouse ?? real();
        Wait(SettleFrames);
        if (options.Input is { } input) steps.Enqueue(() => TypeInput(input));
        if (options.Type is { Length: > 0 } typed)
        {
            steps.Enqueue(() => Typing = true);
            foreach (char c in typed) steps.Enqueue(() => TypeInput(null, c));
            steps.Enqueue(() => { Typing = false; return true; });
        }
        foreach (var (element, frames) in options.Actions) Press(element, frames);
        WaitForTranslations();
        if (options.Commands)
        {
            steps.Enqueue(TakeCommand);
            WaitForTranslations();
        }
        Wait(options.Frames);
    }

    /// <summary>Wakes the window's frame loop when a command comes while it idles; set by the window.</summary>
    public Action? Wake { get; set; }

    /// <summary>Writes the widget state file; set by the window.</summary>
    public Action? WriteState { get; set; }

    private readonly System.Collections.Concurrent.BlockingCollection<string> commands = new();
    private bool listening;
    private bool awaitingCommand;
    private int syncFrames = -1;

    // Waits for the next command on standard input, with the real mouse and keyboard in charge.
    private bool TakeCommand()
    {
        if (!listening)
        {
            listening = true;
            mouse = null;
            var reader = new Thread(() =>
            {
                string? line;
                while ((line = Console.In.ReadLine()) is not null)
                {
                    commands.Add(line.Trim());
                    Wake?.Invoke();
                }
                commands.Add("done");
                Wake?.Invoke();
            }) { IsBackground = true, Name = "automation commands" };
            reader.Start();
            Answer("ready");
        }
        if (syncFrames > 0 && --syncFrames > 0) return false;
        if (syncFrames == 0)
        {
            // "sync" also lets the translations under way finish, as a click does.
            if (!TranslationsSettled()) return false;
            syncFrames = -1;
            Answer("ok");
        }
        if (!commands.TryTake(out var command))
        {
            awaitingCommand = true;
            return false;
        }
        awaitingCommand = false;
        switch (command)
        {
            case "sync":
                syncFrames = SettleFrames;
                return false;
            case "state":
                try
                {
                    WriteState?.Invoke();
                    Answer("ok");
                }
                catch (Exception e)
                {
                    Answer($"error {e.Message}");
                }
                return false;
            case "done":
                return true;
            default:
                Answer($"error unknown command \"{command}\"");
                return false;
        }
    }

    private static void Answer(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    public bool Finished => steps.Count == 0 && Failed is null;

    /// <summary>
    /// Whether the script has a step to take in the next frame. Waiting for a command on standard
    /// input it has none, and the window idles as it would for a user.
    /// </summary>
    public bool WantsFrames => steps.Count > 0 && !(awaitingCommand && syncFrames < 0 && commands.Count == 0);

    /// <summary>True from the first to the last character of --type.</summary>
    public bool Typing { get; private set; }
    public string? Failed { get; private set; }

    public void BeforeFrame()
    {
        while (steps.Count > 0)
        {
            bool done = steps.Peek()();
            if (Failed is not null) return;
            if (!done) return;
            steps.Dequeue();
            if (steps.Count == 0) return;
            // One step per frame, except steps that finish at once.
            return;
        }
    }

    private void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) steps.Enqueue(() => true);
    }

    /// <summary>
    /// Lets the translations handed to the worker thread finish, so that what a click acts on, and
    /// what the run ends with, does not depend on the speed of the machine.
    /// </summary>
    private void WaitForTranslations() => steps.Enqueue(TranslationsSettled);

    private readonly System.Diagnostics.Stopwatch settling = new();

    private bool TranslationsSettled()
    {
        if (host.Services.Translator.IsIdle && host.Current is not { IsBusy: true })
        {
            settling.Reset();
            return true;
        }
        if (!settling.IsRunning) settling.Start();
        if (settling.Elapsed > TranslationTimeout)
            Failed = $"The translations did not finish within {TranslationTimeout.TotalSeconds:0} seconds.";
        return false;
    }

    private static readonly TimeSpan TranslationTimeout = TimeSpan.FromMinutes(2);

    private bool TypeInput(string? text, char append = '\0')
    {
        if (host.Find("InputField_Source") is not IInputField field)
        {
            Failed = $"--input: the screen \"{host.CurrentName}\" has no input field named InputField_Source.";
            return true;
        }
        field.Text = text ?? field.Text + append;
        return true;
    }

    private void Press(string name, int holdFrames)
    {
        Point at = default;
        WaitForTranslations();
        steps.Enqueue(() =>
        {
            if (host.Find(name) is not MyraElement element)
            {
                Failed = $"--click: the screen \"{host.CurrentName}\" has no element named \"{name}\".";
                return true;
            }
            if (!IsShown(element.Widget))
            {
                Failed = $"--click: \"{name}\" is hidden on the screen \"{host.CurrentName}\".";
                return true;
            }
            var b = GlobalBounds(element.Widget);
            at = new Point(b.X + b.Width / 2, b.Y + b.Height / 2);
            mouse = new MouseInfo { Position = at };
            return true;
        });
        steps.Enqueue(() => { mouse = new MouseInfo { Position = at, IsLeftButtonDown = true }; return true; });
        Wait(holdFrames);
        steps.Enqueue(() => { mouse = new MouseInfo { Position = at }; return true; });
        // Then off the window, so that no hover colour or tooltip stays in a screenshot.
        steps.Enqueue(() => { mouse = new MouseInfo { Position = new Point(-100, -100) }; return true; });
        Wait(SettleFrames);
    }

    /// <summary>The widget's rectangle in window coordinates.</summary>
    internal static Rectangle GlobalBounds(Widget w)
    {
        var b = w.ActualBounds;
        var topLeft = w.ToGlobal(new Point(b.X, b.Y));
        return new Rectangle(topLeft.X, topLeft.Y, b.Width, b.Height);
    }

    private static bool IsShown(Widget w)
    {
        for (var p = w; p is not null; p = p.Parent)
            if (!p.Visible) return false;
        return true;
    }
}

using System.Text.Json.Nodes;
using System.Text.Json;
using CardTranslator.App.Automation;
using CardTranslator.App.Camera;
using CardTranslator.App.Elements;
using CardTranslator.App.Fonts;
using CardTranslator.App.Host;
using CardTranslator.App.Platform;
using CardTranslator.App.Screens;
using CardTranslator.App.Settings;
using CardTranslator.App.Translation;
using CardTranslator.App.Ui;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;
using Myra;

namespace CardTranslator.App;

/// <summary>The desktop window: MonoGame runs the frames, Myra draws the screens.</summary>
public sealed class AppGame : Game, IDisplay
{
    private readonly GraphicsDeviceManager graphics;
    private readonly AutomationOptions options;
    private readonly AppSettings settings;
    private readonly ChosenFont font;
    private Desktop desktop = null!;
    private DesktopInput? input;
    private KeyboardNavigation? navigation;
    private PopupPanels? popups;
    private ScreenHost host = null!;
    private MyraLayoutProvider? layouts;
    private AutomationScript? script;
    private Label? notice;
    private Toast? toast;
    private readonly StopwatchClock clock = new();
    private readonly FramePacing pacing = new();
    private UiFonts fonts = null!;
    private float displayScale = 1;
    private SessionFile session = null!;
    private double sessionSavedAt;
    // What the last frame looked at, to tell whether anything has changed since.
    private long seenActivity = -1;
    private ScreenController? seenScreen;
    private long seenPicture;
    private string? seenToast;

    // Myra's own record that its layout must be redone: a text, a size or a widget changed.
    private static readonly System.Reflection.FieldInfo? LayoutDirtyField =
        typeof(Desktop).GetField("_layoutDirty", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    /// <summary>The window's title; the open screen's name follows it.</summary>
    public const string AppTitle = "カードテキスト翻訳";

    /// <summary>Shown for a moment after anything has been copied.</summary>
    public const string CopiedMessage = "コピーしました";
    private readonly System.Diagnostics.Stopwatch frameWatch = new();
    private readonly List<double> updateMs = [];
    private readonly List<double> drawMs = [];
    private readonly List<double> frameMs = [];
    private readonly List<double> typingFrameMs = [];
    private readonly System.Diagnostics.Stopwatch sinceLastDraw = new();
    private bool firstDrawn;
    private bool resultsDrawnOffScreen;
    private bool startUpCollected;

    public AppGame(AutomationOptions options, AppSettings settings, ChosenFont font)
    {
        this.options = options;
        this.settings = settings;
        this.font = font;
        NativeLocale.UseEnvironmentCharacterType();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            IsFullScreen = false,
            SynchronizeWithVerticalRetrace = true,
        };
        IsMouseVisible = true;
        // The frames are paced here (FramePacing): at most 60 a second while something changes,
        // none while nothing does.
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = AppTitle;
    }

    /// <summary>The exit status for the process: 0 unless the script could not be carried out.</summary>
    public int ExitCode { get; private set; }

    public void SetWindowed()
    {
        if (!graphics.IsFullScreen) return;
        graphics.IsFullScreen = false;
        graphics.ApplyChanges();
    }

    protected override void Initialize()
    {
        base.Initialize();
        try
        {
            Sdl.SDL_SetWindowMinimumSize(Window.Handle, 800, 600);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"The window's minimum size could not be set: {e.Message}");
        }
        Window.ClientSizeChanged += (_, _) =>
        {
            var b = Window.ClientBounds;
            if (b.Width <= 0 || b.Height <= 0) return;
            if (graphics.PreferredBackBufferWidth == b.Width && graphics.PreferredBackBufferHeight == b.Height) return;
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        };

        MyraEnvironment.Game = this;
        // Myra's own guess of the program's folder fails for single-file style paths; name it.
        MyraEnvironment.DefaultAssetManager = AssetManagementBase.AssetManager.CreateFileAssetManager(AppContext.BaseDirectory);
        var clipboard = new SdlClipboard();
        InputTextBox.Clipboard = clipboard;
        MarkupLabel.Clipboard = clipboard;
        input = new DesktopInput(Window);
        displayScale = DisplayScale.OfThisDisplay();
        fonts = new UiFonts(font.Data) { Scale = displayScale * (float)settings.TextSize };
        FollowDisplayScale();
        desktop = new Desktop();
        toast = new Toast(desktop, clock, fonts.Get(18));
        InputTextBox.NothingToPaste = () => toast?.Show(Notices.EmptyClipboard);
        navigation = new KeyboardNavigation(desktop, input.Latch) { AppKeys = AppKey };
        popups = new PopupPanels(desktop, fonts);
        var storage = AppStorage.ForCurrentUser();
        session = LoadSession(storage);
        var services = new AppServices
        {
            Clipboard = clipboard,
            Browser = new SystemBrowser(),
            Display = this,
            Cameras = new CameraDevices(options.CameraImage ?? settings.CameraImage),
            Translator = new TranslationGate(new EngineTranslator()),
            Settings = settings,
            Notice = toast,
            Session = session,
        };
        // The engine loads its dictionary on its first translation and builds each pattern on its
        // first use: let the worker do that now, while the first screen is drawn and before the user
        // types, rather than in the frames of typing.
        services.Translator.WarmUp(WarmUpCards.All, settings.Style);
        layouts = new MyraLayoutProvider(desktop, fonts, Path.Combine(storage.AssetsFolder, "layouts"));
        host = new ScreenHost(AppScreens.Create(() => new TesseractOcrEngine(storage)), layouts, services,
            clock, 1.0 / settings.FixedTickRate);
        if (font.Notice is not null)
        {
            notice = new Label
            {
                Id = "Label_Notice", Text = font.Notice, TextColor = new Color(0xFF, 0xB0, 0x60), Wrap = true,
                HorizontalAlignment = HorizontalAlignment.Stretch,
                Padding = new Myra.Graphics2D.Thickness(12, 6), Background = new Myra.Graphics2D.Brushes.SolidBrush(new Color(0x3A, 0x24, 0x1C)),
            };
            notice.UserData["_FontSize"] = "16";
            notice.Font = fonts.Get(16);
            host.ScreenOpened += _ => ShowNotice();
        }
        host.ScreenOpened += name => Window.Title = $"{AppTitle} — {AppScreens.TitleOf(name)}";
        if (options.Clipboard is not null) clipboard.SetText(options.Clipboard);
        // Every copy the user makes says so for a moment (not the scripted filling above).
        clipboard.Written += () => toast.Show(CopiedMessage);
        if (options.Scripted)
        {
            script = new AutomationScript(options, host) { Wake = WakeFromOtherThread };
            if (options.StateFile is { } stateFile) script.WriteState = () => File.WriteAllText(stateFile, DumpState());
        }
        string first = options.Screen ?? AppScreens.MainMenu;
        try
        {
            host.OpenNow(first);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The screen \"{first}\" could not be opened: {e}");
            ExitCode = 1;
            Exit();
        }
    }

    private void ShowNotice()
    {
        // A strip of its own below every screen, so that it never covers a control: without a
        // Japanese font the translations cannot be read.
        if (notice is null || desktop.Root is not { } screen) return;
        notice.RemoveFromParent();
        desktop.Root = null;
        var frame = new Grid();
        frame.RowsProportions.Add(new Proportion(ProportionType.Fill));
        frame.RowsProportions.Add(new Proportion(ProportionType.Auto));
        frame.Widgets.Add(screen);
        Grid.SetRow(notice, 1);
        frame.Widgets.Add(notice);
        desktop.Root = frame;
    }

    /// <summary>The keys of the whole app, on every screen: Ctrl+Q quits; Ctrl+plus, Ctrl+minus and Ctrl+0 set the text size.</summary>
    private bool AppKey(Keys key, KeyModifiers modifiers)
    {
        if (key == Keys.F1 && modifiers == KeyModifiers.None)
        {
            popups?.ToggleHelp();
            return true;
        }
        if ((key == Keys.Apps && modifiers == KeyModifiers.None) || (key == Keys.F10 && modifiers == KeyModifiers.Shift))
        {
            // The editing menu of the focused input or result, at its top left.
            if (desktop.FocusedKeyboardWidget is { } focused && popups is not null)
            {
                var b = focused.ActualBounds;
                popups.OpenMenu(focused, focused.ToGlobal(new Point(b.X + 12, b.Y + 12)));
            }
            return true;
        }
        if (!modifiers.HasFlag(KeyModifiers.Control) || modifiers.HasFlag(KeyModifiers.Alt)) return false;
        bool shift = modifiers.HasFlag(KeyModifiers.Shift);
        switch (key)
        {
            case Keys.Q when !shift:
                Exit();
                return true;
            // Plus: "=" and "+" on a US keyboard, ";" and "+" (Shift+;) on a Japanese one, the keypad's.
            case Keys.OemPlus or Keys.Add or Keys.OemSemicolon:
                SetTextSize(TextSizes.FirstOrDefault(s => s > settings.TextSize + 0.001, TextSizes[^1]));
                return true;
            case Keys.OemMinus or Keys.Subtract when !shift:
                SetTextSize(TextSizes.LastOrDefault(s => s < settings.TextSize - 0.001, TextSizes[0]));
                return true;
            case Keys.D0 or Keys.NumPad0 when !shift:
                SetTextSize(1);
                return true;
        }
        return false;
    }

    /// <summary>The text sizes Ctrl+plus and Ctrl+minus step through, as factors of the normal size.</summary>
    private static readonly double[] TextSizes = [0.5, 0.67, 0.75, 0.8, 0.9, 1, 1.1, 1.25, 1.5, 1.75, 2, 2.5, 3];

    /// <summary>Sets the text size of every screen at once and keeps it in the settings.</summary>
    private void SetTextSize(double size)
    {
        settings.TextSize = size;
        fonts.Scale = displayScale * (float)size;
        foreach (var top in desktop.Widgets.ToList()) MyraLayoutInstance.ApplyFonts(top, fonts);
        if (notice is not null && notice.Parent is null) MyraLayoutInstance.ApplyFonts(notice, fonts);
        host.TextSizeChanged();
        toast?.Show($"文字の大きさ {Math.Round(size * 100)}%");
        SettingWriter.SetNumber(AppSettings.DefaultPath, "text_size", size);
    }

    // A display that draws things larger (HiDPI) gets a larger window too, unless --size named one.
    private void FollowDisplayScale()
    {
        if (options.SizeGiven || displayScale <= 1) return;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        graphics.PreferredBackBufferWidth = Math.Min((int)(options.Width * displayScale), (int)(mode.Width * 0.9));
        graphics.PreferredBackBufferHeight = Math.Min((int)(options.Height * displayScale), (int)(mode.Height * 0.9));
        graphics.ApplyChanges();
    }

    protected override void Update(GameTime gameTime)
    {
        FinishStartUp();
        WaitForNextFrame();
        frameWatch.Restart();
        if (input is not null && navigation is not null)
        {
            foreach (var e in input.Latch.TakeKeyboard())
            {
                navigation.Handle(e);
                // A key that changes the screen changes it at once: the keys pressed after it,
                // however quickly, are the new screen's, never typed into the one being left.
                host.OpenPendingScreen();
            }
            foreach (var at in input.Latch.TakeSecondaryClicks())
                if (popups?.EditableAt(at) is { } target) popups.OpenMenu(target, at);
        }
        host.Frame();
        toast?.Update();
        // What the user is working on reaches the disk within a couple of seconds of each change.
        // The file is made and written on a pool thread: the frame does not wait for the disk, nor
        // for the first save's JSON writer to be compiled and loaded (together 8 ms of one frame).
        if (clock.RealtimeSeconds - sessionSavedAt >= 2)
        {
            sessionSavedAt = clock.RealtimeSeconds;
            session.SaveInBackground();
        }
        base.Update(gameTime);
        if (script is not null) updateMs.Add(frameWatch.Elapsed.TotalMilliseconds);
        double now = clock.RealtimeSeconds;
        double? due = Earliest(host.NextTaskDue, toast?.HidesAt);
        bool changed = SomethingChanged();
        long picture = host.Current?.PictureVersion ?? 0;
        bool newPicture = picture != seenPicture;
        seenPicture = picture;
        if (!pacing.ShouldDraw(now, changed, newPicture, WindowHidden(), due)) SuppressDraw();
    }

    private static SessionFile LoadSession(AppStorage storage)
    {
        string folder;
        try
        {
            folder = storage.PrivateFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A data folder that cannot be made: the session lives for this run only.
            Console.Error.WriteLine($"The app's data folder cannot be used; nothing is kept for the next run: {e.Message}");
            folder = Path.Combine(Path.GetTempPath(), $"CardTranslator-{Environment.ProcessId}");
        }
        return SessionFile.Load(Path.Combine(folder, SessionFile.FileName));
    }

    private static void WakeFromOtherThread()
    {
        try
        {
            Sdl.Wake();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The frame loop then wakes by itself within a quarter of a second.
        }
    }

    private static double? Earliest(double? a, double? b) => a is null ? b : b is null ? a : Math.Min(a.Value, b.Value);

    /// <summary>
    /// Once the first frame is on the screen and the engine has built what its first translations
    /// need, two things are done in the waits before two frames. First the warm-up's results are
    /// drawn off the screen in the results' font, so that the glyphs most results use are in the
    /// font's atlas before the first real result is drawn. Then one full collection moves all that
    /// start-up work (the dictionary, the patterns) into the oldest generation at once. Left to
    /// itself the collector would do it in two or three collections of 10–40 ms during the first
    /// seconds of typing, each one a frame late.
    /// </summary>
    private void FinishStartUp()
    {
        if (startUpCollected || !firstDrawn || !host.Services.Translator.IsWarmedUp) return;
        if (!resultsDrawnOffScreen)
        {
            resultsDrawnOffScreen = true;
            var results = new MarkupLabel
            {
                Font = fonts.Get(UiFonts.DefaultFontSize),
                Markup = string.Join("\n", host.Services.Translator.WarmUpResults),
            };
            try
            {
                OffScreenDrawing.Draw(GraphicsDevice, results, GraphicsDevice.PresentationParameters.BackBufferWidth);
            }
            catch (Exception e)
            {
                // Only the first result's frame is slower without it.
                Console.Error.WriteLine($"The results could not be drawn off the screen beforehand: {e.Message}");
            }
            return;
        }
        startUpCollected = true;
        GC.Collect();
    }

    /// <summary>Whether anything that the window shows has changed since the last frame looked.</summary>
    private bool SomethingChanged()
    {
        bool changed = false;
        long activity = input?.Latch.Activity ?? 0;
        if (activity != seenActivity) { seenActivity = activity; changed = true; }
        if (!ReferenceEquals(host.Current, seenScreen)) { seenScreen = host.Current; changed = true; }
        if (toast?.Shown != seenToast) { seenToast = toast?.Shown; changed = true; }
        if (host.Current is { IsBusy: true } || !host.Services.Translator.IsIdle) changed = true;
        if (script is { WantsFrames: true }) changed = true;
        // Without Myra's record, every frame counts as changed: drawn as often as before.
        if (LayoutDirtyField?.GetValue(desktop) is not false) changed = true;
        return changed;
    }

    private bool WindowHidden()
    {
        const uint SDL_WINDOW_HIDDEN = 0x8, SDL_WINDOW_MINIMIZED = 0x40;
        try
        {
            return (Sdl.SDL_GetWindowFlags(Window.Handle) & (SDL_WINDOW_HIDDEN | SDL_WINDOW_MINIMIZED)) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Keeps to 60 frames a second while the picture changes; when it does not, sleeps until an
    /// event comes (SDL wakes at once for a key, the mouse or the window) or something falls due.
    /// </summary>
    private void WaitForNextFrame()
    {
        var (seconds, untilEvent) = pacing.WaitBefore(clock.RealtimeSeconds);
        int ms = (int)(seconds * 1000);
        if (ms >= 1)
        {
            if (!untilEvent) Thread.Sleep(ms);
            else
            {
                try
                {
                    Sdl.SDL_WaitEventTimeout(0, ms);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    Thread.Sleep(Math.Min(ms, 1000 / 60));
                }
            }
        }
        pacing.FrameStarts(clock.RealtimeSeconds);
    }

    protected override void Draw(GameTime gameTime)
    {
        // The script steps once per drawn frame: Myra reads the mouse while it draws, and a slow
        // frame may run several updates before one draw.
        if (script is not null)
        {
            script.BeforeFrame();
            if (script.Failed is { } failure)
            {
                Console.Error.WriteLine(failure);
                ExitCode = 1;
                Exit();
                return;
            }
        }
        firstDrawn = true;
        frameWatch.Restart();
        GraphicsDevice.Clear(layouts?.WindowColor ?? Color.Black);
        desktop.Render();
        base.Draw(gameTime);
        if (script is not null)
        {
            drawMs.Add(frameWatch.Elapsed.TotalMilliseconds);
            if (sinceLastDraw.IsRunning)
            {
                frameMs.Add(sinceLastDraw.Elapsed.TotalMilliseconds);
                if (script.Typing) typingFrameMs.Add(sinceLastDraw.Elapsed.TotalMilliseconds);
            }
            sinceLastDraw.Restart();
        }
        if (script is { Finished: true })
        {
            try
            {
                if (options.Screenshot is { } file) SaveScreenshot(file);
                if (options.StateFile is { } stateFile) File.WriteAllText(stateFile, DumpState());
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"The screenshot or state could not be saved: {e.Message}");
                ExitCode = 1;
            }
            Exit();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        host?.Close();
        session?.SaveIfChanged();
        input?.Dispose();
        base.OnExiting(sender, args);
    }

    private void SaveScreenshot(string file)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var texture = new Texture2D(GraphicsDevice, w, h);
        texture.SetData(pixels);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var stream = File.Create(file);
        texture.SaveAsPng(stream, w, h);
    }

    /// <summary>Every widget that has a name: its kind, whether it is shown, its text and bounds.</summary>
    private string DumpState()
    {
        var widgets = new JsonArray();
        foreach (var top in desktop.Widgets.ToList())
            foreach (var w in MyraLayoutInstance.Walk(top))
            {
                if (string.IsNullOrEmpty(w.Id)) continue;
                var b = AutomationScript.GlobalBounds(w);
                var entry = new JsonObject
                {
                    ["name"] = w.Id,
                    ["kind"] = w.GetType().Name,
                    ["visible"] = IsShown(w),
                    ["bounds"] = new JsonArray(b.X, b.Y, b.Width, b.Height),
                };
                // The pixel size of the widget's text.
                if (w is Label { Font: { } labelFont } label)
                {
                    entry["font"] = labelFont.FontSize;
                    // How wide its text is unwrapped, to tell whether it fits.
                    entry["text_width"] = (int)Math.Ceiling(labelFont.MeasureString(label.Text ?? "").X);
                }
                else if (w is TextBox { Font: { } boxFont }) entry["font"] = boxFont.FontSize;
                switch (w)
                {
                    case MarkupLabel l:
                        entry["text"] = l.Markup;
                        entry["lines"] = new JsonArray(l.Lines.Select(line => (JsonNode)l.PlainText[line.Start..line.End]).ToArray());
                        break;
                    case Label l: entry["text"] = l.Text; break;
                    case TextBox t: entry["text"] = t.Text ?? ""; break;
                    case TextureView v:
                        entry["texture"] = v.Texture is null ? null : new JsonArray(v.Texture.Width, v.Texture.Height);
                        entry["drawn"] = new JsonArray(v.DrawnBounds.X, v.DrawnBounds.Y, v.DrawnBounds.Width, v.DrawnBounds.Height);
                        break;
                }
                widgets.Add(entry);
            }
        var state = new JsonObject
        {
            ["screen"] = host.CurrentName,
            ["frames"] = host.FrameCount,
            ["window"] = new JsonArray(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight),
            ["clipboard"] = host.Services.Clipboard.GetText(),
            ["focused"] = desktop.FocusedKeyboardWidget?.Id,
            ["tooltip"] = desktop.Tooltip is Label tip ? tip.Text : null,
            // Time from one drawn frame to the next, and the time spent in updates (screen hooks,
            // ticks, tasks) and in drawing, in milliseconds.
            ["frame_ms"] = Stats(frameMs),
            // The frames drawn while --type was adding its characters.
            ["typing_frame_ms"] = Stats(typingFrameMs),
            ["typing_frames"] = new JsonArray(typingFrameMs.Select(ms => (JsonNode)Math.Round(ms, 2)).ToArray()),
            ["update_ms"] = Stats(updateMs),
            ["draw_ms"] = Stats(drawMs),
            ["widgets"] = widgets,
        };
        return state.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    private static JsonObject Stats(List<double> ms)
    {
        var sorted = ms.Order().ToList();
        double At(double fraction) => sorted.Count == 0 ? 0 : Math.Round(sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * fraction))], 3);
        return new JsonObject
        {
            ["count"] = sorted.Count,
            ["mean"] = sorted.Count == 0 ? 0 : Math.Round(sorted.Average(), 3),
            ["median"] = At(0.5),
            ["p95"] = At(0.95),
            ["p99"] = At(0.99),
            ["max"] = sorted.Count == 0 ? 0 : Math.Round(sorted[^1], 3),
        };
    }

    private static bool IsShown(Widget w)
    {
        for (var p = w; p is not null; p = p.Parent)
            if (!p.Visible) return false;
        return true;
    }
}

/*
 * Reads the command line in one pass from left to right into a single options object, whose
 * defaults stand for whatever is not given. Parse takes each option's values through its local
 * function Value and checks counts with PositiveInt; both report bad input by throwing
 * FormatException, which Parse turns into a null result and a message. Options that make the run
 * end by itself also set Scripted as they are read, so no later step has to work that out.
 * Repeated clicks and holds add up, while for the other options with a value the last one given
 * wins.
 */
using CardTranslator.App.Platform;
using CardTranslator.App.Settings;

namespace CardTranslator.App.Automation;

/// <summary>
/// The command line: with no options the app opens on the main menu. The automation options open
/// a screen, feed it, act on it, run a number of frames, save a picture of the window and exit.
/// </summary>
public sealed class AutomationOptions
{
    public const string Usage =
        "Usage: CardTranslator.App [--screen NAME] [--input TEXT] [--type TEXT] [--clipboard TEXT] [--camera-image PATH]\n" +
        "                          [--click ELEMENT]... [--hold ELEMENT FRAMES]... [--frames N]\n" +
        "                          [--screenshot FILE.png] [--state FILE.json] [--size WIDTHxHEIGHT] [--commands]\n" +
        "  --screen NAME        open this screen (MainMenu_Android, TextTranslator, SpoilerTranslator,\n" +
        "                       ARTranslator) instead of the main menu\n" +
        "  --input TEXT         put TEXT into the screen's input field (InputField_Source)\n" +
        "  --type TEXT          then add TEXT to the input field one character per frame\n" +
        "  --clipboard TEXT     put TEXT on the clipboard before the screen opens (\\n in TEXT is a line break)\n" +
        "  --camera-image PATH  offer an image file, or a folder of images shown in turn, as the camera\n" +
        "  --click ELEMENT      press and release the named button with the mouse, in the order given\n" +
        "  --hold ELEMENT N     hold the named button down for N frames\n" +
        "  --frames N           frames to run after the clicks (default 10)\n" +
        "  --screenshot FILE    save the window as a PNG after the last frame\n" +
        "  --state FILE         save the named widgets (kind, shown, text, bounds) as JSON\n" +
        "  --size WxH           window size (default 1024x768; at least 800x600)\n" +
        "  --clipboard-file F   put the text of file F on the clipboard (for texts too long for a command line)\n" +
        "  --virtual-display    with no display, run in a virtual X server started with xvfb-run\n" +
        "  --commands           after the clicks, hand the window to the real mouse and keyboard and take\n" +
        "                       commands from standard input, one a line, each answered with \"ok\":\n" +
        "                       \"sync\" (after a few frames), \"state\" (writes --state now), \"done\" (or\n" +
        "                       the end of the input: runs --frames and finishes); \"ready\" is printed first\n" +
        "With --screen, --click, --hold, --frames, --screenshot or --state the app exits when done.";

    public string? Screen { get; private set; }
    public string? Input { get; private set; }
    public string? Type { get; private set; }
    /// <summary>
    /// Filled by both --clipboard and --clipboard-file, so whichever comes later on the command
    /// line replaces the other's text.
    /// </summary>
    public string? Clipboard { get; private set; }
    public string? CameraImage { get; private set; }
    /// <summary>
    /// Clicks and holds share this one list to keep their order relative to each other. A frame
    /// count of 0 marks a click; a hold has at least 1, because PositiveInt refuses 0 for it.
    /// </summary>
    public List<(string element, int frames)> Actions { get; } = [];
    public int Frames { get; private set; } = 10;
    public string? Screenshot { get; private set; }
    public string? StateFile { get; private set; }
    public int Width { get; private set; } = 1024;
    public int Height { get; private set; } = 768;
    public bool ShowHelp { get; private set; }

    /// <summary>True when --size named the window's size; otherwise it follows the display's scale.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>Run in a virtual X server when there is no display (--virtual-display).</summary>
    public bool VirtualDisplay { get; private set; }
    /// <summary>True when the script waits for commands on standard input (see <see cref="Usage"/>).</summary>
    public bool Commands { get; private set; }

    /// <summary>True when the run is scripted and ends by itself.</summary>
    public bool Scripted { get; private set; }

    /// <summary>Reads the arguments; a bad one gives a message in <paramref name="error"/>.</summary>
    public static AutomationOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AutomationOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the loop's increment then steps past the value.
            // With "--frames 5 --commands", i goes from 0 to 1 here and the next pass starts at 2.
            // The next argument is taken whatever it looks like: "--input --click" makes "--click"
            // the text.
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--screen": o.Screen = Value(); o.Scripted = true; break;
                    // Leaves Scripted alone, unlike --type: text put in the field does not by
                    // itself make the run end.
                    case "--input": o.Input = Value(); break;
                    case "--type": o.Type = Value(); o.Scripted = true; break;
                    // Turns a typed backslash followed by n into a real line break;
                    // --clipboard-file does no such replacement, since a file can hold line breaks
                    // itself.
                    case "--clipboard": o.Clipboard = Value().Replace("\\n", "\n"); break;
                    // Relative paths are made absolute while parsing, so a later change of the
                    // working directory cannot redirect them.
                    case "--camera-image": o.CameraImage = Path.GetFullPath(Value()); break;
                    case "--click": o.Actions.Add((Value(), 0)); o.Scripted = true; break;
                    case "--hold":
                        // Read in its own statement so that the name is consumed before the frame
                        // count.
                        string element = Value();
                        o.Actions.Add((element, PositiveInt(a, Value()))); o.Scripted = true; break;
                    case "--frames": o.Frames = PositiveInt(a, Value(), allowZero: true); o.Scripted = true; break;
                    case "--screenshot": o.Screenshot = Path.GetFullPath(Value()); o.Scripted = true; break;
                    case "--state": o.StateFile = Path.GetFullPath(Value()); o.Scripted = true; break;
                    case "--size":
                        string[] wh = Value().Split('x', 'X');
                        // Exactly two parts must remain after the split: "1024X768" passes, "1024"
                        // and "800x600x2" do not. The size is stored only once both numbers are
                        // within 800 to 8192 and 600 to 8192, so a refused value never sets just
                        // one side.
                        if (wh.Length != 2 || !int.TryParse(wh[0], out int w) || !int.TryParse(wh[1], out int h) || w < 800 || h < 600 || w > 8192 || h > 8192)
                            throw new FormatException("--size takes WIDTHxHEIGHT, at least 800x600");
                        o.Width = w; o.Height = h; o.SizeGiven = true; break;
                    case "--clipboard-file":
                        string file = Value();
                        try
                        {
                            o.Clipboard = System.Text.Encoding.UTF8.GetString(RegularFile.ReadAll(file, SdlClipboard.MAX_TEXT_BYTES));
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            // Rethrown as a FormatException so that an unreadable file takes the
                            // same way out as a mistyped option.
                            throw new FormatException($"--clipboard-file: {file} cannot be read ({e.Message})");
                        }
                        break;
                    case "--virtual-display": o.VirtualDisplay = true; break;
                    case "--commands": o.Commands = true; o.Scripted = true; break;
                    // Parsing goes on after this, so a bad option later on the line still gives an
                    // error instead of the help.
                    case "--help" or "-h": o.ShowHelp = true; break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException e)
            {
                // The first bad argument ends parsing, and the options gathered so far are dropped
                // with it.
                error = e.Message;
                return null;
            }
        }
        return o;
    }

    private static int PositiveInt(string option, string value, bool allowZero = false)
    {
        // Accepts 1 to 1,000,000, or from 0 with allowZero: "--frames 0" is valid while "--hold
        // NAME 0" is refused. Text that is no number, or too large for an int, fails in TryParse
        // and gets the same message.
        if (!int.TryParse(value, out int n) || n < (allowZero ? 0 : 1) || n > 1_000_000)
            throw new FormatException($"{option} takes a whole number{(allowZero ? "" : " from 1")}, not \"{value}\"");
        return n;
    }
}

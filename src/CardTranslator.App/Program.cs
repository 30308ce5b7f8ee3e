/*
 * Turns the command line into an exit status: arguments are parsed first, then the display is
 * checked, then settings and a font are loaded, and only then is the game built and run. Bad
 * arguments end with 2, help with 0, a missing font or a window that fails to open with 1.
 */
using CardTranslator.App.Automation;
using CardTranslator.App.Fonts;
using CardTranslator.App.Settings;
using CardTranslator.App;
using Microsoft.Xna.Framework.Graphics;

var options = AutomationOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AutomationOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(AutomationOptions.Usage);
    return 0;
}
// Null fails the pattern and start-up goes on in this process; a number ends it before settings
// are loaded.
if (DisplayCheck.Run(options, args) is int status) return status;

var settings = AppSettings.Load(AppSettings.DefaultPath);
var font = FontLocator.Choose(settings.FontPath);
if (font is null)
{
    Console.Error.WriteLine(FontLocator.NoFontMessage);
    Console.Error.WriteLine("No font at all was found; the app cannot draw its screens.");
    return 1;
}
if (font.Notice is not null) Console.Error.WriteLine(font.Notice);

try
{
    using var game = new AppGame(options, settings, font);
    game.Run();
    return game.ExitCode;
}
catch (Exception e) when (e is NoSuitableGraphicsDeviceException || e.GetType().Name.Contains("NoAudioHardware") || e.Message.Contains("SDL"))
{
    Console.Error.WriteLine($"The window could not be opened: {e.Message}");
    Console.Error.WriteLine("A desktop session (X11 or Wayland) with OpenGL is needed; on a headless machine run the app under xvfb-run.");
    return 1;
}

using System.Diagnostics;

namespace CardTranslator.App.Platform;

/// <summary>
/// Opens http and https addresses with xdg-open, started directly (no shell), so nothing in the
/// address is ever interpreted as a command.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Console.Error.WriteLine($"Not opening \"{url}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Could not open the browser: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}

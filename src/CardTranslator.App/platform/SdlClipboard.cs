using System.Runtime.InteropServices;

namespace CardTranslator.App.Platform;

/// <summary>
/// The system clipboard through SDL2, the same SDL library that MonoGame opens its window with.
/// SDL needs its video subsystem running, so this works once the game window exists.
/// </summary>
public sealed class SdlClipboard : IClipboard
{
    /// <summary>
    /// The most UTF-8 bytes written to the clipboard. SDL hands the whole text to the X server in
    /// one request, and a request beyond the server's largest (16 MB with big requests) ends the
    /// app with an X error; a list of thousands of cards is a few megabytes.
    /// </summary>
    public const int MAX_TEXT_BYTES = 8 << 20;

    /// <summary>Raised after a text has been put on the clipboard.</summary>
    public event Action? Written;

    public string GetText()
    {
        try
        {
            if (Sdl.SDL_HasClipboardText() == 0) return "";
            nint text = Sdl.SDL_GetClipboardText();
            if (text == 0) return "";
            try { return Marshal.PtrToStringUTF8(text) ?? ""; }
            finally { Sdl.SDL_free(text); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"The clipboard cannot be read: {e.Message}");
            return "";
        }
    }

    public void SetText(string text)
    {
        int bytes = System.Text.Encoding.UTF8.GetByteCount(text);
        if (bytes > MAX_TEXT_BYTES)
        {
            Console.Error.WriteLine($"The clipboard was not written: the text is {bytes / (1 << 20)} MB, more than the {MAX_TEXT_BYTES >> 20} MB it takes.");
            return;
        }
        try
        {
            if (Sdl.SDL_SetClipboardText(text) != 0)
                Console.Error.WriteLine($"The clipboard could not be written: {Marshal.PtrToStringUTF8(Sdl.SDL_GetError())}");
            else
                Written?.Invoke();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"The clipboard cannot be written: {e.Message}");
        }
    }
}

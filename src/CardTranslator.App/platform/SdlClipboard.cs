using System.Runtime.InteropServices;

namespace CardTranslator.App.Platform;

/// <summary>
/// The system clipboard through SDL2, the same SDL library that MonoGame opens its window with.
/// SDL needs its video subsystem running, so this works once the game window exists.
/// </summary>
public sealed class SdlClipboard : IClipboard
{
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

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Myra;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Platform;

/// <summary>
/// Feeds the widgets the mouse and keyboard through an <see cref="InputLatch"/>, from SDL's event
/// stream as it arrives: mouse buttons and moves (reading the button state once a frame misses a
/// click that starts and ends between two frames), key presses and releases, and the text the keys
/// type (SDL's text-input events, which follow the user's keyboard layout, dead keys, compose key
/// and input method; a key's own code says nothing of what it types on a JIS or AZERTY keyboard).
/// Without SDL's event stream the mouse is read once a frame, and keys and text come from the
/// window's own events (which drop characters beyond the Basic Multilingual Plane).
/// </summary>
public sealed unsafe class DesktopInput : IDisposable
{
    private const uint SDL_MOUSEMOTION = 0x400, SDL_MOUSEBUTTONDOWN = 0x401, SDL_MOUSEBUTTONUP = 0x402;
    private const uint SDL_KEYDOWN = 0x300, SDL_KEYUP = 0x301, SDL_TEXTINPUT = 0x303, SDL_WINDOWEVENT = 0x200, SDL_MOUSEWHEEL = 0x403;
    private const byte SDL_WINDOWEVENT_FOCUS_LOST = 13;

    private GCHandle self;
    private readonly bool watching;

    public DesktopInput(GameWindow window)
    {
        try
        {
            self = GCHandle.Alloc(this);
            Sdl.SDL_AddEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
            Sdl.SDL_StartTextInput();
            watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"Mouse events cannot be followed; the mouse is read once a frame: {e.Message}");
            self.Free();
        }
        MyraEnvironment.MouseInfoGetter = NextMouse;
        MyraEnvironment.DownKeysGetter = Latch.NextKeys;
        if (!watching)
        {
            window.KeyDown += (_, e) => Latch.Keyboard(KeyboardEvent.Press(e.Key, Latch.HeldModifiers));
            window.KeyUp += (_, e) => Latch.Keyboard(KeyboardEvent.Release(e.Key, Latch.HeldModifiers));
            window.TextInput += (_, e) =>
            {
                if (!char.IsControl(e.Character)) Latch.Keyboard(KeyboardEvent.Typed(e.Character.ToString(), Latch.HeldModifiers));
            };
        }
    }

    public InputLatch Latch { get; } = new();

    private MouseInfo NextMouse() =>
        watching ? Latch.NextMouse(Mouse.GetState().ScrollWheelValue) : MyraEnvironment.DefaultMouseInfoGetter();

    // SDL calls this for every event as it is queued, on the thread that pumps the events.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userdata, nint sdlEvent)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is not DesktopInput input) return 0;
            uint type = *(uint*)sdlEvent;
            switch (type)
            {
                case SDL_KEYDOWN or SDL_KEYUP:
                    // SDL_KeyboardEvent: the repeat flag at byte 13; the key's code at byte 20 and
                    // the modifiers at byte 24 (inside its SDL_Keysym, which starts at byte 16).
                    var key = SdlKeys.ToKey(*(int*)(sdlEvent + 20));
                    var modifiers = SdlKeys.ToModifiers(*(ushort*)(sdlEvent + 24));
                    if (key == Keys.None) return 1;
                    input.Latch.Keyboard(type == SDL_KEYDOWN
                        ? KeyboardEvent.Press(key, modifiers, repeat: *(byte*)(sdlEvent + 13) != 0)
                        : KeyboardEvent.Release(key, modifiers));
                    return 1;
                case SDL_TEXTINPUT:
                    // SDL_TextInputEvent: NUL-terminated UTF-8 from byte 12. The event carries no
                    // modifiers; SDL's own state has them as they are while the event is queued.
                    string? text = Marshal.PtrToStringUTF8(sdlEvent + 12);
                    if (!string.IsNullOrEmpty(text)) input.Latch.Keyboard(KeyboardEvent.Typed(text, SdlKeys.ToModifiers(Sdl.SDL_GetModState())));
                    return 1;
                case SDL_WINDOWEVENT:
                    // Shown, exposed, resized, focused: the window is drawn again.
                    input.Latch.Stir();
                    if (*(byte*)(sdlEvent + 12) == SDL_WINDOWEVENT_FOCUS_LOST) input.Latch.ReleaseAll();
                    return 1;
                case SDL_MOUSEWHEEL:
                    input.Latch.Stir();
                    return 1;
            }
            // SDL_MouseMotionEvent and SDL_MouseButtonEvent: x and y at bytes 20 and 24; the
            // button's number at byte 16 of a button event.
            var at = new Point(*(int*)(sdlEvent + 20), *(int*)(sdlEvent + 24));
            if (type == SDL_MOUSEMOTION) input.Latch.MouseMoved(at);
            else if (type is SDL_MOUSEBUTTONDOWN or SDL_MOUSEBUTTONUP)
                input.Latch.MouseButton(*(byte*)(sdlEvent + 16), type == SDL_MOUSEBUTTONDOWN, at);
        }
        catch (Exception)
        {
            // Nothing may be thrown back into SDL; a lost event is the worst outcome.
        }
        return 1;
    }

    public void Dispose()
    {
        if (!watching || !self.IsAllocated) return;
        try
        {
            Sdl.SDL_DelEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        self.Free();
    }
}

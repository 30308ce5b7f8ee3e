using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Myra;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Platform;

/// <summary>
/// Feeds the widgets the mouse and keyboard through an <see cref="InputLatch"/>: mouse buttons and
/// moves from SDL's event stream (reading the button state once a frame misses a click that starts
/// and ends between two frames), keys from the window's key events. Without SDL's event stream the
/// mouse is read once a frame as before.
/// </summary>
public sealed unsafe class DesktopInput : IDisposable
{
    private const uint SDL_MOUSEMOTION = 0x400, SDL_MOUSEBUTTONDOWN = 0x401, SDL_MOUSEBUTTONUP = 0x402;

    private GCHandle self;
    private readonly bool watching;

    public DesktopInput(GameWindow window)
    {
        window.KeyDown += (_, e) => Latch.Key(e.Key, true);
        window.KeyUp += (_, e) => Latch.Key(e.Key, false);
        try
        {
            self = GCHandle.Alloc(this);
            Sdl.SDL_AddEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
            watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"Mouse events cannot be followed; the mouse is read once a frame: {e.Message}");
            self.Free();
        }
        MyraEnvironment.MouseInfoGetter = NextMouse;
        MyraEnvironment.DownKeysGetter = Latch.NextKeys;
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

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Platform;

/// <summary>
/// Keeps every mouse-button and keyboard event between two frames, so that nothing is lost when
/// the widgets look at the devices once a frame. Mouse buttons: each poll hands out the next state
/// change in the order the events came, so a press and release within one frame (a quick touchpad
/// tap, a click sent by a tool) are seen as pressed in one frame and released in the next.
/// Keyboard: the events are handed over all at once, in order (<see cref="TakeKeyboard"/>), so
/// keys and the text they type keep their order however fast they come; the widgets' own polling
/// sees only the modifier keys (for Shift+click).
/// </summary>
public sealed class InputLatch
{
    private readonly object gate = new();
    private readonly Queue<MouseInfo> pendingMouse = new();
    private MouseInfo mouse;
    private readonly List<KeyboardEvent> pendingKeyboard = [];
    private readonly HashSet<Keys> modifiersDown = [];
    private readonly List<Point> secondaryClicks = [];

    /// <summary>Where the right button was pressed since the last call, in order.</summary>
    public List<Point> TakeSecondaryClicks()
    {
        lock (gate)
        {
            var clicks = new List<Point>(secondaryClicks);
            secondaryClicks.Clear();
            return clicks;
        }
    }

    /// <summary>Told when a mouse button goes down (as the widgets see it).</summary>
    public Action? MousePressed { get; set; }

    private long activity;

    /// <summary>Grows with every event of the mouse, the keyboard or the window: the window needs drawing.</summary>
    public long Activity => Interlocked.Read(ref activity);

    /// <summary>An event that changes nothing the latch keeps (the wheel, the window shown again), but wants a frame drawn.</summary>
    public void Stir() => Interlocked.Increment(ref activity);
    public void MouseMoved(Point at)
    {
        Stir();
        lock (gate) mouse.Position = at;
    }

    public void MouseButton(int button, bool isDown, Point at)
    {
        Stir();
        lock (gate)
        {
            // The right button opens a menu; the widgets never see it, so it moves no caret and
            // clears no selection.
            if (button == 3)
            {
                if (isDown) secondaryClicks.Add(at);
                return;
            }
            mouse.Position = at;
            switch (button)
            {
                case 1: mouse.IsLeftButtonDown = isDown; break;
                case 2: mouse.IsMiddleButtonDown = isDown; break;
                case 3: mouse.IsRightButtonDown = isDown; break;
                default: return;
            }
            pendingMouse.Enqueue(mouse);
        }
    }

    /// <summary>The mouse as the widgets should see it this frame.</summary>
    public MouseInfo NextMouse(float wheel)
    {
        // Called once a frame, on the main thread, like the key events; the lock only guards
        // against a platform that reports mouse events from another thread.
        MouseInfo next;
        bool wasDown;
        lock (gate)
        {
            wasDown = reported.IsLeftButtonDown || reported.IsMiddleButtonDown || reported.IsRightButtonDown;
            next = pendingMouse.Count > 0 ? pendingMouse.Dequeue() : mouse;
            reported = next;
        }
        next.Wheel = wheel;
        bool isDown = next.IsLeftButtonDown || next.IsMiddleButtonDown || next.IsRightButtonDown;
        if (isDown && !wasDown) MousePressed?.Invoke();
        return next;
    }

    private MouseInfo reported;

    public void Keyboard(KeyboardEvent e)
    {
        Stir();
        lock (gate) pendingKeyboard.Add(e);
    }

    /// <summary>The keyboard events since the last call, in the order they came.</summary>
    public List<KeyboardEvent> TakeKeyboard()
    {
        lock (gate)
        {
            var events = new List<KeyboardEvent>(pendingKeyboard);
            pendingKeyboard.Clear();
            foreach (var e in events)
            {
                if (e.IsText || !IsModifier(e.Key)) continue;
                if (e.Down) modifiersDown.Add(e.Key);
                else modifiersDown.Remove(e.Key);
            }
            return events;
        }
    }

    /// <summary>Fills the keys held as the widgets' polling should see them: the modifiers only.</summary>
    public void NextKeys(bool[] keys)
    {
        lock (gate)
        {
            Array.Clear(keys);
            foreach (var k in modifiersDown)
                if ((int)k < keys.Length) keys[(int)k] = true;
        }
    }

    /// <summary>The modifiers held after the events handed over so far.</summary>
    public KeyModifiers HeldModifiers
    {
        get
        {
            lock (gate)
                return (modifiersDown.Contains(Keys.LeftControl) || modifiersDown.Contains(Keys.RightControl) ? KeyModifiers.Control : 0)
                    | (modifiersDown.Contains(Keys.LeftShift) || modifiersDown.Contains(Keys.RightShift) ? KeyModifiers.Shift : 0)
                    | (modifiersDown.Contains(Keys.LeftAlt) || modifiersDown.Contains(Keys.RightAlt) ? KeyModifiers.Alt : 0);
        }
    }

    /// <summary>Forgets the modifiers held: the window lost the keyboard, so their releases go elsewhere.</summary>
    public void ReleaseAll()
    {
        lock (gate) modifiersDown.Clear();
    }

    public static bool IsModifier(Keys key) => key is Keys.LeftControl or Keys.RightControl or Keys.LeftShift
        or Keys.RightShift or Keys.LeftAlt or Keys.RightAlt or Keys.LeftWindows or Keys.RightWindows;
}

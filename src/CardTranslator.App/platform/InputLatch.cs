using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Platform;

/// <summary>
/// Keeps every mouse-button and key event between two frames, so that the widgets, which look at
/// the mouse and keyboard once a frame, see each press even when the release came within the same
/// frame (a quick touchpad tap, a click or key sent by a tool). Each poll hands out the next state
/// change in the order the events came: a press and release in one frame are seen as pressed in
/// one frame and released in the next; keys pressed together (Ctrl+Shift+C) are seen together.
/// <para>A key press can be claimed by <see cref="KeyPressed"/> (for the app's own shortcuts): the
/// widgets then never see that key until it is released, and <see cref="KeyReleased"/> is told.</para>
/// </summary>
public sealed class InputLatch
{
    private readonly object gate = new();
    private readonly Queue<MouseInfo> pendingMouse = new();
    private MouseInfo mouse;
    private readonly Queue<(Keys key, bool down)> pendingKeys = new();
    private readonly bool[] down = new bool[256];
    private readonly bool[] claimed = new bool[256];

    /// <summary>Asked for every new key press, in order, with the modifiers held at that moment;
    /// true claims the key.</summary>
    public Func<Keys, KeyModifiers, bool>? KeyPressed { get; set; }

    /// <summary>Told when a claimed key is released.</summary>
    public Action<Keys>? KeyReleased { get; set; }

    /// <summary>Told when a mouse button goes down (as the widgets see it).</summary>
    public Action? MousePressed { get; set; }

    public void MouseMoved(Point at)
    {
        lock (gate) mouse.Position = at;
    }

    public void MouseButton(int button, bool isDown, Point at)
    {
        lock (gate)
        {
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

    public void Key(Keys key, bool isDown)
    {
        if ((int)key < 0 || (int)key >= down.Length) return;
        lock (gate) pendingKeys.Enqueue((key, isDown));
    }

    /// <summary>Fills the keys held as the widgets should see them this frame.</summary>
    public void NextKeys(bool[] keys)
    {
        var pressedNow = new List<Keys>();
        var releasedClaims = new List<Keys>();
        lock (gate)
        {
            while (pendingKeys.Count > 0)
            {
                var (key, isDown) = pendingKeys.Peek();
                int k = (int)key;
                // A key pressed in this frame is released only in the next, so the press is seen.
                if (!isDown && pressedNow.Contains(key)) break;
                pendingKeys.Dequeue();
                if (isDown && !down[k])
                {
                    down[k] = true;
                    pressedNow.Add(key);
                    if (KeyPressed?.Invoke(key, Modifiers()) == true) claimed[k] = true;
                    // One new key a frame besides modifiers, so typed characters keep their order.
                    if (!IsModifier(key)) break;
                }
                else if (!isDown && down[k])
                {
                    down[k] = false;
                    if (claimed[k])
                    {
                        claimed[k] = false;
                        releasedClaims.Add(key);
                    }
                }
            }
            for (int k = 0; k < keys.Length; k++) keys[k] = k < down.Length && down[k] && !claimed[k];
        }
        foreach (var key in releasedClaims) KeyReleased?.Invoke(key);
    }

    private KeyModifiers Modifiers() =>
        (down[(int)Keys.LeftControl] || down[(int)Keys.RightControl] ? KeyModifiers.Control : 0)
        | (down[(int)Keys.LeftShift] || down[(int)Keys.RightShift] ? KeyModifiers.Shift : 0)
        | (down[(int)Keys.LeftAlt] || down[(int)Keys.RightAlt] ? KeyModifiers.Alt : 0);

    public static bool IsModifier(Keys key) => key is Keys.LeftControl or Keys.RightControl or Keys.LeftShift
        or Keys.RightShift or Keys.LeftAlt or Keys.RightAlt or Keys.LeftWindows or Keys.RightWindows;
}

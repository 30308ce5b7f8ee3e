using CardTranslator.App.Elements;
using CardTranslator.App.Platform;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Ui;

/// <summary>
/// The keyboard's way through a screen. Tab and Shift+Tab move the focus over the shown buttons and
/// input fields in layout order, round from the last to the first. Enter or Space presses the
/// focused button and lets it go with the key, so a hold button stays held as long as the key is.
/// A button's _Shortcut (see <see cref="Shortcut"/>) presses it from anywhere on the screen the
/// same way; a shortcut that could be typing is left to a focused input field. While a widget
/// marked _Modal="true" is shown, only what lies inside it can be reached. Every other key, and all
/// typed text, goes to the focused widget when it takes the keyboard (<see cref="IKeyTarget"/>).
/// </summary>
public sealed class KeyboardNavigation
{
    private readonly Desktop desktop;
    private readonly Dictionary<Keys, ButtonBase2> held = [];

    public KeyboardNavigation(Desktop desktop, InputLatch latch)
    {
        this.desktop = desktop;
        latch.MousePressed = MousePressed;
        // The widgets' own key handling (Myra's) would turn key codes into text as if every
        // keyboard were a US one; keys and text reach them from here instead.
        desktop.HasExternalTextInput = true;
        desktop.KeyDownHandler = _ => { };
    }

    /// <summary>Keys for the whole app (quitting, help, text size), asked before anything else; true when used.</summary>
    public Func<Keys, KeyModifiers, bool>? AppKeys { get; set; }

    /// <summary>Handles one keyboard event, in the order the events came.</summary>
    public void Handle(KeyboardEvent e)
    {
        if (e.Text is { } text)
        {
            // X turns Ctrl with a key that has no control character (Ctrl+plus, Ctrl+0, Ctrl+/)
            // into the key's own text: such a key is a shortcut, and types nothing. (Ctrl with Alt
            // is how some systems write AltGr, which does type.)
            if (e.Modifiers.HasFlag(KeyModifiers.Control) && !e.Modifiers.HasFlag(KeyModifiers.Alt)) return;
            if (desktop.FocusedKeyboardWidget is IKeyTarget typing && Reachable(desktop.FocusedKeyboardWidget)) typing.TypeText(text);
            return;
        }
        if (!e.Down)
        {
            KeyReleased(e.Key);
            return;
        }
        // An open menu or list of keys closes with Esc, and its items are gone through with the arrows.
        if (desktop.ContextMenu is { } popup)
        {
            if (e.Key == Keys.Escape) { desktop.HideContextMenu(); return; }
            if (e.Key is Keys.Up or Keys.Down && e.Modifiers == KeyModifiers.None)
            {
                MoveFocus(popup, backwards: e.Key == Keys.Up);
                return;
            }
        }
        // A button held from the keyboard stays held while the system repeats its key.
        if (e.Repeat && held.ContainsKey(e.Key)) return;
        if (InputLatch.IsModifier(e.Key)) return;
        if (!e.Repeat && AppKeys?.Invoke(e.Key, e.Modifiers) == true) return;
        if (!e.Repeat && KeyPressed(e.Key, e.Modifiers)) return;
        if (desktop.FocusedKeyboardWidget is IKeyTarget target && Reachable(desktop.FocusedKeyboardWidget)
            && target.PressKey(e.Key, e.Modifiers)) return;
        ScrollTarget()?.ScrollKey(e.Key, e.Modifiers);
    }

    /// <summary>A new key press; true when it was used here, so the widgets do not see it.</summary>
    private bool KeyPressed(Keys key, KeyModifiers modifiers)
    {
        if (desktop.Root is not { } root) return false;
        var scope = Scope(root);
        bool typing = desktop.FocusedKeyboardWidget is InputTextBox;
        foreach (var w in MyraLayoutInstance.Walk(scope))
        {
            if (w is not ButtonBase2 button || !Reachable(button)) continue;
            if (ShortcutOf(button) is not { } shortcut || !shortcut.Matches(key, modifiers)) continue;
            if (typing && shortcut.IsTyping) continue;
            Press(key, button);
            return true;
        }
        if (key == Keys.Tab && (modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) == 0)
        {
            MoveFocus(scope, backwards: modifiers.HasFlag(KeyModifiers.Shift));
            return true;
        }
        if (key is Keys.Enter or Keys.Space && modifiers == KeyModifiers.None
            && desktop.FocusedKeyboardWidget is ButtonBase2 focused && Reachable(focused) && IsInside(focused, scope))
        {
            Press(key, focused);
            return true;
        }
        return false;
    }

    // The scroll area holding the focused widget; else the screen's main one (Scroll_Result).
    private ScrollArea? ScrollTarget()
    {
        for (var w = desktop.FocusedKeyboardWidget; w is not null; w = w.Parent)
            if (w is ScrollArea area && Reachable(area)) return area;
        if (desktop.Root is not { } root) return null;
        var areas = MyraLayoutInstance.Walk(Scope(root)).OfType<ScrollArea>().Where(Reachable).ToList();
        return areas.FirstOrDefault(a => a.Id == "Scroll_Result") ?? (areas.Count == 1 ? areas[0] : null);
    }

    private void KeyReleased(Keys key)
    {
        if (!held.Remove(key, out var button)) return;
        // A button whose screen has gone meanwhile is not let go into the new screen.
        if (button.Desktop is not null) button.OnTouchUp();
    }

    // Clicking with the mouse ends keyboard use: a button does not keep its focus ring.
    private void MousePressed()
    {
        if (desktop.FocusedKeyboardWidget is ButtonBase2) desktop.FocusedKeyboardWidget = null;
    }

    private void Press(Keys key, ButtonBase2 button)
    {
        if (held.Remove(key, out var earlier) && earlier.Desktop is not null) earlier.OnTouchUp();
        held[key] = button;
        button.OnTouchDown();
    }

    /// <summary>The shortcut a button carries in its layout, or null.</summary>
    public static Shortcut? ShortcutOf(Widget w) =>
        w.UserData is not null && w.UserData.TryGetValue("_Shortcut", out var text) ? Shortcut.Parse(text) : null;

    /// <summary>The widgets Tab visits, in order.</summary>
    public static List<Widget> FocusOrder(Widget scope) =>
        MyraLayoutInstance.Walk(scope).Where(w => (w is ButtonBase2 or TextBox or MarkupLabel { Parent: ScrollViewer }) && Reachable(w)).ToList();

    private void MoveFocus(Widget scope, bool backwards)
    {
        var order = FocusOrder(scope);
        if (order.Count == 0) return;
        int at = desktop.FocusedKeyboardWidget is { } current ? order.IndexOf(current) : -1;
        int next = at < 0 ? (backwards ? order.Count - 1 : 0) : (at + (backwards ? order.Count - 1 : 1)) % order.Count;
        desktop.FocusedKeyboardWidget = order[next];
    }

    // An open menu, else the shown modal widget that holds the keyboard, else the whole screen.
    private Widget Scope(Widget root) =>
        desktop.ContextMenu is { Visible: true } popup ? popup
        : MyraLayoutInstance.Walk(root).LastOrDefault(w => MyraLayoutInstance.UserFlag(w, "_Modal") && Reachable(w)) ?? root;

    private static bool Reachable(Widget w)
    {
        for (var p = w; p is not null; p = p.Parent)
            if (!p.Visible || !p.Enabled) return false;
        return w.Desktop is not null;
    }

    private static bool IsInside(Widget w, Widget scope)
    {
        for (var p = w; p is not null; p = p.Parent)
            if (ReferenceEquals(p, scope)) return true;
        return false;
    }
}

/*
 * Checks how raw window input becomes what the app acts on: InputLatch for mouse and keyboard
 * events, SdlKeys for SDL codes, and Shortcut for shortcut text. The latch tests push events in as
 * a window would and then read them back, each NextMouse call standing for one frame. Keyboard
 * events have to be taken with TakeKeyboard before the polled state from NextKeys shows them. The
 * other tests are tables of input and expected result and need no window.
 */
using CardTranslator.App.Platform;
using CardTranslator.App.Ui;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;

namespace CardTranslator.App.Tests;

public class InputLatchTests
{
    /// <summary>
    /// Polls the latch as a widget library does: NextKeys fills an array indexed by key code, and
    /// the indexes set to true are the held keys, in ascending code order. 256 entries leave room
    /// for the modifiers, whose codes are high (LeftShift is 160).
    /// </summary>
    private static Keys[] Held(InputLatch latch)
    {
        var keys = new bool[256];
        latch.NextKeys(keys);
        return Enumerable.Range(0, keys.Length).Where(k => keys[k]).Select(k => (Keys)k).ToArray();
    }

    [Fact]
    public void A_click_within_one_frame_is_seen_pressed_then_released_at_its_own_place()
    {
        var latch = new InputLatch();
        int presses = 0;
        latch.MousePressed = () => presses++;
        latch.MouseMoved(new Point(5, 5));
        // Reads the first move by itself, so the three reads further down meet only the click and
        // the move after it.
        Assert.False(latch.NextMouse(0).IsLeftButtonDown);
        // Down and up at (40, 30), then a move away, all before the next frame.
        latch.MouseButton(1, true, new Point(40, 30));
        latch.MouseButton(1, false, new Point(40, 30));
        latch.MouseMoved(new Point(90, 90));
        // Four events are waiting but the button changes twice, so they spread over frames: down
        // at (40, 30), up at (40, 30), then the move to (90, 90). A latch that kept just the
        // latest state would report the button up at (90, 90) and lose the click.
        var first = latch.NextMouse(0);
        var second = latch.NextMouse(0);
        var third = latch.NextMouse(0);
        Assert.True(first.IsLeftButtonDown);
        Assert.Equal(new Point(40, 30), first.Position);
        Assert.False(second.IsLeftButtonDown);
        Assert.Equal(new Point(40, 30), second.Position);
        Assert.False(third.IsLeftButtonDown);
        Assert.Equal(new Point(90, 90), third.Position);
        Assert.Equal(1, presses);

        // A right click is kept for the menu it opens, and the widgets never see it; a held
        // button stays down.
        latch.MouseButton(3, true, new Point(1, 2));
        latch.MouseButton(3, false, new Point(1, 2));
        latch.MouseButton(1, true, new Point(3, 4));
        var held = latch.NextMouse(0);
        Assert.True(held.IsLeftButtonDown && !held.IsRightButtonDown);
        // No event came since the last read; the button stays down until a release is reported,
        // not for a single frame.
        Assert.True(latch.NextMouse(0).IsLeftButtonDown);
        // The count goes from 1 to 2 through the left press; the right press does not raise
        // MousePressed.
        Assert.Equal(2, presses);
        Assert.Equal([new Point(1, 2)], latch.TakeSecondaryClicks());
        // Taking the clicks empties the list, so one right click cannot open its menu twice.
        Assert.Empty(latch.TakeSecondaryClicks());
    }

    [Fact]
    public void Keyboard_events_are_handed_over_in_order_and_the_widgets_polling_sees_only_the_modifiers()
    {
        var latch = new InputLatch();
        // "a", Backspace, "b" and Shift held: all within one frame.
        KeyboardEvent[] events =
        [
            KeyboardEvent.Press(Keys.A), KeyboardEvent.Typed("a"), KeyboardEvent.Release(Keys.A),
            KeyboardEvent.Press(Keys.Back), KeyboardEvent.Release(Keys.Back),
            KeyboardEvent.Press(Keys.LeftShift, KeyModifiers.Shift),
            KeyboardEvent.Press(Keys.B, KeyModifiers.Shift), KeyboardEvent.Typed("B"), KeyboardEvent.Release(Keys.B, KeyModifiers.Shift),
        ];
        foreach (var e in events) latch.Keyboard(e);
        // Events passed to Keyboard are only queued; the polled keys stay unchanged until
        // TakeKeyboard hands the queue over.
        Assert.Empty(Held(latch));
        Assert.Equal(events, latch.TakeKeyboard());
        Assert.Empty(latch.TakeKeyboard());
        // Shift is the one key in the batch with a press and no release, so it remains held after
        // the batch is taken.
        Assert.Equal([Keys.LeftShift], Held(latch));
        Assert.Equal(KeyModifiers.Shift, latch.HeldModifiers);
        latch.Keyboard(KeyboardEvent.Release(Keys.LeftShift));
        // The release too counts only once it is taken; without this call Shift would still read
        // as held.
        latch.TakeKeyboard();
        Assert.Empty(Held(latch));
        // A window that loses the keyboard never hears of the modifiers' release.
        latch.Keyboard(KeyboardEvent.Press(Keys.LeftControl, KeyModifiers.Control));
        latch.TakeKeyboard();
        // Stands in for the missing release: after it no modifier may linger, or later keys would
        // be read as Ctrl shortcuts.
        latch.ReleaseAll();
        Assert.Empty(Held(latch));
    }
}

public class SdlKeysTests
{
    /// <summary>
    /// SDL gives a key that types a character that character's code, and other keys their scancode
    /// with bit 30 set, hence (1 &lt;&lt; 30) | 58 for F1. A code with no counterpart, such as '@'
    /// or scancode 300, must give Keys.None and not throw.
    /// </summary>
    [Theory]
    [InlineData('a', Keys.A)]
    [InlineData('z', Keys.Z)]
    [InlineData('0', Keys.D0)]
    [InlineData(8, Keys.Back)]
    [InlineData(13, Keys.Enter)]
    [InlineData(127, Keys.Delete)]
    [InlineData('=', Keys.OemPlus)]
    [InlineData('-', Keys.OemMinus)]
    [InlineData(';', Keys.OemSemicolon)]
    [InlineData((1 << 30) | 58, Keys.F1)]
    [InlineData((1 << 30) | 80, Keys.Left)]
    [InlineData((1 << 30) | 74, Keys.Home)]
    [InlineData((1 << 30) | 87, Keys.Add)]
    [InlineData((1 << 30) | 101, Keys.Apps)]
    [InlineData((1 << 30) | 224, Keys.LeftControl)]
    [InlineData('@', Keys.None)]
    [InlineData((1 << 30) | 300, Keys.None)]
    public void Sdl_key_codes_name_the_keys_the_app_acts_on(int keycode, Keys key) => Assert.Equal(key, SdlKeys.ToKey(keycode));

    /// <summary>
    /// SDL has separate bits for the left and right key of a modifier, which merge into one flag:
    /// 0x0040 and 0x0080 both mean Control. 0x0241 is 0x0200 + 0x0040 + 0x0001, so Alt, Control and
    /// Shift.
    /// </summary>
    [Theory]
    [InlineData(0x0000, KeyModifiers.None)]
    [InlineData(0x0001, KeyModifiers.Shift)]
    [InlineData(0x0080, KeyModifiers.Control)]
    [InlineData(0x0241, KeyModifiers.Control | KeyModifiers.Shift | KeyModifiers.Alt)]
    // Num Lock and Caps Lock are no modifiers of a shortcut.
    [InlineData(0x3000, KeyModifiers.None)]
    public void Sdl_modifier_bits_become_the_modifiers(int mod, KeyModifiers modifiers) => Assert.Equal(modifiers, SdlKeys.ToModifiers(mod));
}

public class ShortcutTests
{
    /// <summary>
    /// Case, spaces and modifier order are free on input, while ToString gives one fixed form:
    /// "shift + ctrl + v" is shown as "Ctrl+Shift+V". The last column is true just for the bare
    /// "1", a key that would also type a character; with Alt, or for F5 and Esc, it is false.
    /// </summary>
    [Theory]
    [InlineData("Ctrl+Shift+C", Keys.C, KeyModifiers.Control | KeyModifiers.Shift, "Ctrl+Shift+C", false)]
    [InlineData("shift + ctrl + v", Keys.V, KeyModifiers.Control | KeyModifiers.Shift, "Ctrl+Shift+V", false)]
    [InlineData("Escape", Keys.Escape, KeyModifiers.None, "Esc", false)]
    [InlineData("Esc", Keys.Escape, KeyModifiers.None, "Esc", false)]
    [InlineData("Ctrl+Enter", Keys.Enter, KeyModifiers.Control, "Ctrl+Enter", false)]
    [InlineData("1", Keys.D1, KeyModifiers.None, "1", true)]
    [InlineData("Alt+3", Keys.D3, KeyModifiers.Alt, "Alt+3", false)]
    [InlineData("F5", Keys.F5, KeyModifiers.None, "F5", false)]
    public void Shortcuts_are_read_and_shown_as_written(string text, Keys key, KeyModifiers modifiers, string shown, bool typing)
    {
        var s = Shortcut.Parse(text);
        Assert.Equal((key, modifiers), (s.Key, s.Modifiers));
        Assert.Equal(shown, s.ToString());
        Assert.Equal(typing, s.IsTyping);
        Assert.True(s.Matches(key, modifiers));
        // The XOR flips Shift, adding it where absent and removing it where present, so modifiers
        // must match exactly: Ctrl+Shift+C does not answer to Ctrl+C, nor Ctrl+Enter to
        // Ctrl+Shift+Enter.
        Assert.False(s.Matches(key, modifiers ^ KeyModifiers.Shift));
    }

    /// <summary>
    /// In turn: nothing at all, a modifier without a key, an unknown modifier, an unknown key, and
    /// a number that is not a single digit key. "12" deserves its row because Enum.Parse accepts
    /// numbers as enum values.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Ctrl+")]
    [InlineData("Hyper+C")]
    [InlineData("Ctrl+Banana")]
    [InlineData("12")]
    public void A_shortcut_that_names_no_key_is_refused(string text)
    {
        Assert.Throws<FormatException>(() => Shortcut.Parse(text));
    }
}

using CardTranslator.App.Platform;
using CardTranslator.App.Ui;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;

namespace CardTranslator.App.Tests;

public class InputLatchTests
{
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
        Assert.False(latch.NextMouse(0).IsLeftButtonDown);
        // Down and up at (40, 30), then a move away, all before the next frame.
        latch.MouseButton(1, true, new Point(40, 30));
        latch.MouseButton(1, false, new Point(40, 30));
        latch.MouseMoved(new Point(90, 90));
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

        // A right click is kept the same way; a held button stays down.
        latch.MouseButton(3, true, new Point(1, 2));
        latch.MouseButton(3, false, new Point(1, 2));
        latch.MouseButton(1, true, new Point(3, 4));
        Assert.True(latch.NextMouse(0).IsRightButtonDown);
        Assert.False(latch.NextMouse(0).IsRightButtonDown);
        var held = latch.NextMouse(0);
        Assert.True(held.IsLeftButtonDown && !held.IsRightButtonDown);
        Assert.True(latch.NextMouse(0).IsLeftButtonDown);
        Assert.Equal(3, presses);
    }

    [Fact]
    public void Keys_tapped_together_are_seen_together_and_typed_keys_keep_their_order()
    {
        var latch = new InputLatch();
        var seen = new List<(Keys, KeyModifiers)>();
        latch.KeyPressed = (k, m) => { seen.Add((k, m)); return false; };
        // Ctrl+Shift+C tapped within one frame.
        foreach (var (k, down) in new[] { (Keys.LeftControl, true), (Keys.LeftShift, true), (Keys.C, true), (Keys.C, false), (Keys.LeftShift, false), (Keys.LeftControl, false) })
            latch.Key(k, down);
        Assert.Equal([Keys.C, Keys.LeftShift, Keys.LeftControl], Held(latch).Order());
        Assert.Equal((Keys.C, KeyModifiers.Control | KeyModifiers.Shift), seen[^1]);
        Assert.Empty(Held(latch));

        // "ba" typed within one frame reaches the widgets as b, then a.
        foreach (var (k, down) in new[] { (Keys.B, true), (Keys.B, false), (Keys.A, true), (Keys.A, false) }) latch.Key(k, down);
        Assert.Equal([Keys.B], Held(latch));
        Assert.Equal([Keys.A], Held(latch));
        Assert.Empty(Held(latch));
        // A key held with auto-repeat is one press.
        latch.Key(Keys.D, true);
        latch.Key(Keys.D, true);
        Assert.Equal([Keys.D], Held(latch));
        Assert.Equal([Keys.D], Held(latch));
        Assert.Single(seen, s => s.Item1 == Keys.D);
    }

    [Fact]
    public void A_claimed_key_is_hidden_from_the_widgets_until_its_release_is_reported()
    {
        var latch = new InputLatch();
        var released = new List<Keys>();
        latch.KeyPressed = (k, m) => k == Keys.Escape || (k == Keys.C && m == (KeyModifiers.Control | KeyModifiers.Shift));
        latch.KeyReleased = released.Add;
        latch.Key(Keys.Escape, true);
        latch.Key(Keys.Escape, false);
        Assert.Empty(Held(latch));
        Assert.Empty(released);
        Assert.Empty(Held(latch));
        Assert.Equal([Keys.Escape], released);

        // Ctrl+C alone is the widgets' own (copying a selection); with Shift it is claimed.
        latch.Key(Keys.LeftControl, true);
        latch.Key(Keys.C, true);
        Assert.Equal([Keys.C, Keys.LeftControl], Held(latch).Order());
        latch.Key(Keys.C, false);
        latch.Key(Keys.LeftShift, true);
        latch.Key(Keys.C, true);
        Held(latch);
        Assert.Equal([Keys.LeftShift, Keys.LeftControl], Held(latch).Order());
        latch.Key(Keys.C, false);
        Held(latch);
        Assert.Equal([Keys.Escape, Keys.C], released);
    }
}

public class ShortcutTests
{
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
        Assert.False(s.Matches(key, modifiers ^ KeyModifiers.Shift));
    }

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

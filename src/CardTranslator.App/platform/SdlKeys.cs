using Microsoft.Xna.Framework.Input;

namespace CardTranslator.App.Platform;

/// <summary>
/// SDL's key codes and modifier bits as the app's keys. SDL names a key by what the layout puts
/// on it: a printable key by its unshifted character, every other key by its position with bit 30
/// set. Only the keys the app acts on are named; the rest are <see cref="Keys.None"/>.
/// </summary>
public static class SdlKeys
{
    private const int ScancodeBit = 1 << 30;

    public static Keys ToKey(int keycode)
    {
        if (keycode is >= 'a' and <= 'z') return Keys.A + (keycode - 'a');
        if (keycode is >= '0' and <= '9') return Keys.D0 + (keycode - '0');
        return keycode switch
        {
            8 => Keys.Back,
            9 => Keys.Tab,
            13 => Keys.Enter,
            27 => Keys.Escape,
            ' ' => Keys.Space,
            127 => Keys.Delete,
            '-' => Keys.OemMinus,
            '=' => Keys.OemPlus,
            '+' => Keys.Add,
            ';' => Keys.OemSemicolon,
            _ when (keycode & ScancodeBit) != 0 => FromScancode(keycode & ~ScancodeBit),
            _ => Keys.None,
        };
    }

    // USB HID usage numbers, as SDL's scancodes are.
    private static Keys FromScancode(int scancode) => scancode switch
    {
        >= 58 and <= 69 => Keys.F1 + (scancode - 58),
        >= 104 and <= 115 => Keys.F13 + (scancode - 104),
        73 => Keys.Insert,
        74 => Keys.Home,
        75 => Keys.PageUp,
        77 => Keys.End,
        78 => Keys.PageDown,
        79 => Keys.Right,
        80 => Keys.Left,
        81 => Keys.Down,
        82 => Keys.Up,
        86 => Keys.Subtract,
        87 => Keys.Add,
        88 => Keys.Enter,
        98 => Keys.NumPad0,
        101 => Keys.Apps,
        224 => Keys.LeftControl,
        225 => Keys.LeftShift,
        226 => Keys.LeftAlt,
        227 => Keys.LeftWindows,
        228 => Keys.RightControl,
        229 => Keys.RightShift,
        230 => Keys.RightAlt,
        231 => Keys.RightWindows,
        _ => Keys.None,
    };

    /// <summary>The modifiers held, from SDL's modifier bits (KMOD_SHIFT, KMOD_CTRL, KMOD_ALT).</summary>
    public static KeyModifiers ToModifiers(int mod) =>
        ((mod & 0x0003) != 0 ? KeyModifiers.Shift : 0)
        | ((mod & 0x00C0) != 0 ? KeyModifiers.Control : 0)
        | ((mod & 0x0300) != 0 ? KeyModifiers.Alt : 0);
}

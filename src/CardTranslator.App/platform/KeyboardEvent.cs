using Microsoft.Xna.Framework.Input;

namespace CardTranslator.App.Platform;

/// <summary>
/// One thing the keyboard did, in the order the system reported it: a key pressed (again, when
/// <see cref="Repeat"/>: the system's auto-repeat) or released, with the modifiers held at that
/// moment; or <see cref="Text"/> typed, as the system's keyboard layout, dead keys, compose key or
/// input method made it (a key press and the text it types come as two events), with the
/// modifiers held as it was typed.
/// </summary>
public readonly record struct KeyboardEvent(Keys Key, bool Down, bool Repeat, KeyModifiers Modifiers, string? Text)
{
    public static KeyboardEvent Press(Keys key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false) => new(key, true, repeat, modifiers, null);
    public static KeyboardEvent Release(Keys key, KeyModifiers modifiers = KeyModifiers.None) => new(key, false, false, modifiers, null);
    public static KeyboardEvent Typed(string text, KeyModifiers modifiers = KeyModifiers.None) => new(Keys.None, false, false, modifiers, text);

    public bool IsText => Text is not null;
}

using CardTranslator.App.Platform;
using Microsoft.Xna.Framework.Input;

namespace CardTranslator.App.Ui;

/// <summary>
/// A key combination written as in a layout's _Shortcut attribute: modifiers and a key joined by
/// "+", such as "Ctrl+Shift+C", "Escape", "Ctrl+Enter" or "1" (the digit keys of the main row).
/// </summary>
public sealed record Shortcut(Keys Key, KeyModifiers Modifiers)
{
    public static Shortcut Parse(string text)
    {
        var parts = text.Split('+', StringSplitOptions.TrimEntries);
        if (parts.Length == 0 || parts[^1].Length == 0) throw new FormatException($"\"{text}\" names no key");
        var modifiers = KeyModifiers.None;
        foreach (var part in parts[..^1])
            modifiers |= part.ToLowerInvariant() switch
            {
                "ctrl" or "control" => KeyModifiers.Control,
                "shift" => KeyModifiers.Shift,
                "alt" => KeyModifiers.Alt,
                _ => throw new FormatException($"\"{part}\" in \"{text}\" is not Ctrl, Shift or Alt"),
            };
        string name = parts[^1];
        Keys key = name.Length == 1 && char.IsAsciiDigit(name[0]) ? Keys.D0 + (name[0] - '0')
            : name.Equals("Esc", StringComparison.OrdinalIgnoreCase) ? Keys.Escape
            : Enum.TryParse<Keys>(name, ignoreCase: true, out var k) && !char.IsAsciiDigit(name[0]) ? k
            : throw new FormatException($"\"{name}\" in \"{text}\" is not a key");
        return new Shortcut(key, modifiers);
    }

    public bool Matches(Keys key, KeyModifiers modifiers) => key == Key && modifiers == Modifiers;

    /// <summary>Whether the combination could be typing: no Ctrl or Alt, and a key that types.</summary>
    public bool IsTyping => (Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) == 0
        && Key is not (Keys.Escape or >= Keys.F1 and <= Keys.F24);

    /// <summary>As shown to the user, for example "Ctrl+Shift+C" or "Esc".</summary>
    public override string ToString()
    {
        string key = Key switch
        {
            Keys.Escape => "Esc",
            >= Keys.D0 and <= Keys.D9 => ((char)('0' + (Key - Keys.D0))).ToString(),
            _ => Key.ToString(),
        };
        return (Modifiers.HasFlag(KeyModifiers.Control) ? "Ctrl+" : "") + (Modifiers.HasFlag(KeyModifiers.Alt) ? "Alt+" : "")
            + (Modifiers.HasFlag(KeyModifiers.Shift) ? "Shift+" : "") + key;
    }
}

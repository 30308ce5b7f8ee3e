using CardTranslator.App.Platform;
using Microsoft.Xna.Framework.Input;

namespace CardTranslator.App.Ui;

/// <summary>A widget that takes the keyboard while it has the focus.</summary>
public interface IKeyTarget
{
    /// <summary>A key pressed (or repeated by the system) with these modifiers; true when used.</summary>
    bool PressKey(Keys key, KeyModifiers modifiers);

    /// <summary>Text typed, as the system's keyboard layout and input method made it.</summary>
    void TypeText(string text);
}

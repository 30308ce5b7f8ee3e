/*
 * Stores the field's text and raises ValueChanged synchronously from the setter, for test code and
 * app code alike.
 */
using CardTranslator.App.Elements;

namespace CardTranslator.TestSupport;

/// <summary>An input field that reports every change of its text.</summary>
public sealed class FakeInput : FakeElement, IInputField
{
    private string text = "";
    public FakeInput(string name, FakeElement? parent) : base(name, parent) => Rect.Owner = this;

    public string Text
    {
        get => text;
        set
        {
            // Writing the same text again raises nothing, so a handler that writes back an
            // unchanged value does not recurse.
            if (text == value) return;
            text = value;
            ValueChanged?.Invoke(value);
        }
    }

    public int? MaxLength { get; set; }

    public event Action<string>? ValueChanged;
}

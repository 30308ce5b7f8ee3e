namespace CardTranslator.App.Platform;

/// <summary>An editable text field that reports every change of its value.</summary>
public interface IInputField : IElement
{
    /// <summary>Setting the text raises <see cref="ValueChanged"/> when the value changes.</summary>
    string Text { get; set; }

    event Action<string>? ValueChanged;
}

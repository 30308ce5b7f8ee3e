namespace CardTranslator.App.Elements;

/// <summary>An editable text field that reports every change of its value.</summary>
public interface IInputField : IElement
{
    /// <summary>Setting the text raises <see cref="ValueChanged"/> when the value changes.</summary>
    string Text { get; set; }

    /// <summary>The most characters the field takes as the user types or pastes; null for no limit.</summary>
    int? MaxLength { get; set; }

    event Action<string>? ValueChanged;
}

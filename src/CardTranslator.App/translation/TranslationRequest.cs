using CardTranslator.Engine;

namespace CardTranslator.App.Translation;

/// <summary>A translation handed to the gate's worker thread; read its result once it is done.</summary>
public sealed class TranslationRequest
{
    private volatile bool done;
    private volatile bool cancelled;
    private string result = "";

    internal TranslationRequest(string? sourceText, bool showSource, TranslationStyle style)
    {
        SourceText = sourceText;
        ShowSource = showSource;
        Style = style;
    }

    public string? SourceText { get; }
    public bool ShowSource { get; }

    /// <summary>The form the translation takes (house or the printed cards' word order).</summary>
    public TranslationStyle Style { get; }

    /// <summary>True once the translation has finished; <see cref="Result"/> then holds it.</summary>
    public bool IsDone => done;

    public bool IsCancelled => cancelled;

    public string Result => done ? result : throw new InvalidOperationException("the translation has not finished");

    /// <summary>Asks the worker to skip this request; one already running still finishes.</summary>
    public void Cancel() => cancelled = true;

    internal void Complete(string text)
    {
        result = text;
        done = true;
    }
}

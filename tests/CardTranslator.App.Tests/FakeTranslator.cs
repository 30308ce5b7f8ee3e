using CardTranslator.App.Translation;
using CardTranslator.Engine;

namespace CardTranslator.App.Tests;

/// <summary>A translator that marks its input, counts calls and notices overlapping calls.</summary>
internal sealed class FakeTranslator : ICardTranslator
{
    public readonly List<(string? text, bool showSource)> Calls = [];
    // The style of each call, in the order of Calls; an official one's result ends in [O].
    public readonly List<TranslationStyle> Styles = [];
    // Like the engine, an empty text with its source shown gives nothing.
    public Func<string?, bool, string> Result = (text, show) =>
        string.IsNullOrEmpty(text) && show ? "" : $"<color=#800>{text}</color>[{(show ? "S" : "T")}]";
    public ManualResetEventSlim? Hold;
    // Only calls for this text wait for Hold; all do when it is null.
    public string? HoldOnly;
    public readonly ManualResetEventSlim Entered = new();
    private int running;
    public bool Overlapped;

    public string TranslateSingleCard(string? source_text, bool show_source) => TranslateSingleCard(source_text, show_source, TranslationStyle.House);

    public string TranslateSingleCard(string? source_text, bool show_source, TranslationStyle style)
    {
        if (Interlocked.Increment(ref running) > 1) Overlapped = true;
        try
        {
            lock (Calls)
            {
                Calls.Add((source_text, show_source));
                Styles.Add(style);
            }
            Entered.Set();
            if (HoldOnly is null || HoldOnly == source_text) Hold?.Wait(TimeSpan.FromSeconds(10));
            return Result(source_text, show_source) + (style == TranslationStyle.Official ? "[O]" : "");
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }
}

using System.Text;
using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    // What the own list's line rewrites never touch: card names in 《》 (those typed so and those
    // found by the card-name detection) and reminder text, a parenthesis holding two words or more
    // (the paragraph translator's notion of it). Innermost parentheses only; a stray one protects
    // nothing.
    private static readonly Regex protected_span = new(@"《[^《》]*》|\([^()]*\w +\w[^()]*\)",
        RegexOptions.CultureInvariant);

    /// <summary>
    /// Runs the own list's line rewrites of one stage (<see cref="Dictionary.Rewrite.BEFORE_CARD_NAMES"/>
    /// or <see cref="Dictionary.Rewrite.BEFORE_TRANSLATION"/>) over a line, entry by entry in file
    /// order, each once. Card names and reminder text are masked first and come back unchanged.
    /// </summary>
    internal static string RewriteCurrentWording(TranslationContext context, string source, string stage)
    {
        string text = source.Trim();
        if (text.Length == 0) return "";
        var rewrites = stage == Dictionary.Rewrite.BEFORE_CARD_NAMES
            ? Dictionary.rewrites_before_card_names
            : Dictionary.rewrites_before_translation;

        var mask = Mask(text);
        if (mask is null) return text;
        var (masked, spans, placeholder) = mask.Value;
        string rewritten = masked;
        context.Trace?.Show(t => Unmask(t, spans, placeholder) ?? t);
        foreach (var rewrite in rewrites) rewritten = rewrite.pattern.Replace(context, rewritten, rewrite.dest);
        context.Trace?.Show(null);
        // A rewrite that dropped or doubled a protected span would lose it: keep the line as it was.
        return Unmask(rewritten, spans, placeholder) ?? text;
    }

    /// <summary>
    /// The text with every protected span replaced by one placeholder character that the text
    /// does not hold, the spans in order, and that character; null when the text holds every
    /// candidate character (it is then left alone).
    /// </summary>
    private static (string masked, List<string> spans, char placeholder)? Mask(string text)
    {
        var spans = new List<string>();
        if (!text.Contains('《') && !text.Contains('(')) return (text, spans, '\uE000');
        char placeholder = '\uE000';
        while (text.Contains(placeholder))
        {
            if (placeholder == '\uF8FF') return null;
            placeholder++;
        }
        string masked = protected_span.Replace(text, m =>
        {
            spans.Add(m.Value);
            return placeholder.ToString();
        });
        return (masked, spans, placeholder);
    }

    private static string? Unmask(string text, List<string> spans, char placeholder)
    {
        if (spans.Count == 0) return text;
        var result = new StringBuilder(text.Length + 64);
        int next = 0;
        foreach (char c in text)
        {
            if (c != placeholder)
            {
                result.Append(c);
                continue;
            }
            if (next == spans.Count) return null;
            result.Append(spans[next++]);
        }
        return next == spans.Count ? result.ToString() : null;
    }
}

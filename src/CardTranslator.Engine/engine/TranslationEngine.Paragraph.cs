using System.Text;
using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    // Each framing loop rebuilds its text and looks again. A frame normally removes the structure
    // it found, but translated pieces of malformed input (stray brackets and quotes) can bring one
    // back; past this many rounds the text is left as it is rather than looping for ever.
    private const int MAX_FRAMING_ROUNDS = 32;

    private static readonly ReplacementTemplate sneak_agents = new("SNEAK職員");
    private static readonly ReplacementTemplate bob_name = new("BOB");

    /// <summary>
    /// Translates one paragraph: frames its dashes, semicolon modes, quotes, reminder text,
    /// "may have", ability cost and "or when" alternatives, then cuts the rest into sentences.
    /// </summary>
    internal static string TranslateParagraph(TranslationContext context, string source_paragraph)
    {
        if (IsBlank(source_paragraph)) return "";
        using var nesting = Nesting.Enter(context);
        if (nesting.TooDeep) return source_paragraph.Trim();
        var result = new StringBuilder(512);
        string text = source_paragraph;

        // These two names hold full stops that must not end a sentence.
        text = agent_of_sneak.Replace(context, text, sneak_agents);
        text = bob.Replace(context, text, bob_name);

        PatternMatch? m = detect_hyphen1.Match(context, text) ?? detect_hyphen2.Match(context, text);
        if (m is not null)
        {
            result.Append(Recurse(context, Left(m))).Append(" ── ").Append(Recurse(context, Right(m)));
            text = "";
        }

        for (int round = 0; Framing(context, round) && (m = detect_charm.Match(context, text)) is not null; round++)
            text = "「" + Recurse(context, Left(m)) + "」「" + Recurse(context, Right(m)) + "」";

        for (int round = 0; Framing(context, round) && (m = detect_single_quoted.Match(context, text)) is not null; round++)
            text = Left(m) + " 『" + Recurse(context, Mid(m)) + "』 " + Right(m);

        for (int round = 0; Framing(context, round) && (m = detect_double_quoted.Match(context, text)) is not null; round++)
        {
            // A full stop inside the quotes also ends the sentence around them.
            string closing = Mid(m).EndsWith('.') ? "." : "";
            text = Left(m) + " 「" + Recurse(context, Mid(m)) + "」 " + closing + Right(m);
        }

        for (int round = 0; Framing(context, round) && (m = detect_reminder.Match(context, text)) is not null; round++)
            text = Recurse(context, Left(m)) + " ＜" + Recurse(context, Mid(m)) + "＞ " + Recurse(context, Right(m));

        if ((m = detect_may_have.Match(context, text)) is not null)
            text = Left(m) + "may have 「" + Recurse(context, Mid(m)) + "」. " + Recurse(context, Right(m));

        if ((m = detect_activate_ability.Match(context, text)) is not null)
        {
            result.Append(Recurse(context, Left(m))).Append('：').Append(Recurse(context, Right(m)));
            text = "";
        }

        // The keyword travels with the clause that follows it.
        if ((m = detect_or_when.Match(context, text)) is not null)
            text = Recurse(context, Left(m)) + "か" + TranslateParagraph(context, DetectCardName(context, Mid(m)) + DetectCardName(context, Right(m)));

        string remaining = Preprocess(context, text);
        var sentence = new StringBuilder(128);
        var delimiter = new StringBuilder(8);
        while (remaining.Length > 0)
        {
            remaining = CutSentence(context, remaining, sentence, delimiter);
            result.Append(TranslateSentence(context, sentence.ToString()));
            result.Append(RenderDelimiter(delimiter.ToString()));
        }
        return TranslateWord(context, result.ToString());
    }

    // Whether a framing loop may look again; past the last round the text stays as it is.
    private static bool Framing(TranslationContext context, int round)
    {
        if (round < MAX_FRAMING_ROUNDS) return true;
        context.allowance.MarkLimited();
        return false;
    }

    // Card names first, then the paragraph translator, on a piece cut out of the paragraph.
    private static string Recurse(TranslationContext context, string piece) => TranslateParagraph(context, DetectCardName(context, piece));

    /// <summary>
    /// Takes one sentence from the front of <paramref name="remaining"/> into
    /// <paramref name="sentence"/> and the delimiter that ended it into
    /// <paramref name="delimiter"/>; returns what is left. An "and" stays inside the sentence
    /// unless it starts a clause of its own.
    /// </summary>
    internal static string CutSentence(TranslationContext context, string remaining, StringBuilder sentence, StringBuilder delimiter)
    {
        sentence.Clear();
        delimiter.Clear();
        var m = sentence_delimiter.Match(context, remaining);
        if (m is null)
        {
            sentence.Append(remaining);
            return "";
        }
        sentence.Append(Left(m).Trim());
        delimiter.Append(Mid(m));
        string following = Right(m);

        // "and/or" joins two words of one sentence.
        while (delimiter.ToString() == "and" && following.StartsWith("/or", StringComparison.Ordinal))
        {
            var next = sentence_delimiter.Match(context, following);
            sentence.Append(' ').Append(delimiter);
            delimiter.Clear();
            if (next is null)
            {
                sentence.Append(following);
                following = "";
            }
            else
            {
                sentence.Append(Left(next).Trim());
                delimiter.Append(Mid(next));
                following = Right(next);
            }
        }

        while (string.Equals(delimiter.ToString(), "and", StringComparison.OrdinalIgnoreCase))
        {
            var next = sentence_delimiter.Match(context, following);
            string clause = next is null ? following : Left(next);
            string next_delimiter = next is null ? "" : Mid(next);
            string rest = next is null ? "" : Right(next);
            if (!JoinsAtAnd(context, sentence.ToString(), clause, delimiter.ToString())) break;
            sentence.Append(' ').Append(delimiter).Append(clause.TrimEnd());
            delimiter.Clear().Append(next_delimiter);
            following = rest;
        }
        return following.Trim();
    }

    /// <summary>Whether the clause after "and" belongs to the sentence before it.</summary>
    internal static bool JoinsAtAnd(TranslationContext context, string current, string clause, string delimiter)
    {
        // Gains/gets/has/loses something other than life, then a duration.
        if (pattern01.IsMatch(context, current) && !pattern02.IsMatch(context, current) && !pattern03.IsMatch(context, clause) && pattern04.IsMatch(context, clause))
            return true;
        // A payment, then "rather than".
        if (pattern05.IsMatch(context, current) && !pattern05.IsMatch(context, clause) && pattern06.IsMatch(context, clause))
            return true;
        // Put, then play.
        if (pattern07.IsMatch(context, current) && !pattern07.IsMatch(context, clause) && pattern08.IsMatch(context, clause))
            return true;
        // An "if" sentence without a comma keeps its lower-case "and"s.
        if (pattern09.IsMatch(context, current) && !current.Contains(',') && delimiter == "and")
            return true;
        // Permissions (activate, cast, play, spent) keep their conditions together.
        if (pattern10.IsMatch(context, current))
            return true;
        // Otherwise split only between two clauses that both have a verb (or open with a trigger word).
        return !(HasVerbOrTrigger(context, current) && HasVerbOrTrigger(context, clause));
    }

    private static bool HasVerbOrTrigger(TranslationContext context, string text)
        => FindVerb(context, text) is not null || FindTrigger(context, text) is not null;

    private static string RenderDelimiter(string delimiter) => delimiter switch
    {
        "." => " 。 ",
        "," => " 、 ",
        "and" => " 。そして、 ",
        _ => delimiter,
    };
}

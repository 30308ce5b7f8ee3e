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
    internal static string TranslateParagraph(string source_paragraph)
    {
        if (IsBlank(source_paragraph)) return "";
        using var nesting = Nesting.Enter();
        if (nesting.TooDeep) return source_paragraph.Trim();
        var result = new StringBuilder(512);
        string text = source_paragraph;

        // These two names hold full stops that must not end a sentence.
        text = agent_of_sneak.Replace(text, sneak_agents);
        text = bob.Replace(text, bob_name);

        PatternMatch? m = detect_hyphen1.Match(text) ?? detect_hyphen2.Match(text);
        if (m is not null)
        {
            result.Append(Recurse(Left(m))).Append(" ── ").Append(Recurse(Right(m)));
            text = "";
        }

        for (int round = 0; Framing(round) && (m = detect_charm.Match(text)) is not null; round++)
            text = "「" + Recurse(Left(m)) + "」「" + Recurse(Right(m)) + "」";

        for (int round = 0; Framing(round) && (m = detect_single_quoted.Match(text)) is not null; round++)
            text = Left(m) + " 『" + Recurse(Mid(m)) + "』 " + Right(m);

        for (int round = 0; Framing(round) && (m = detect_double_quoted.Match(text)) is not null; round++)
        {
            // A full stop inside the quotes also ends the sentence around them.
            string closing = Mid(m).EndsWith('.') ? "." : "";
            text = Left(m) + " 「" + Recurse(Mid(m)) + "」 " + closing + Right(m);
        }

        for (int round = 0; Framing(round) && (m = detect_reminder.Match(text)) is not null; round++)
            text = Recurse(Left(m)) + " ＜" + Recurse(Mid(m)) + "＞ " + Recurse(Right(m));

        if ((m = detect_may_have.Match(text)) is not null)
            text = Left(m) + "may have 「" + Recurse(Mid(m)) + "」. " + Recurse(Right(m));

        if ((m = detect_activate_ability.Match(text)) is not null)
        {
            result.Append(Recurse(Left(m))).Append('：').Append(Recurse(Right(m)));
            text = "";
        }

        // The keyword travels with the clause that follows it.
        if ((m = detect_or_when.Match(text)) is not null)
            text = Recurse(Left(m)) + "か" + TranslateParagraph(DetectCardName(Mid(m)) + DetectCardName(Right(m)));

        string remaining = Preprocess(text);
        var sentence = new StringBuilder(128);
        var delimiter = new StringBuilder(8);
        while (remaining.Length > 0)
        {
            remaining = CutSentence(remaining, sentence, delimiter);
            result.Append(TranslateSentence(sentence.ToString()));
            result.Append(RenderDelimiter(delimiter.ToString()));
        }
        return TranslateWord(result.ToString());
    }

    // Whether a framing loop may look again; past the last round the text stays as it is.
    private static bool Framing(int round)
    {
        if (round < MAX_FRAMING_ROUNDS) return true;
        WorkAllowance.MarkLimited();
        return false;
    }

    // Card names first, then the paragraph translator, on a piece cut out of the paragraph.
    private static string Recurse(string piece) => TranslateParagraph(DetectCardName(piece));

    /// <summary>
    /// Takes one sentence from the front of <paramref name="remaining"/> into
    /// <paramref name="sentence"/> and the delimiter that ended it into
    /// <paramref name="delimiter"/>; returns what is left. An "and" stays inside the sentence
    /// unless it starts a clause of its own.
    /// </summary>
    internal static string CutSentence(string remaining, StringBuilder sentence, StringBuilder delimiter)
    {
        sentence.Clear();
        delimiter.Clear();
        var m = sentence_delimiter.Match(remaining);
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
            var next = sentence_delimiter.Match(following);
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
            var next = sentence_delimiter.Match(following);
            string clause = next is null ? following : Left(next);
            string next_delimiter = next is null ? "" : Mid(next);
            string rest = next is null ? "" : Right(next);
            if (!JoinsAtAnd(sentence.ToString(), clause, delimiter.ToString())) break;
            sentence.Append(' ').Append(delimiter).Append(clause.TrimEnd());
            delimiter.Clear().Append(next_delimiter);
            following = rest;
        }
        return following.Trim();
    }

    /// <summary>Whether the clause after "and" belongs to the sentence before it.</summary>
    internal static bool JoinsAtAnd(string current, string clause, string delimiter)
    {
        // Gains/gets/has/loses something other than life, then a duration.
        if (pattern01.IsMatch(current) && !pattern02.IsMatch(current) && !pattern03.IsMatch(clause) && pattern04.IsMatch(clause))
            return true;
        // A payment, then "rather than".
        if (pattern05.IsMatch(current) && !pattern05.IsMatch(clause) && pattern06.IsMatch(clause))
            return true;
        // Put, then play.
        if (pattern07.IsMatch(current) && !pattern07.IsMatch(clause) && pattern08.IsMatch(clause))
            return true;
        // An "if" sentence without a comma keeps its lower-case "and"s.
        if (pattern09.IsMatch(current) && !current.Contains(',') && delimiter == "and")
            return true;
        // Permissions (activate, cast, play, spent) keep their conditions together.
        if (pattern10.IsMatch(current))
            return true;
        // Otherwise split only between two clauses that both have a verb (or open with a trigger word).
        return !(HasVerbOrTrigger(current) && HasVerbOrTrigger(clause));
    }

    private static bool HasVerbOrTrigger(string text)
        => FindVerb(text) is not null || FindTrigger(text) is not null;

    private static string RenderDelimiter(string delimiter) => delimiter switch
    {
        "." => " 。 ",
        "," => " 、 ",
        "and" => " 。そして、 ",
        _ => delimiter,
    };
}

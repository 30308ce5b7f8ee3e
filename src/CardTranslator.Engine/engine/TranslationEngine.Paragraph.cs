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
        var result = context.TakeBuilder();
        string text = source_paragraph;

        // These two names hold full stops that must not end a sentence.
        text = agent_of_sneak.Replace(context, text, sneak_agents);
        text = bob.Replace(context, text, bob_name);

        PatternMatch? m = dash_split.Match(context, text) ?? hyphen_split.Match(context, text);
        if (m is not null)
        {
            if (context.Official)
                result.Append(Recurse(context, Left(m))).Append(PrintedDash(context, Left(m))).Append(PrintedAfterDash(context, Right(m)));
            else
                result.Append(Recurse(context, Left(m))).Append(" ── ").Append(Recurse(context, Right(m)));
            text = "";
        }

        for (int round = 0; Framing(context, round) && (m = detect_charm.Match(context, text)) is not null; round++)
            text = context.Official
                ? PrintedModes(Recurse(context, Left(m)), Recurse(context, Right(m)))
                : "「" + Recurse(context, Left(m)) + "」「" + Recurse(context, Right(m)) + "」";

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
            string costText = Left(m);
            // A card typed on one line holds its earlier sentences before the cost: in the printed
            // form only what follows the last of them is joined as a cost.
            if (context.Official && AfterLastSentence(costText) is int costStart and > 0)
            {
                result.Append(Recurse(context, costText[..costStart])).Append(' ');
                costText = costText[costStart..];
            }
            context.cost_depth++;
            string cost;
            try { cost = Recurse(context, costText); }
            finally { context.cost_depth--; }
            result.Append(cost).Append('：').Append(Recurse(context, Right(m)));
            text = "";
        }

        // The keyword travels with the clause that follows it.
        if ((m = detect_or_when.Match(context, text)) is not null)
            text = Recurse(context, Left(m)) + "か" + TranslateParagraph(context, DetectCardName(context, Mid(m)) + DetectCardName(context, Right(m)));

        string remaining = Preprocess(context, text);
        var sentence = context.TakeBuilder();
        var delimiter = context.TakeBuilder();
        var printed = context.Official ? new List<PrintedPiece>() : null;
        while (remaining.Length > 0)
        {
            remaining = CutSentence(context, remaining, sentence, delimiter);
            if (context.recording)
                context.Decide(DecisionKind.SentenceCut, sentence.ToString(), delimiter.Length > 0 ? delimiter.ToString() : "(end of the paragraph)",
                    EntryTrace.Describe(sentence_delimiter));
            if (printed is not null) ForgetSentence(context);
            string translated = TranslateSentence(context, sentence.ToString());
            if (printed is not null)
            {
                printed.Add(PrintedPieceOf(context, translated, sentence.ToString(), delimiter.ToString()));
                continue;
            }
            result.Append(translated);
            result.Append(RenderDelimiter(context, delimiter.ToString()));
        }
        if (printed is not null) result.Append(PrintedSentences(context, printed));
        string paragraph = result.ToString();
        context.ReturnBuilder(delimiter);
        context.ReturnBuilder(sentence);
        context.ReturnBuilder(result);
        return TranslateWord(context, paragraph);
    }

    // Whether a framing loop may look again; past the last round the text stays as it is.
    private static bool Framing(TranslationContext context, int round)
    {
        if (round < MAX_FRAMING_ROUNDS) return true;
        context.allowance.MarkLimited();
        return false;
    }

    // Card names first, then the paragraph translator, on a piece cut out of the paragraph.
    /// <summary>Where the text after the last full stop that ends a sentence begins (a full stop
    /// followed by white space); 0 when there is none.</summary>
    private static int AfterLastSentence(string text)
    {
        for (int i = text.Length - 2; i >= 0; i--)
            if (text[i] == '.' && char.IsWhiteSpace(text[i + 1])) return i + 1;
        return 0;
    }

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
            string current = sentence.ToString();
            if (JoinRule(context, current, clause, delimiter.ToString()) is not { } rule) break;
            if (context.recording) context.Decide(DecisionKind.AndKept, current, clause.Trim(), rule);
            sentence.Append(' ').Append(delimiter).Append(clause.TrimEnd());
            delimiter.Clear().Append(next_delimiter);
            following = rest;
        }
        return following.Trim();
    }

    /// <summary>Whether the clause after "and" belongs to the sentence before it.</summary>
    internal static bool JoinsAtAnd(TranslationContext context, string current, string clause, string delimiter)
        => JoinRule(context, current, clause, delimiter) is not null;

    private const string GAINS_THEN_DURATION = "the sentence gains, gets, has or loses something other than life, and the clause holds a duration ("
        + nameof(gains_gets_has_loses) + ", " + nameof(life_or_votes) + ", " + nameof(life_word) + ", " + nameof(duration_words) + ")";
    private const string PAYMENT_THEN_RATHER_THAN = "a payment, then a clause with rather than (" + nameof(pay_word) + ", " + nameof(rather_than_words) + ")";
    private const string PUT_THEN_PLAY = "put, then a clause with play (" + nameof(put_word) + ", " + nameof(play_word) + ")";
    private const string IF_WITHOUT_COMMA = "an if sentence without a comma keeps its lower-case ands (" + nameof(opens_with_if) + ")";
    private const string PERMISSION = "a permission keeps its conditions together (" + nameof(opens_with_permission) + ")";
    private const string NOT_TWO_CLAUSES = "the two sides do not both hold a verb or open with a trigger word";

    /// <summary>
    /// Why the clause after "and" belongs to the sentence before it, or null when it starts a
    /// sentence of its own.
    /// </summary>
    private static string? JoinRule(TranslationContext context, string current, string clause, string delimiter)
    {
        if (gains_gets_has_loses.IsMatch(context, current) && !life_or_votes.IsMatch(context, current) && !life_word.IsMatch(context, clause) && duration_words.IsMatch(context, clause))
            return GAINS_THEN_DURATION;
        if (pay_word.IsMatch(context, current) && !pay_word.IsMatch(context, clause) && rather_than_words.IsMatch(context, clause))
            return PAYMENT_THEN_RATHER_THAN;
        if (put_word.IsMatch(context, current) && !put_word.IsMatch(context, clause) && play_word.IsMatch(context, clause))
            return PUT_THEN_PLAY;
        if (opens_with_if.IsMatch(context, current) && !current.Contains(',') && delimiter == "and")
            return IF_WITHOUT_COMMA;
        if (opens_with_permission.IsMatch(context, current))
            return PERMISSION;
        // Otherwise split only between two clauses that both have a verb (or open with a trigger word).
        return HasVerbOrTrigger(context, current) && HasVerbOrTrigger(context, clause) ? null : NOT_TWO_CLAUSES;
    }

    private static bool HasVerbOrTrigger(TranslationContext context, string text)
        => FindVerb(context, text) is not null || FindTrigger(context, text) is not null;

    private static string RenderDelimiter(TranslationContext context, string delimiter) => delimiter switch
    {
        "." => " 。 ",
        "," when context.Official && context.cost_depth > 0 => COST_COMMA.ToString(),
        "," => " 、 ",
        "and" when context.Official => " 。 ",
        "and" => " 。そして、 ",
        _ => delimiter,
    };
}

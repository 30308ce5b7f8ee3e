/*
 * Turns one English sentence into Japanese by cutting pieces off a shrinking text and sorting
 * their renderings into four buffers: notes, lead-ins, conditions and tail. Conditions, durations
 * and both halves of a comma-instead sentence go back through TranslateSentence; the main clause
 * and the joined clauses go to TranslatePhrase. The order of the cuts matters, since each pattern
 * sees only what the earlier steps left. Two flags gathered on the way, is_triggered and
 * is_negative, steer the particle and verb form TranslatePhrase picks.
 */
using System.Text;

namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    private static readonly ReplacementTemplate controller_of_it = new("$1 who そのプレイヤーがコントロールする");

    // Adverbs that open (or, for afterwards, close) a sentence and the lead-in each becomes.
    private static readonly (Pattern pattern, string lead_in, string keep)[] adverbs;

    /// <summary>
    /// The keep value names the match group that survives the cut: "right" for an adverb before the
    /// rest, "left" for one after it. The patterns are read when this runs, so they must be set by
    /// then.
    /// </summary>
    private static (Pattern pattern, string lead_in, string keep)[] Adverbs() =>
    [
        (adverb_then, "その後、", "right"),
        (adverb_simultaneously, "と同時に、", "right"),
        (adverb_immediately, "の直後、", "right"),
        (adverb_afterwards, "その後、", "left"),
        (adverb_otherwise, "そうでないなら、", "right"),
        (adverb_but, "しかし、", "right"),
        (adverb_for_example, "例えば、", "right"),
        (adverb_also, "さらに、", "right"),
    ];

    private static readonly (Pattern pattern, string note)[] rounding_notes;

    private static (Pattern pattern, string note)[] RoundingNotes() =>
    [
        (rounded_up, " （端数切り上げ） "),
        (rounded_down, " （端数切り捨て） "),
        (round_up_each, " （それぞれ端数切り上げ） "),
        (round_down_each, " （それぞれ端数切り捨て） "),
    ];

    /// <summary>
    /// Translates one sentence into Japanese order: target notes, lead-ins and conditions first,
    /// then the main clause ending in its verb, then trigger endings and joined clauses.
    /// </summary>
    public static string TranslateSentence(TranslationContext context, string sentence)
    {
        // Blank input ends here as "", before a nesting level is counted; past the depth limit the
        // tidied English is returned.
        string text = detect_whitespace.Replace(context, sentence, single_space).Trim();
        if (text.Length == 0) return "";
        using var nesting = Nesting.Enter(context);
        if (nesting.TooDeep) return text;

        // Taken only after the early returns, so those have nothing to give back. Each recursion
        // level holds its own four until its end.
        var notes_buffer = context.TakeBuilder();
        var lead_buffer = context.TakeBuilder();
        var condition_buffer = context.TakeBuilder();
        var tail_buffer = context.TakeBuilder();
        bool is_triggered = false;
        bool is_negative = false;

        // The first of the three patterns to match wins, and condition remembers which one for the
        // decision trace. Its right group is translated as a sentence of its own, and the left
        // group stays as the main text.
        var m = condition_for_as_long_as.Match(context, text);
        var condition = condition_for_as_long_as;
        if (m is null) m = (condition = condition_after_clause).Match(context, text);
        if (m is null) m = (condition = condition_starting_with).Match(context, text);
        if (m is not null)
        {
            if (context.recording) context.Decide(DecisionKind.ConditionFirst, text, Right(m), EntryTrace.Describe(condition));
            text = Left(m);
            condition_buffer.Append(TranslateSentence(context, Right(m))).Append('、');
        }

        // Several adverbs can come off one sentence; their lead-ins then stand in table order, not
        // in sentence order.
        foreach (var (pattern, lead_in, keep) in adverbs)
        {
            if ((m = pattern.Match(context, text)) is null) continue;
            lead_buffer.Append(lead_in);
            text = m[keep];
        }

        if ((m = adverb_the_next_time.Match(context, text)) is not null)
        {
            condition_buffer.Append("次に");
            tail_buffer.Append("とき、");
            text = Right(m);
            is_triggered = true;
        }

        // From here the text is already translated, and the remaining steps run over the joined
        // result.
        if ((m = instead_after_comma.Match(context, text)) is not null)
            text = TranslateSentence(context, Left(m)) + "、代わりに、" + TranslateSentence(context, Right(m));
        if ((m = opens_with_instead_of.Match(context, text)) is not null)
        {
            tail_buffer.Clear().Append("代わりに");
            text = Right(m);
        }
        if ((m = opens_with_instead.Match(context, text)) is not null)
        {
            condition_buffer.Append("代わりに");
            text = Right(m);
        }

        foreach (var (pattern, note) in rounding_notes)
        {
            if ((m = pattern.Match(context, text)) is null) continue;
            tail_buffer.Append(note);
            text = Left(m) + Right(m);
        }

        text = TranslateIdiom(context, text).Trim();
        text = ReplaceTargets(context, text, notes_buffer, lead_buffer);
        text = it_controls.Replace(context, text, controller_of_it);

        if ((m = duration.Match(context, text)) is not null)
        {
            if (context.recording) context.Decide(DecisionKind.ConditionFirst, text, Mid(m), EntryTrace.Describe(duration));
            text = Left(m);
            condition_buffer.Append(TranslateSentence(context, Mid(m))).Append('、');
        }

        using var triggers = DictionaryIndex.triggers.Start(context, text); // the text only shrinks to its right part
        while (triggers.Next(text, out int t))
        {
            var trigger = Dictionary.trigger_pass[t];
            if ((m = trigger.pattern.Match(context, text)) is null) continue;
            if (context.recording) context.Decide(DecisionKind.TriggerToEnd, text, trigger.dest, EntryTrace.Describe(trigger.pattern));
            text = Right(m);
            tail_buffer.Append(trigger.dest);
            is_triggered = true;
            // This makes ChooseVerbForm take dest_dont for the main clause and the joined clauses
            // alike.
            if (string.Equals(Mid(m), "unless", StringComparison.OrdinalIgnoreCase)) is_negative = true;
        }

        // Clauses joined by and, or, then come off the end one by one and keep their order.
        while ((m = and_or_then.Match(context, text)) is not null)
        {
            string clause = Right(m).Trim();
            string word = Mid(m);
            string joint = word switch
            {
                "and" => " とともに ",
                "or" => " または ",
                "then" => " 、その後 ",
                _ => word,
            };
            // A joining word splits clauses only if a verb or trigger follows it. Otherwise it
            // joins parts of one clause, so it is put back in Japanese and the splitting stops.
            var verb = FindVerb(context, clause);
            var opening = verb is null ? FindTrigger(context, clause) : null;
            if (verb is null && opening is null)
            {
                text = Left(m) + " " + joint + " " + clause;
                break;
            }
            if (context.recording)
                context.Decide(DecisionKind.ClauseJoined, text, joint.Trim() + " " + clause,
                    EntryTrace.Describe(and_or_then) + "; the clause has " + EntryTrace.Describe(verb?.pattern ?? opening!.pattern));
            text = Left(m);
            // Inserting at the front restores the order: for "A and B then C", C is stored first,
            // then B goes before it. Trigger endings already in the tail stay behind them all.
            tail_buffer.Insert(0, joint + TranslateWord(context, TranslatePhrase(context, clause, is_triggered, is_negative)));
        }

        // Translated after the joined clauses, so in Official mode the phrase fields
        // TranslatePhrase leaves in the context belong to the main clause.
        string main_clause = TranslatePhrase(context, text, is_triggered, is_negative);
        if (context.Official) NoteSentence(context, notes_buffer, tail_buffer);
        string translated = notes_buffer.Append(lead_buffer).Append(condition_buffer)
            .Append(' ').Append(main_clause).Append(' ').Append(tail_buffer).ToString();
        // Given back only after ToString has copied the text, because the result is assembled
        // inside notes_buffer itself.
        context.ReturnBuilder(tail_buffer);
        context.ReturnBuilder(condition_buffer);
        context.ReturnBuilder(lead_buffer);
        context.ReturnBuilder(notes_buffer);
        return translated;
    }
}

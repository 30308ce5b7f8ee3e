using System.Text.RegularExpressions;
using System.Text;

namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    private static readonly string[] auxiliary_stop_words =
        ["do", "does", "did", "is", "are", "be", "was", "were", "do not", "does not", "did not", "is not", "are not", "be not", "was not", "were not"];

    private const string RELATIVE_GUARD = "who ";

    // The subject loop puts English keys back into the text it hands on; this many rounds are
    // far more than any real clause needs and stop a pathological one from going round for ever.
    private const int MAX_PHRASE_ROUNDS = 64;

    /// <summary>
    /// Renders a clause in Japanese order (subject, particle, modifiers, verb) when it holds a
    /// known verb or phrase; returns it unchanged (trimmed) otherwise.
    /// </summary>
    public static string TranslatePhrase(TranslationContext context, string source, bool is_triggered_ability, bool is_negative)
    {
        string text = source.Trim();
        if (context.Official) ForgetPhrase(context);
        if (text.Length == 0) return text;
        if (FindVerb(context, text) is null && FindPrep(context, text) is null) return text;
        using var nesting = Nesting.Enter(context);
        if (nesting.TooDeep) return text;
        string lead = context.Official ? PrintedThisTurn(context, ref text) : "";

        var s = AnalyzeSentence(context, text, true, is_negative);

        bool triggered = is_triggered_ability;
        Dictionary.Trigger? opening = null;
        // The subject only shrinks here, so one look at its literals serves the whole walk.
        using var triggers = DictionaryIndex.triggers.Start(context, s.subject);
        while (triggers.Next(s.subject, out int t))
        {
            var trigger = Dictionary.trigger_pass[t];
            var m = trigger.pattern.Match(context, s.subject);
            if (m is null) continue;
            if (context.recording) context.Decide(DecisionKind.TriggerToEnd, s.subject, trigger.dest, EntryTrace.Describe(trigger.pattern));
            opening ??= trigger;
            s.subject = Right(m);
            s.predicate += trigger.dest;
            triggered = true;
        }

        if (string.Equals(s.subject, "and", StringComparison.OrdinalIgnoreCase)) s.subject = "そして、";
        if (string.Equals(s.subject, "に", StringComparison.OrdinalIgnoreCase))
        {
            s.subject = "";
            s.predicate += "には";
        }

        string particle = s.subject.Length == 0 || s.subject.EndsWith(',') || s.subject == "そして、" || s.predicate.Length == 0
            ? " "
            : triggered ? " が " : " は、 ";
        if (context.Official) particle = PrintedParticle(particle);
        if (context.recording) context.Decide(DecisionKind.SubjectParticle, s.subject, ShownParticle(particle).Trim(), ParticleRule(s, opening, is_triggered_ability));
        if (context.Official)
        {
            context.phrase_verb = s.verb;
            context.phrase_predicate = s.predicate;
            context.phrase_has_subject = s.subject.Length > 0;
        }
        return lead + s.subject + particle + s.modifier + " " + s.prep + " " + s.complement + " " + s.predicate;
    }

    // Why the subject takes the particle it takes.
    private static string ParticleRule(Sentence s, Dictionary.Trigger? opening, bool is_triggered_ability)
    {
        if (s.subject.Length == 0) return "no subject";
        if (s.predicate.Length == 0) return "no predicate";
        if (s.subject.EndsWith(',') || s.subject == "そして、") return "the subject is a lead-in";
        if (opening is not null) return "a triggered clause: " + EntryTrace.Describe(opening.pattern);
        return is_triggered_ability ? "a triggered or conditional clause" : "a statement: the subject is the topic";
    }

    /// <summary>
    /// Splits a clause into a <see cref="Sentence"/>. With <paramref name="translate"/> the verb form
    /// is chosen and the subject and modifiers are translated; without it an English target
    /// description is cut into the described noun phrase and the rest of the clause.
    /// </summary>
    internal static Sentence AnalyzeSentence(TranslationContext context, string source, bool translate, bool is_negative)
    {
        string text = source.Trim();
        var s = new Sentence();
        if (text.Length == 0) return s;

        if (!translate)
        {
            var split = target_players.Match(context, text);
            if (split is null && !graveyard.IsMatch(context, text))
                split = target_each.Match(context, text) ?? apostrophe.Match(context, text);
            if (split is not null)
            {
                text = Left(split);
                s.modifier = Right(split).Trim();
                s.predicate = Mid(split);
            }
        }

        // The last verb of the list that matches is the clause's verb; the text of verbs taken
        // before it moves into the modifiers.
        Dictionary.Verb? verb = null;
        using var verbs = DictionaryIndex.verbs.Start(context, text); // the text only shrinks to its left part
        while (verbs.Next(text, out int v))
        {
            var candidate = Dictionary.verb_pass[v];
            var m = candidate.pattern.Match(context, text);
            if (m is null) continue;
            if (translate && s.modifier.Length > 0 && IsAuxiliaryStopWord(Mid(m))) break;
            s.modifier = Right(m) + " " + s.predicate + " " + s.modifier;
            s.predicate = Mid(m);
            text = Left(m);
            verb = candidate;
        }

        if (!translate)
        {
            SplitTargetDescription(context, s, ref text, verb is not null);
        }
        else
        {
            if (verb is not null)
            {
                text = ChooseVerbForm(context, s, text, verb, is_negative, out string form);
                s.verb = verb;
                if (context.recording)
                    context.Decide(DecisionKind.Predicate, source.Trim(), s.predicate, EntryTrace.Describe(verb.pattern) + ", the last verb of the list in the clause; " + form);
            }
            TranslateSubject(context, s, text);
            TranslateModifiers(context, s);
        }

        s.subject = s.subject.Trim(' ', ',');
        s.predicate = s.predicate.Trim();
        s.complement = s.complement.Trim();
        s.prep = s.prep.Trim();
        s.modifier = s.modifier.Trim();
        return s;
    }

    // Target mode: modal words and phrases that cannot describe a target move in front of the
    // predicate; what is left describes the target.
    private static void SplitTargetDescription(TranslationContext context, Sentence s, ref string text, bool verb_found)
    {
        if (verb_found)
        {
            var m = may_cant.Match(context, text);
            if (m is not null && !EndsWithGuard(Left(m)))
            {
                text = Left(m);
                s.predicate = Mid(m) + " " + s.predicate;
            }
        }
        // Phrases that may stay inside a target description are left out of this walk.
        using var preps = DictionaryIndex.non_target_preps.Start(context, text);
        while (preps.Next(text, out int p))
        {
            var prep = Dictionary.prep_pass[p];
            var m = prep.pattern.Match(context, text);
            if (m is null) continue;
            text = Left(m);
            s.predicate = Mid(m) + Right(m) + s.predicate;
        }
        var joined = and.Match(context, text);
        if (joined is not null)
        {
            text = Left(joined);
            s.predicate = Mid(joined) + Right(joined) + s.predicate;
        }
        s.subject = text;
    }

    /// <summary>Picks the verb's rendering by the modal and negative words before it.</summary>
    private static string ChooseVerbForm(TranslationContext context, Sentence s, string text, Dictionary.Verb verb, bool is_negative, out string form)
    {
        if (is_negative)
        {
            form = "the negative form after the trigger word unless";
            s.predicate = verb.dest_dont;
            return text;
        }
        var m = no.Match(context, text);
        if (m is not null)
        {
            form = "the negative form after " + nameof(no);
            s.predicate = verb.dest_dont;
            s.subject = Right(m) + s.subject;
            return Left(m);
        }
        if (s.modifier.StartsWith(" no ", StringComparison.Ordinal))
        {
            // "controls no creatures": the negative sits in the object; the words before the
            // verb are still the subject and are translated as such.
            form = "the negative form for no in the object";
            s.predicate = verb.dest_dont;
            return text;
        }
        if ((m = cant.Match(context, text)) is not null && !EndsWithGuard(Left(m)))
        {
            form = "the form for " + nameof(cant);
            s.predicate = verb.dest_cant;
            return Left(m);
        }
        if ((m = dont.Match(context, text)) is not null && !EndsWithGuard(Left(m)))
        {
            form = "the negative form after " + nameof(dont);
            s.predicate = verb.dest_dont;
            return Left(m);
        }
        if ((m = not.Match(context, text)) is not null)
        {
            form = "the negative form after " + nameof(not);
            s.predicate = verb.dest_dont;
            return Left(m);
        }
        if ((m = may.Match(context, text)) is not null)
        {
            form = "the form for " + nameof(may);
            s.predicate = verb.dest_may;
            return Left(m);
        }
        if ((m = can.Match(context, text)) is not null && !EndsWithGuard(Left(m)))
        {
            form = "the form for " + nameof(can);
            s.predicate = verb.dest_can;
            return Left(m);
        }
        form = "the plain form";
        s.predicate = verb.dest_regular;
        return text;
    }

    // The subject reads from the end of the English phrase towards its head noun: each round
    // renders the text after the last phrase found, followed by that phrase's rendering, and
    // hands the text before it (with the keys of earlier phrases put back) to the next round.
    private static void TranslateSubject(TranslationContext context, Sentence s, string text)
    {
        string remainder = text.Trim();
        var held = new StringBuilder();
        for (int round = 0; remainder.Length > 0; round++)
        {
            if (round == MAX_PHRASE_ROUNDS)
            {
                context.allowance.MarkLimited();
                s.subject += " " + remainder;
                break;
            }
            held.Clear();
            Dictionary.Prep? last = null;
            using var preps = DictionaryIndex.preps.Start(context, remainder); // within a round the remainder only shrinks
            while (preps.Next(remainder, out int p))
            {
                var prep = Dictionary.prep_pass[p];
                PatternMatch? m;
                while ((m = prep.pattern.Match(context, remainder)) is not null)
                {
                    held.Append(' ').Append(last?.source ?? "").Append(' ').Append(Left(m));
                    remainder = Right(m);
                    last = prep;
                }
            }
            s.subject += " " + TranslatePhrase(context, remainder, true, false);
            if (last is not null) s.subject += " " + last.dest;
            remainder = held.ToString().Trim();
        }
    }

    // As the subject, but the matched text of the previous phrase is put back, not its key.
    private static void TranslateModifiers(TranslationContext context, Sentence s)
    {
        string remainder = s.modifier.Trim();
        s.modifier = "";
        while (remainder.Length > 0)
        {
            Dictionary.Prep? last = null;
            using var preps = DictionaryIndex.preps.Start(context, remainder);
            while (preps.Next(remainder, out int p))
            {
                var prep = Dictionary.prep_pass[p];
                PatternMatch? m;
                while ((m = prep.pattern.Match(context, remainder)) is not null)
                {
                    s.complement = s.complement + " " + s.prep + " " + Left(m);
                    remainder = Right(m);
                    s.prep = Mid(m);
                    last = prep;
                }
            }
            s.modifier = s.modifier + " " + TranslatePhrase(context, remainder, true, false);
            if (last is not null) s.modifier += " " + last.dest;
            s.prep = "";
            remainder = s.complement.Trim();
            s.complement = "";
        }
    }

    private static bool IsAuxiliaryStopWord(string word)
    {
        foreach (var stop in auxiliary_stop_words)
            if (string.Equals(word, stop, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool EndsWithGuard(string left) => left.EndsWith(RELATIVE_GUARD, StringComparison.OrdinalIgnoreCase);
}

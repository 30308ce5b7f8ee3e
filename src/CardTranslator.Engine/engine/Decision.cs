namespace CardTranslator.Engine;

/// <summary>What the engine decided about the shape of a Japanese sentence.</summary>
public enum DecisionKind
{
    /// <summary>A paragraph was cut into a sentence at a delimiter (the outcome), or ended.</summary>
    SentenceCut,

    /// <summary>An "and" was kept inside its sentence (the outcome is the clause after it) rather than starting a new one.</summary>
    AndKept,

    /// <summary>A condition or duration (the outcome) was taken off and put in front of the main clause.</summary>
    ConditionFirst,

    /// <summary>A trigger word was taken off the front; its rendering (the outcome) goes to the end.</summary>
    TriggerToEnd,

    /// <summary>A target phrase was replaced by a numbered pronoun (the outcome) and declared in a note.</summary>
    TargetNoted,

    /// <summary>A clause after and, or, then (the outcome: joint and clause) was taken off and put after the main clause.</summary>
    ClauseJoined,

    /// <summary>The verb taken as the clause's predicate; the outcome is the rendering chosen for it.</summary>
    Predicate,

    /// <summary>The particle after the subject (the outcome: が, は、 or none; は without its comma in the official form).</summary>
    SubjectParticle,

    /// <summary>Official form: a sentence ended in its verb's joining form (the outcome) and the next action followed it.</summary>
    ActionsChained,

    /// <summary>Official form: a phrase (the outcome: このターン、 or a duration) was put first in its clause or after a target's declaration.</summary>
    LeadFirst,
}

/// <summary>One decision that shaped the word order, with what made it.</summary>
/// <param name="Kind">What was decided.</param>
/// <param name="Line">The line of the card, from 1.</param>
/// <param name="Text">The text the decision was made on, as it stood then (partly translated, perhaps).</param>
/// <param name="Outcome">What was decided (see <see cref="DecisionKind"/>).</param>
/// <param name="Rule">
/// What made it: an engine pattern ("engine condition_after_clause"), a dictionary entry
/// ("trigger_list 9 (trigger_list.tsv:11) unless"), or a rule of the engine in words.
/// </param>
public sealed record Decision(DecisionKind Kind, int Line, string Text, string Outcome, string Rule);

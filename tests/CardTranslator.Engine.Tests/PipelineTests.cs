/*
 * Checks that the stages of a line's translation can be observed and stopped without changing the
 * result, and that recorded decisions name their rule. The first half traces a sample card through
 * the stages and compares that trace with runs that end early at each stage. The second half
 * translates with recording switched on and looks decisions up by kind, text, outcome and rule.
 * Stage names are taken from the engine's own table, so the tests follow it when it changes,
 * whereas rule names and outcomes are written out and must be updated by hand.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The pipeline of a line is one table that the driver, the trace and a run that stops early all
/// walk, and the decisions that shape the word order are told with the rule that made each.
/// </summary>
public class PipelineTests
{
    /// <summary>
    /// Three lines, and the tests count on that number: a bare keyword, a triggered ability with a
    /// card name and an "unless" condition, and a target followed by a reminder. The third line
    /// also has to yield at least one recorded decision.
    /// </summary>
    private const string CARD = "Flying\nWhen Quillfeather Owl enters, you may draw a card unless an opponent pays 2 life.\nDestroy target creature. (It is gone.)";

    /// <summary>
    /// Built from the stage table, so a stage added there gets its own test case.
    /// </summary>
    public static TheoryData<string> StageNames => new(TranslationEngine.Stages.Select(s => s.Name));

    // Every line's text after each stage, as the trace reports it.
    private static List<(string stage, string text)> StageTexts(string card)
    {
        // Only the stage callback is kept; the other trace output is thrown away. A line passes
        // through the whole pipeline before the next one starts, so the list is grouped by line
        // and not by stage.
        var texts = new List<(string, string)>();
        new TranslationContext(optimized: true, new EntryTrace(_ => { }, (stage, text) => texts.Add((stage, text)))).TranslateSingleCard(card, false);
        return texts;
    }

    [Theory]
    [MemberData(nameof(StageNames))]
    public void A_run_that_stops_after_a_stage_gives_each_line_as_the_trace_shows_it_after_that_stage(string stage)
    {
        // One entry per card line is expected, so a stage that is skipped for a line, or reported
        // twice, fails before the texts are compared.
        var lines = StageTexts(CARD).Where(t => t.stage == stage).Select(t => t.text).ToList();
        Assert.Equal(3, lines.Count);
        // Even a run that stops early ends each line with two line breaks and turns ＜ and ＞ into
        // display mark-up. The trace shows the text before that step, so it is repeated here.
        string expected = string.Concat(lines.Select(l => l + "\r\n\r\n")).Replace("＜", "<color=#444><size=24>(").Replace("＞", ")</size></color>");
        Assert.Equal(expected, new TranslationContext { StopAfter = stage }.TranslateSingleCard(CARD, false));
    }

    [Fact]
    public void The_whole_pipeline_is_the_default_and_its_last_stage_gives_the_translation()
    {
        string whole = TranslationEngine.TranslateSingleCard(CARD, false);
        Assert.Equal(whole, new TranslationContext { StopAfter = TranslationEngine.Stages[^1].Name }.TranslateSingleCard(CARD, false));
        Assert.Null(new TranslationContext().StopAfter);
        var traced = StageTexts(CARD);
        // The first stretch of the trace belongs to the first line and must list the stages in
        // table order.
        Assert.Equal(TranslationEngine.Stages.Select(s => s.Name), traced.Take(TranslationEngine.Stages.Count).Select(t => t.stage));
    }

    /// <summary>
    /// Names are matched with their case, and an empty name is refused instead of meaning "no
    /// stop". The exception comes from setting the property, before any card is translated.
    /// </summary>
    [Theory]
    [InlineData("Nothing")]
    [InlineData("detectcardname")]
    [InlineData("")]
    public void A_stage_that_does_not_exist_is_refused_with_the_names_that_do(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => new TranslationContext { StopAfter = name });
        Assert.Contains("DetectCardName", e.Message);
    }

    private static IReadOnlyList<Decision> Decisions(string card)
    {
        var context = new TranslationContext(optimized: true, record_decisions: true);
        context.TranslateSingleCard(card, false);
        return context.Decisions;
    }

    [Fact]
    public void The_decisions_of_a_triggered_sentence_name_the_entries_and_patterns_that_made_them()
    {
        // The card is a single line, and lines are numbered from 1.
        var decisions = Decisions("When this creature enters, you may draw a card unless an opponent pays 2 life.");
        Assert.All(decisions, d => Assert.Equal(1, d.Line));

        var trigger = Assert.Single(decisions, d => d.Kind == DecisionKind.TriggerToEnd && d.Outcome == "とき");
        // A rule names the list, the entry's index, its place in the source file and its English
        // pattern. Only the start and the end are checked, so the place in the file may move, but
        // the entry must stay at index 0.
        Assert.StartsWith("trigger_list 0 (trigger_list.tsv:", trigger.Rule);
        Assert.EndsWith(" when", trigger.Rule);

        // The condition is written last in English but must come first in Japanese. A rule that
        // starts with "engine" names a pattern of the code and not a dictionary entry.
        var condition = Assert.Single(decisions, d => d.Kind == DecisionKind.ConditionFirst);
        Assert.Equal("unless an opponent pays 2 life", condition.Outcome);
        Assert.Equal("engine condition_after_clause", condition.Rule);

        var draw = Assert.Single(decisions, d => d.Kind == DecisionKind.Predicate && d.Text == "you may draw a card");
        Assert.Equal("を引いてもよい", draw.Outcome);
        Assert.Contains("draws?", draw.Rule);
        Assert.Contains("may", draw.Rule);
        // The clause holds no "not"; its negative form comes from "unless", and so the rule has to
        // mention that word.
        var pays = Assert.Single(decisions, d => d.Kind == DecisionKind.Predicate && d.Text == "an opponent pays 2 life");
        Assert.Equal("を支払わない", pays.Outcome);
        Assert.Contains("unless", pays.Rule);

        // The subject of the triggered clause takes が, that of the statement は、.
        Assert.Contains(decisions, d => d.Kind == DecisionKind.SubjectParticle && d.Text == "this creature" && d.Outcome == "が");
        Assert.Contains(decisions, d => d.Kind == DecisionKind.SubjectParticle && d.Text == "you" && d.Outcome == "は、");

        // Two cuts, in reading order: the comma after the trigger and the final full stop. The
        // "unless" part makes no cut of its own.
        var cuts = decisions.Where(d => d.Kind == DecisionKind.SentenceCut).ToList();
        Assert.Equal([",", "."], cuts.Select(c => c.Outcome));
        Assert.Equal("engine sentence_delimiter", cuts[0].Rule);
    }

    [Theory]
    [InlineData("You gain 2 life and draw a card.", DecisionKind.SentenceCut, "and")]
    [InlineData("Target creature gets +1/+1 and gains flying until end of turn.", DecisionKind.AndKept, " gains flying until end of turn")]
    [InlineData("Destroy target creature.", DecisionKind.TargetNoted, "それ＜※1＞")]
    [InlineData("Tap target creature, then untap it.", DecisionKind.SentenceCut, ",")]
    public void Each_kind_of_decision_is_told_where_it_is_made(string card, DecisionKind kind, string outcome)
    {
        // The outcome is trimmed because one case is written with a leading space. The noted
        // target appears with ＜ and ＞, as decisions are recorded before the display mark-up is put
        // in.
        var decisions = Decisions(card);
        Assert.Contains(decisions, d => d.Kind == kind && d.Outcome == outcome.Trim() && d.Rule.Length > 0);
    }

    [Fact]
    public void A_clause_joined_by_and_names_the_verb_that_makes_it_a_clause()
    {
        // The rule must name both the pattern that found the "or" and the verb entry for "tap",
        // since it is the verb after the "or" that makes the rest a clause and not a second noun.
        var joined = Assert.Single(Decisions("Untap target creature or tap target land."), d => d.Kind == DecisionKind.ClauseJoined);
        Assert.StartsWith("または tap ", joined.Outcome);
        Assert.Contains("and_or_then", joined.Rule);
        Assert.Contains("verb_list", joined.Rule);
    }

    [Fact]
    public void Decisions_change_no_translation_belong_to_the_last_card_and_are_kept_only_when_asked()
    {
        var recording = new TranslationContext(optimized: true, record_decisions: true);
        Assert.Equal(TranslationEngine.TranslateSingleCard(CARD, false), recording.TranslateSingleCard(CARD, false));
        Assert.Contains(recording.Decisions, d => d.Line == 3);
        recording.TranslateSingleCard("Flying", false);
        Assert.Equal([(DecisionKind.SentenceCut, 1)], recording.Decisions.Select(d => (d.Kind, d.Line)));

        var quiet = new TranslationContext();
        quiet.TranslateSingleCard(CARD, false);
        Assert.Empty(quiet.Decisions);
    }
}

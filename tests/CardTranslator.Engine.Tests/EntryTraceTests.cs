using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>The entry-level trace: which entry or pattern changed the text, in order, and nothing else changes.</summary>
public class EntryTraceTests
{
    private static (string translation, List<EntryTrace.Step> steps) Traced(string card)
    {
        var steps = new List<EntryTrace.Step>();
        string translation = new TranslationContext(optimized: true, new EntryTrace(steps.Add)).TranslateSingleCard(card, false);
        return (translation, steps);
    }

    [Fact]
    public void The_word_order_of_a_condition_can_be_followed_step_by_step()
    {
        var (_, steps) = Traced("When this creature enters, you may draw a card unless an opponent pays 2 life.");
        int split = steps.FindIndex(s => s.List == "engine" && s.Key == "condition_after_clause");
        Assert.True(split >= 0, "the condition split is not reported");
        Assert.Contains("right=\"unless an opponent pays 2 life\"", steps[split].After);
        int trigger = steps.FindIndex(s => s.List == "trigger_list" && s.Key == "unless");
        Assert.True(trigger > split, "the trigger word is taken off after the condition is split");
        Assert.Equal(9, steps[trigger].Row);
        Assert.Equal(steps[trigger].Row + 2, steps[trigger].Line);
        var verb = steps.Single(s => s.List == "verb_list" && s.Key == "draws?");
        Assert.Contains("match=\"draw\"", verb.After);
    }

    [Fact]
    public void An_own_line_rewrite_is_reported_with_its_row_its_note_and_the_text_unmasked()
    {
        var (_, steps) = Traced("When this creature enters, draw a card. (Reminder of sorts.)");
        var step = steps.Single(s => s.List == "current_wording_list");
        Assert.Contains("enters", step.Key);
        Assert.Equal(Dictionary.SourceOf("current_wording_list", step.Row).line, step.Line);
        Assert.Contains("bare \"enters\"", step.Note);
        Assert.Equal("When this creature enters, draw a card. (Reminder of sorts.)", step.Before);
        Assert.Equal("When this creature enters the battlefield, draw a card. (Reminder of sorts.)", step.After);
    }

    [Fact]
    public void Each_change_of_a_list_entry_shows_the_text_before_and_after_it()
    {
        var (_, steps) = Traced("Destroy target creature.");
        var word = steps.First(s => s.List == "word_list" && s.Key == "creatures?");
        Assert.Contains("creature", word.Before);
        Assert.Contains("クリーチャー", word.After);
        Assert.DoesNotContain(steps, s => s.Before == s.After && s.List != "engine");
        var quoted = Traced("Quillfeather Owl deals 2 damage to any target.").steps.Single(s => s.Key == "card name");
        Assert.Contains("《", quoted.After);
    }

    [Fact]
    public void Tracing_changes_no_translation_and_stops_with_its_scope()
    {
        const string card = "Flying\nWhenever Quillfeather Owl attacks, put a +1/+1 counter on it. (It grows.)";
        string plain = TranslationEngine.TranslateSingleCard(card, false);
        var (traced, steps) = Traced(card);
        Assert.Equal(plain, traced);
        Assert.NotEmpty(steps);

        // A trace belongs to the context it was given to.
        int count = steps.Count;
        TranslationEngine.TranslateSingleCard(card, false);
        new TranslationContext().TranslateSingleCard(card, false);
        Assert.Equal(count, steps.Count);
    }
}

namespace CardTranslator.Engine;

/// <summary>One stage of the pipeline that every line of a card goes through.</summary>
public sealed class TranslationStage
{
    internal TranslationStage(string name, string description, Func<TranslationContext, string, string> run)
    {
        Name = name;
        Description = description;
        Run = run;
    }

    /// <summary>The stage's name, as the trace prints it and <c>cardtr translate --stop-after</c> takes it.</summary>
    public string Name { get; }

    /// <summary>What the stage does to the line, in a few words.</summary>
    public string Description { get; }

    internal Func<TranslationContext, string, string> Run { get; }
}

public static partial class TranslationEngine
{
    /// <summary>
    /// The pipeline of a line, in the order it runs. The driver runs it, the trace reports the
    /// line after each stage, and a context may stop after any stage
    /// (<see cref="TranslationContext.StopAfter"/>).
    /// </summary>
    public static IReadOnlyList<TranslationStage> Stages => stages;

    private static readonly TranslationStage[] stages =
    [
        new(nameof(PublicLibrary.ToHankaku), "full-width letters, digits and punctuation to ASCII",
            static (_, text) => PublicLibrary.ToHankaku(text)),
        new(nameof(ReplaceContraction), "contractions and abbreviations expanded, white space collapsed", ReplaceContraction),
        new("RewriteBeforeCardNames", "the own list's rewrites that keep words away from card-name detection",
            static (context, text) => RewriteCurrentWording(context, text, Dictionary.Rewrite.BEFORE_CARD_NAMES)),
        new(nameof(DetectCardName), "card names set in 《》 in full-width letters", DetectCardName),
        new(nameof(RewriteCurrentWording), "older wording brought to the wording the lists handle",
            static (context, text) => RewriteCurrentWording(context, text, Dictionary.Rewrite.BEFORE_TRANSLATION)),
        new(nameof(TranslateParagraph), "structures framed, sentences cut and translated, the word pass", TranslateParagraph),
        new(nameof(TranslateUnit), "counters attached to numbers", TranslateUnit),
        new(nameof(PostProcess), "back to half width, the final clean-ups", PostProcess),
        new(nameof(OfficialStyle), "in the official form, the printed marks of costs, dashes and bullets (the rest of that form is laid over the earlier stages)", OfficialStyle),
    ];

    /// <summary>The place of the stage of that name in the pipeline, or -1.</summary>
    internal static int StageIndex(string name)
        => Array.FindIndex(stages, stage => string.Equals(stage.Name, name, StringComparison.Ordinal));

    // The stages of a line up to the context's last, each reported to the trace.
    private static string RunStages(TranslationContext context, string line)
    {
        var trace = context.Trace;
        string text = line;
        for (int i = 0; i <= context.last_stage; i++)
        {
            text = stages[i].Run(context, text);
            trace?.Stage(stages[i].Name, text);
        }
        return text;
    }
}

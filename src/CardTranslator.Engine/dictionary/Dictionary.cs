namespace CardTranslator.Engine;

/// <summary>
/// All vocabulary of the translator: nine ordered, read-only lists of entries, read from the data
/// files embedded in this assembly the first time any list is used. Every pass walks its list
/// from the first entry to the last, so the order of entries is significant.
/// </summary>
internal static partial class Dictionary
{
    public static readonly Verb[] verb_list;
    public static readonly Prep[] prep_list;
    public static readonly Trigger[] trigger_list;
    public static readonly Unit[] unit_list;
    public static readonly Contraction[] contraction_list;
    public static readonly Idiom[] preprocess_list;
    public static readonly Idiom[] idiom_list;
    public static readonly Word[] word_list;
    public static readonly Word[] postprocess_list;

    /// <summary>
    /// The project's own list of rewrites: older or variant wording brought to the wording the
    /// other lists were written for, applied to each line before it is translated, and the
    /// entries that stand in the pass of a list of key-and-replacement entries before one of its
    /// entries (see <see cref="Rewrite"/>).
    /// </summary>
    public static readonly Rewrite[] current_wording_list;

    /// <summary>The project's own verbs, preps, triggers and units, each with its place in the given list.</summary>
    public static readonly Placed<Verb>[] own_verb_list;
    public static readonly Placed<Prep>[] own_prep_list;
    public static readonly Placed<Trigger>[] own_trigger_list;
    public static readonly Placed<Unit>[] own_unit_list;

    /// <summary>What the verb search walks: <see cref="verb_list"/> with the own verbs placed in it.</summary>
    public static readonly Verb[] verb_pass;

    /// <summary>What the prep walks of the phrase analysis walk: <see cref="prep_list"/> with the own preps.</summary>
    public static readonly Prep[] prep_pass;

    /// <summary>What the trigger walks walk: <see cref="trigger_list"/> with the own triggers.</summary>
    public static readonly Trigger[] trigger_pass;

    /// <summary>What the unit pass walks: <see cref="unit_list"/> with the own units.</summary>
    public static readonly Unit[] unit_pass;

    /// <summary>What the contraction pass walks: <see cref="contraction_list"/> with the own entries placed in it.</summary>
    public static readonly Contraction[] contraction_pass;

    /// <summary>What the preprocess pass walks: <see cref="preprocess_list"/> with the own entries placed in it.</summary>
    public static readonly Idiom[] preprocess_pass;

    /// <summary>What the idiom pass walks: <see cref="idiom_list"/> with the own entries placed in it.</summary>
    public static readonly Idiom[] idiom_pass;

    /// <summary>What the word pass walks: <see cref="word_list"/> with the own entries placed in it.</summary>
    public static readonly Word[] word_pass;

    /// <summary>What the postprocess pass walks: <see cref="postprocess_list"/> with the own entries placed in it.</summary>
    public static readonly Word[] postprocess_pass;

    /// <summary>The own entries that run on whole lines, before card names are found.</summary>
    internal static readonly Rewrite[] rewrites_before_card_names;

    /// <summary>The own entries that run on whole lines, after card names are found.</summary>
    internal static readonly Rewrite[] rewrites_before_translation;

    /// <summary>The own entries that turn a candidate card name down.</summary>
    internal static readonly Rewrite[] not_card_names;

    /// <summary>The own entries that keep a candidate card name that holds a rules word.</summary>
    internal static readonly Rewrite[] card_names;

    // Where each list's entries stand in its file, for authors' tools.
    private static readonly Dictionary<string, (int[] lines, IReadOnlyList<string> notes)> sources = new();

    static Dictionary()
    {
        verb_list = Keep(DictionaryData.Load("verb_list", DictionaryData.ReadVerb));
        prep_list = Keep(DictionaryData.Load("prep_list", DictionaryData.ReadPrep));
        trigger_list = Keep(DictionaryData.Load("trigger_list", DictionaryData.ReadTrigger));
        unit_list = Keep(DictionaryData.Load("unit_list", DictionaryData.ReadUnit));
        contraction_list = Keep(DictionaryData.Load("contraction_list", DictionaryData.ReadContraction));
        preprocess_list = Keep(DictionaryData.Load("preprocess_list", DictionaryData.ReadIdiom));
        idiom_list = Keep(DictionaryData.Load("idiom_list", DictionaryData.ReadIdiom));
        word_list = Keep(DictionaryData.Load("word_list", DictionaryData.ReadWord));
        postprocess_list = Keep(DictionaryData.Load("postprocess_list", DictionaryData.ReadWord));
        current_wording_list = Keep(DictionaryData.Load("current_wording_list", DictionaryData.ReadRewrite));
        var own_verbs = DictionaryData.Load("own_verb_list", DictionaryData.ReadOwnVerb);
        var own_preps = DictionaryData.Load("own_prep_list", DictionaryData.ReadOwnPrep);
        var own_triggers = DictionaryData.Load("own_trigger_list", DictionaryData.ReadOwnTrigger);
        var own_units = DictionaryData.Load("own_unit_list", DictionaryData.ReadOwnUnit);
        own_verb_list = Keep(own_verbs);
        own_prep_list = Keep(own_preps);
        own_trigger_list = Keep(own_triggers);
        own_unit_list = Keep(own_units);

        rewrites_before_card_names = current_wording_list.Where(r => r.runs_before == Rewrite.BEFORE_CARD_NAMES).ToArray();
        rewrites_before_translation = current_wording_list.Where(r => r.runs_before == Rewrite.BEFORE_TRANSLATION).ToArray();
        not_card_names = current_wording_list.Where(r => r.runs_before == Rewrite.NOT_A_CARD_NAME).ToArray();
        card_names = current_wording_list.Where(r => r.runs_before == Rewrite.A_CARD_NAME).ToArray();
        var anchors = new List<DataFault>();
        int[] own_lines = sources["current_wording_list"].lines;
        verb_pass = DictionaryData.Place("verb_list", verb_list, KeyOf, own_verbs, anchors);
        prep_pass = DictionaryData.Place("prep_list", prep_list, e => e.source, own_preps, anchors);
        trigger_pass = DictionaryData.Place("trigger_list", trigger_list, KeyOf, own_triggers, anchors);
        unit_pass = DictionaryData.Place("unit_list", unit_list, KeyOf, own_units, anchors);
        contraction_pass = DictionaryData.Place("contraction_list", contraction_list, e => e.pattern.ToString(), current_wording_list, r => r.AsContraction(), own_lines, anchors);
        preprocess_pass = DictionaryData.Place("preprocess_list", preprocess_list, e => e.pattern.ToString(), current_wording_list, r => r.AsIdiom(), own_lines, anchors);
        idiom_pass = DictionaryData.Place("idiom_list", idiom_list, e => e.pattern.ToString(), current_wording_list, r => r.AsIdiom(), own_lines, anchors);
        word_pass = DictionaryData.Place("word_list", word_list, e => e.source, current_wording_list, r => r.AsWord(), own_lines, anchors);
        postprocess_pass = DictionaryData.Place("postprocess_list", postprocess_list, e => e.source, current_wording_list, r => r.AsWord(), own_lines, anchors);
        if (anchors.Count > 0) throw new DictionaryFormatException(anchors[0].ToString());
    }

    private static T[] Keep<T>(DictionaryData.Listing<T> listing)
    {
        sources[listing.Name] = (listing.Lines, listing.Notes);
        return listing.Entries;
    }

    /// <summary>The line of a list's entry in its data file, and the comments written above it.</summary>
    internal static (int line, string note) SourceOf(string list, int row)
    {
        var (lines, notes) = sources[list];
        return (lines[row], notes[row]);
    }
}

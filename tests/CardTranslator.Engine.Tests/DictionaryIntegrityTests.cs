/*
 * Checks the dictionary lists shipped inside the engine for sizes, unfinished renderings, valid
 * expressions and references that must agree between lists. Some tests look at the loaded entries
 * through Dictionary, others at the raw columns through Rows, which keeps the file line of every
 * entry for the failure message. Several gather the offending rows first and assert once at the
 * end, so one run reports them together.
 */
using System.Text.RegularExpressions;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>The shipped dictionary data as a whole: sizes, markers, references that must agree.</summary>
public class DictionaryIntegrityTests
{
    /// <summary>
    /// Adding or removing a row in one of these files means changing its number here as well. The
    /// own lists and current_wording_list are not pinned to a length.
    /// </summary>
    public static TheoryData<string, int, int> ListLengths => new()
    {
        { "verb_list", Dictionary.verb_list.Length, 369 },
        { "prep_list", Dictionary.prep_list.Length, 202 },
        { "trigger_list", Dictionary.trigger_list.Length, 29 },
        { "unit_list", Dictionary.unit_list.Length, 539 },
        { "contraction_list", Dictionary.contraction_list.Length, 18 },
        { "preprocess_list", Dictionary.preprocess_list.Length, 82 },
        { "idiom_list", Dictionary.idiom_list.Length, 872 },
        { "word_list", Dictionary.word_list.Length, 972 },
        { "postprocess_list", Dictionary.postprocess_list.Length, 45 },
    };

    [Theory]
    [MemberData(nameof(ListLengths))]
    public void Every_list_has_its_fixed_length(string list, int actual, int expected)
    {
        Assert.True(expected == actual, $"{list} has {actual} entries, expected {expected}");
    }

    public static TheoryData<string> ListNames => new()
    {
        "verb_list", "prep_list", "trigger_list", "unit_list", "contraction_list",
        "preprocess_list", "idiom_list", "word_list", "postprocess_list", "current_wording_list",
        "own_verb_list", "own_prep_list", "own_trigger_list", "own_unit_list",
    };

    [Theory]
    [MemberData(nameof(ListNames))]
    public void No_rendering_is_left_as_a_marker(string list)
    {
        var rows = Rows(list);
        // The key column is skipped, so only renderings and the other columns are searched. At
        // most ten rows are reported, so the count in the failure is not the total.
        var marked = rows.Where(r => r.Fields.Skip(1).Any(f => f.Contains("TODO", StringComparison.OrdinalIgnoreCase) || f.Contains('\u27e6')))
            .Select(r => $"line {r.Line}: {r.Fields[0]}").Take(10).ToList();
        Assert.True(marked.Count == 0, $"{list} still has unwritten renderings:\n" + string.Join("\n", marked));
    }

    /// <summary>
    /// With validate on, Parse throws for a bad expression and names its list and line. NotEmpty
    /// keeps a list that yields no entries from passing.
    /// </summary>
    [Fact]
    public void Every_expression_of_the_shipped_lists_is_valid()
    {
        // The engine parses its expressions on first use; here every one of them is parsed now.
        static void Check<T>(string list, DictionaryData.EntryReader<T> reader)
            => Assert.NotEmpty(DictionaryData.Parse(list, DictionaryData.ReadResource(list + ".tsv"), reader, validate: true));
        Check("verb_list", DictionaryData.ReadVerb);
        Check("prep_list", DictionaryData.ReadPrep);
        Check("trigger_list", DictionaryData.ReadTrigger);
        Check("unit_list", DictionaryData.ReadUnit);
        Check("contraction_list", DictionaryData.ReadContraction);
        Check("current_wording_list", DictionaryData.ReadRewrite);
        Check("preprocess_list", DictionaryData.ReadIdiom);
        Check("idiom_list", DictionaryData.ReadIdiom);
        Check("word_list", DictionaryData.ReadWord);
        Check("postprocess_list", DictionaryData.ReadWord);
    }

    [Fact]
    public void Function_idioms_name_a_known_function_and_carry_no_text()
    {
        // Column 2 of both idiom files holds the function name and is empty for rows that carry a
        // text.
        var named = Rows("preprocess_list").Concat(Rows("idiom_list"))
            .Select(r => r.Fields[2]).Where(f => f.Length > 0).ToList();
        Assert.Equal(21, named.Count);
        // The comparison works both ways: a row may not name an unknown function, and each
        // function in Names must be used by at least one row. The 21 above counts rows, so several
        // rows may share a function.
        Assert.Equal(ReplacementFunctions.Names.OrderBy(n => n), named.Distinct().OrderBy(n => n));
        // Exactly one of the two must be null; an entry with both or with neither fails.
        foreach (var idiom in Dictionary.preprocess_list.Concat(Dictionary.idiom_list))
            Assert.True((idiom.dest is null) != (idiom.dest_function is null));
    }

    [Fact]
    public void Type_words_render_as_the_nouns_the_unit_pass_counts()
    {
        // The references name both entries by key, so they hold wherever the entries stand.
        var nouns = Rows("unit_list").Select(r => r.Fields[0]).ToHashSet();
        var disagreements = new List<string>();
        // Skip(1) drops the header, and the length test drops the empty string that Split leaves
        // after a final line feed.
        var references = DictionaryData.ReadResource(DictionaryCheck.UNIT_NOUN_REFERENCES).Split('\n').Skip(1).Where(l => l.Length > 0).ToList();
        Assert.NotEmpty(references);
        foreach (var line in references)
        {
            // Column 0 is a key of word_list and column 1 a key of unit_list.
            var (word, noun) = (line.Split('\t')[0], line.Split('\t')[1]);
            // The noun must equal a unit key letter for letter, as the unit keys are compared as
            // text here. If a word key occurs more than once, one entry with the right rendering
            // is enough, though the message shows the first.
            if (!nouns.Contains(noun)) disagreements.Add($"no unit noun {noun}");
            else if (!Dictionary.word_list.Any(w => w.source == word && w.dest.Text == noun))
                disagreements.Add($"word {word} renders \"{Dictionary.word_list.FirstOrDefault(w => w.source == word)?.dest.Text}\", the unit noun is \"{noun}\"");
        }
        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements));
    }

    /// <summary>
    /// Case is ignored and the key must stand as a whole word: for the key "fly", a rendering "Fly"
    /// would be reported, but "flying" would not. The rendering is tested as the file writes it.
    /// </summary>
    [Fact]
    public void No_word_rendering_matches_its_own_key()
    {
        // The word pass repeats an entry while its key still matches; a rendering that matched
        // its own key would never let go.
        var offending = Rows("word_list")
            .Where(r => new Regex("\\b" + r.Fields[0] + "\\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant).IsMatch(r.Fields[1]))
            .Select(r => $"line {r.Line}: {r.Fields[0]} -> {r.Fields[1]}").ToList();
        Assert.True(offending.Count == 0, string.Join("\n", offending));
    }

    [Fact]
    public void Group_references_of_renderings_exist_in_their_patterns()
    {
        var problems = new List<string>();
        void Check(string list, int line, Regex regex, ReplacementTemplate? template)
        {
            // An idiom that calls a function has no template and so no references to check.
            if (template is null) return;
            foreach (var reference in template.GroupReferences())
            {
                bool numbered = int.TryParse(reference, out int number);
                // GetGroupNumbers counts group 0, the whole match. A pattern with two groups gives
                // 3, so ${2} exists and ${3} does not. GroupNumberFromName gives -1 for an unknown
                // name.
                bool exists = numbered ? number < regex.GetGroupNumbers().Length : regex.GroupNumberFromName(reference) >= 0;
                // Named groups are numbered after the unnamed ones, so a number could silently
                // pick the wrong group where both kinds are used.
                bool ambiguous = numbered && regex.GetGroupNames().Any(n => !int.TryParse(n, out _));
                // In the interpolated string the doubled braces print one brace each, so a
                // reference named left shows as ${left}.
                if (!exists || ambiguous) problems.Add($"{list} line {line}: ${{{reference}}} in \"{template.Text}\" for {regex}");
            }
        }
        // The row counts entries only, while the returned line is the place in the data file,
        // which is what the message needs.
        int Line(string list, int row) => Dictionary.SourceOf(list, row).line;
        foreach (var (list, entries) in new[] { ("preprocess_list", Dictionary.preprocess_list), ("idiom_list", Dictionary.idiom_list) })
            for (int i = 0; i < entries.Length; i++) Check(list, Line(list, i), entries[i].pattern.Regex, entries[i].dest);
        // Word entries are checked through postprocess, the bare key. The word pass adds only word
        // boundaries around it, which hold no group, so the result goes for both patterns.
        foreach (var (list, entries) in new[] { ("word_list", Dictionary.word_list), ("postprocess_list", Dictionary.postprocess_list) })
            for (int i = 0; i < entries.Length; i++) Check(list, Line(list, i), entries[i].postprocess.Regex, entries[i].dest);
        for (int i = 0; i < Dictionary.contraction_list.Length; i++)
            Check("contraction_list", Line("contraction_list", i), Dictionary.contraction_list[i].pattern.Regex, Dictionary.contraction_list[i].dest);
        for (int i = 0; i < Dictionary.current_wording_list.Length; i++)
            Check("current_wording_list", Line("current_wording_list", i), Dictionary.current_wording_list[i].pattern.Regex, Dictionary.current_wording_list[i].dest);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Verb_rows_have_at_least_a_regular_rendering()
    {
        // Only the regular rendering, column 1, is required; the other verb renderings are not
        // looked at.
        var empty = Rows("verb_list").Where(r => r.Fields[1].Length == 0).Select(r => r.Fields[0]).ToList();
        Assert.True(empty.Count == 0, string.Join(", ", empty));
    }

    [Fact]
    public void The_card_name_exclusion_joins_every_word_and_prep_key()
    {
        // The result is dropped: the call is there to run the engine before regex_ng_name, which
        // may be null, is read.
        TranslationEngine.TranslateSingleCard("Draw a card.", false);
        var exclusion = TranslationEngine.regex_ng_name!;
        Assert.True(exclusion.IsMatch(new(), "Vigilance"));
        Assert.True(exclusion.IsMatch(new(), "FLYING"));
        // The exclusion must cover the whole name, so a name that merely contains a key stays
        // allowed. The last prep key, checked next, shows that the joined expression reaches the
        // end of prep_list; the key doubles as the text, which works only while it matches itself.
        Assert.False(exclusion.IsMatch(new(), "Flying Lantern"));
        Assert.True(exclusion.IsMatch(new(), Dictionary.prep_list[^1].source));
    }

    [Fact]
    public void The_shipped_data_passes_every_check()
    {
        var faults = DictionaryCheck.Embedded();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    internal sealed record Row(int Line, string[] Fields);

    // The raw fields of a data file's entries, as shipped inside the engine, comments left out.
    internal static List<Row> Rows(string list)
    {
        var lines = DictionaryData.ReadResource(list + ".tsv").Split('\n');
        return lines.Select((l, i) => (l, i)).Skip(1).Where(x => x.l.Length > 0 && x.l[0] != '#')
            .Select(x => new Row(x.i + 1, x.l.Split('\t'))).ToList();
    }
}

/*
 * Feeds small tab-separated texts to the dictionary parser and checks what it refuses, what it
 * keeps and which line it blames. Most tests go through DictionaryData.Parse, which throws a
 * DictionaryFormatException on a bad text; two call DictionaryData.Read instead to see line
 * numbers, notes and collected faults. The last test takes the lists the engine has loaded and
 * compares them with the same embedded texts parsed again, turning the entries of both sides into
 * strings with the Fields overloads.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>A malformed data file is refused with its list and line, never read half-way.</summary>
public class DictionaryFormatTests
{
    [Theory]
    [InlineData("source\tdest\nkey\n", "word_list.tsv:2: 1 fields, expected 2")]
    [InlineData("source\tdest\nkey\ta\tb\n", "word_list.tsv:2: 3 fields, expected 2")]
    [InlineData("source\tdest\n# why\nkey\n", "word_list.tsv:3: 1 fields, expected 2")]
    [InlineData("source\tdest\nkey\tx\n\nkey2\ty\n", "word_list.tsv:3: an empty line")]
    [InlineData("source\tdestination\nkey\tx\n", "word_list.tsv:1: the header")]
    [InlineData("source\tdest\textra\nkey\tx\n", "word_list.tsv:1: the header is \"source dest extra\"")]
    [InlineData("source\n", "word_list.tsv:1: the header is \"source\"")]
    [InlineData("\n", "word_list.tsv:1: the header")]
    [InlineData("\uFEFFsource\tdest\nkey\tx\n", "byte-order mark")]
    [InlineData("source\tdest\r\nkey\tx\r\n", "carriage returns")]
    [InlineData("", "empty")]
    [InlineData("source\tdest\n(unclosed\tx\n", "word_list.tsv:2:")]
    public void Malformed_word_files_are_refused(string text, string message)
    {
        var e = Assert.Throws<DictionaryFormatException>(() => DictionaryData.Parse("word_list", text, DictionaryData.ReadWord));
        Assert.Contains(message, e.Message);
        // Faults without a line number, such as the byte-order mark or the empty text, must still
        // name their list first.
        Assert.StartsWith("word_list", e.Message);
    }

    [Theory]
    [InlineData("source\tdest\tfunction\nkey\t\tRenderNothing\n", "unknown replacement function \"RenderNothing\"")]
    [InlineData("source\tdest\tfunction\nkey\ttext\tRenderEnchant\n", "also a replacement text")]
    [InlineData("source\tdest\tfunction\n[a-\tx\t\n", "idiom_list.tsv:2:")]
    public void Malformed_idiom_files_are_refused(string text, string message)
    {
        var e = Assert.Throws<DictionaryFormatException>(() => DictionaryData.Parse("idiom_list", text, DictionaryData.ReadIdiom));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_flag_other_than_true_or_false_is_refused()
    {
        // The row has its three fields and a valid key, so the value "yes" is the only thing left
        // to refuse.
        var e = Assert.Throws<DictionaryFormatException>(() =>
            DictionaryData.Parse("prep_list", "source\tdest\tcan_be_target\nwith\tを持つ\tyes\n", DictionaryData.ReadPrep));
        Assert.Contains("can_be_target must be true or false", e.Message);
    }

    [Theory]
    [InlineData("sometimes", "runs_before must be")]
    [InlineData("verb_list have", "runs_before must be")]
    [InlineData("idiom_list", "runs_before must be")]
    public void An_own_entry_must_say_where_it_runs(string runs_before, string message)
    {
        var e = Assert.Throws<DictionaryFormatException>(() =>
            DictionaryData.Parse("current_wording_list", $"source\tdest\truns_before\n\\bx\ty\t{runs_before}\n", DictionaryData.ReadRewrite));
        Assert.Contains("current_wording_list.tsv:2: " + message, e.Message);
    }

    [Fact]
    public void Comment_lines_are_skipped_and_kept_as_the_note_of_the_entry_below()
    {
        var listing = DictionaryData.Read("word_list",
            "source\tdest\n# Why the first entry is here.\n#\n# And more.\nfirst\t一\nsecond\t二\n# A comment at the end.\n",
            DictionaryData.ReadWord, validate: true, faults: null);
        Assert.Equal(["first", "second"], listing.Entries.Select(e => e.source));
        Assert.Equal([5, 6], listing.Lines);
        Assert.Equal("Why the first entry is here.\n\nAnd more.", listing.Notes[0]);
        Assert.Equal("", listing.Notes[1]);
    }

    /// <summary>
    /// A final line feed ends the last row and does not count as the empty line that is refused in
    /// the middle of a file. A header without rows is a valid, empty list.
    /// </summary>
    [Theory]
    [InlineData("source\tdest\nfirst\t一\nlast\t終", new[] { "first", "last" })]
    [InlineData("source\tdest\nfirst\t一\n", new[] { "first" })]
    [InlineData("source\tdest", new string[0])]
    [InlineData("source\tdest\n", new string[0])]
    public void The_last_line_needs_no_line_feed(string text, string[] keys)
    {
        var entries = DictionaryData.Parse("word_list", text, DictionaryData.ReadWord);
        Assert.Equal(keys, entries.Select(e => e.source));
    }

    [Fact]
    public void Every_fault_of_a_file_is_collected_when_asked()
    {
        var faults = new List<DataFault>();
        var listing = DictionaryData.Read("word_list", "source\tdest\nok\tよい\nbad\n(open\tx\nfine\t良\n", DictionaryData.ReadWord, validate: true, faults);
        Assert.Equal(["ok", "fine"], listing.Entries.Select(e => e.source));
        Assert.Equal(["word_list.tsv:3", "word_list.tsv:4"], faults.Select(f => $"{f.File}:{f.Line}"));
    }

    [Fact]
    public void Fields_are_taken_exactly_as_written()
    {
        // Nothing is trimmed: the space before each tab stays part of the key or the rendering. An
        // empty text column beside a function gives a null dest, not an empty rendering.
        var entries = DictionaryData.Parse("idiom_list", "source\tdest\tfunction\n\\bx y \t z \t\n\\bq\t\tRenderEnchant\n", DictionaryData.ReadIdiom);
        Assert.Equal(2, entries.Length);
        Assert.Equal(" z ", entries[0].dest!.Text);
        Assert.Equal("\\bx y ", entries[0].pattern.ToString());
        Assert.Null(entries[1].dest);
        Assert.NotNull(entries[1].dest_function);
    }

    // Each entry as its fields read back: the engine reads the embedded files where they lie and
    // decodes renderings when first used, a text is decoded at once; both must give the same.
    private static string Fields(Dictionary.Verb e) => string.Join("|", e.pattern, e.dest_regular, e.dest_may, e.dest_can, e.dest_cant, e.dest_dont, e.dest_joining);
    private static string Fields(Dictionary.Prep e) => string.Join("|", e.pattern, e.source, e.dest, e.can_be_target);
    private static string Fields(Dictionary.Trigger e) => string.Join("|", e.pattern, e.dest);
    private static string Fields(Dictionary.Unit e) => string.Join("|", e.pattern1, e.pattern2, e.pattern3, e.dest1.Text, e.dest2.Text);
    private static string Fields(Dictionary.Contraction e) => string.Join("|", e.pattern, e.dest.Text);
    /// <summary>
    /// One of dest and dest_function is null, and string.Join writes a null as nothing while
    /// keeping its separator, so a text can't pass for a function name. The function is compared by
    /// its method name.
    /// </summary>
    private static string Fields(Dictionary.Idiom e) => string.Join("|", e.pattern, e.dest?.Text, e.dest_function?.Method.Name);
    private static string Fields(Dictionary.Word e) => string.Join("|", e.source, e.dest.Text);
    private static string Fields(Dictionary.Rewrite e) => string.Join("|", e.pattern, e.dest.Text, e.runs_before, e.host, e.anchor);

    /// <summary>
    /// Applies one fields function to the loaded entries and to those parsed anew from the list's
    /// embedded .tsv text, both in their own order. Validation is off since only the fields matter
    /// here.
    /// </summary>
    private static (string[] engine, string[] text) Both<T>(string list, T[] loaded, DictionaryData.EntryReader<T> reader, Func<T, string> fields)
        => (loaded.Select(fields).ToArray(),
            DictionaryData.Parse(list, DictionaryData.ReadResource(list + ".tsv"), reader, validate: false).Select(fields).ToArray());

    /// <summary>
    /// Each name is both the file name without ".tsv" and a case of the switch below. A name added
    /// here needs its own arm there, or the default arm compares its text with the entries of
    /// current_wording_list.
    /// </summary>
    public static TheoryData<string> Lists => new(["verb_list", "own_verb_list", "prep_list", "trigger_list", "unit_list", "contraction_list",
        "preprocess_list", "idiom_list", "word_list", "postprocess_list", "current_wording_list"]);

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_embedded_lists_read_as_their_texts_do(string list)
    {
        // The reader must fit the columns of the file, not its name: preprocess_list has idiom
        // rows and postprocess_list has word rows. An own verb wraps a verb entry, so its anchor
        // is added to the fields by hand.
        var (engine, text) = list switch
        {
            "verb_list" => Both(list, Dictionary.verb_list, DictionaryData.ReadVerb, Fields),
            "own_verb_list" => Both(list, Dictionary.own_verb_list, DictionaryData.ReadOwnVerb, e => Fields(e.entry) + "|" + e.anchor),
            "prep_list" => Both(list, Dictionary.prep_list, DictionaryData.ReadPrep, Fields),
            "trigger_list" => Both(list, Dictionary.trigger_list, DictionaryData.ReadTrigger, Fields),
            "unit_list" => Both(list, Dictionary.unit_list, DictionaryData.ReadUnit, Fields),
            "contraction_list" => Both(list, Dictionary.contraction_list, DictionaryData.ReadContraction, Fields),
            "preprocess_list" => Both(list, Dictionary.preprocess_list, DictionaryData.ReadIdiom, Fields),
            "idiom_list" => Both(list, Dictionary.idiom_list, DictionaryData.ReadIdiom, Fields),
            "word_list" => Both(list, Dictionary.word_list, DictionaryData.ReadWord, Fields),
            "postprocess_list" => Both(list, Dictionary.postprocess_list, DictionaryData.ReadWord, Fields),
            _ => Both(list, Dictionary.current_wording_list, DictionaryData.ReadRewrite, Fields),
        };
        // Two empty arrays would be equal, so a list that failed to load on both sides would pass
        // without this.
        Assert.NotEmpty(engine);
        Assert.Equal(text, engine);
    }
}

using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The data checker finds each kind of fault an author can make, on the shipped files with one
/// file changed, and says where it is.
/// </summary>
public class DictionaryCheckTests
{
    // The shipped files, with one replaced (or, with null, taken away).
    private static IReadOnlyList<DataFault> CheckWith(string file, Func<string, string?> change)
        => DictionaryCheck.Run(name => name == file ? change(DictionaryData.ReadResource(name)) : DictionaryData.ReadResource(name));

    private static string Append(string text, string lines) => text + lines;

    private static string Replace(string text, string line, string by)
    {
        Assert.Contains(line, text);
        return text.Replace(line, by);
    }

    public static TheoryData<string, Func<string, string?>, string> Faults => new()
    {
        { "word_list.tsv", t => Append(t, "lonely\n"), "word_list.tsv:{last}: 1 fields, expected 2" },
        { "idiom_list.tsv", t => Append(t, "\\bbroken (\tx\t\n"), "idiom_list.tsv:{last}: " },
        { "idiom_list.tsv", t => Append(t, "\\bsomething\t\tRenderNothing\n"), "unknown replacement function \"RenderNothing\"" },
        { "idiom_list.tsv", t => Replace(t, "\t\tRenderEquip\n", "\t装備\t\n"), "no entry names the replacement function RenderEquip" },
        { "prep_list.tsv", t => Replace(t, "later\t後で\tfalse", "later\t後で\tno"), "can_be_target must be true or false" },
        { "verb_list.tsv", t => Replace(t, "source\tdest_regular", "source\tregular"), "verb_list.tsv:1: the header" },
        { "word_list.tsv", t => null, "word_list.tsv:1: the file is missing" },
        { "word_list.tsv", t => "\uFEFF" + t, "word_list.tsv:1: the file starts with a byte-order mark" },
        { "trigger_list.tsv", t => t.Replace("\n", "\r\n"), "trigger_list.tsv:1: the file has carriage returns" },
        // Fixed lengths: an addition belongs in the own list.
        { "trigger_list.tsv", t => Append(t, "once\t一度\n"), "trigger_list.tsv:1: 30 entries; the list has 29 (an addition belongs in own_trigger_list.tsv)" },
        { "verb_list.tsv", t => Append(t, "frobs?\tをいじる\t\t\t\t\n"), "verb_list.tsv:1: 370 entries; the list has 369 (an addition belongs in own_verb_list.tsv)" },
        { "idiom_list.tsv", t => Append(t, "\\bfrob\tいじる\t\n"), "(an addition belongs in current_wording_list.tsv)" },
        // Own verbs, preps, triggers and units name their place in their own list, and are whole entries of their kind.
        { "own_verb_list.tsv", t => Append(t, "frobs?\tをいじる\t\t\t\t\t\tverb_list no such verb\n"), "own_verb_list.tsv:{last}: runs_before names no entry of verb_list: \"no such verb\"" },
        { "own_verb_list.tsv", t => Append(t, "frobs?\t\t\t\t\t\t\tverb_list counter\n"), "own_verb_list.tsv:{last}: the verb has no regular rendering" },
        { "own_verb_list.tsv", t => Append(t, "frobs?\tをいじる\tverb_list counter\n"), "own_verb_list.tsv:{last}: 3 fields, expected 8" },
        { "own_verb_list.tsv", t => Append(t, "frobs?\tをいじる\tをいじってもよい\t\t\t\tを捨て\tverb_list counter\n"),
          "own_verb_list.tsv:{last}: the joining form \"を捨て\" does not begin as the regular rendering \"をいじる\" does; give the plain form's stem and its joining ending, or - for a verb that never chains" },
        { "own_prep_list.tsv", t => Append(t, "amid\tの中で\tmaybe\tprep_list later\n"), "can_be_target must be true or false" },
        { "own_unit_list.tsv", t => Append(t, "ほげ\t個\tprep_list later\n"), "runs_before must be \"unit_list\" and the key of one of its entries" },
        { "own_trigger_list.tsv", t => Append(t, "once\t一度\ttrigger_list when\nonce\t一度\ttrigger_list when\n"), "the key \"once\" is already the key of line" },
        // A rendering that refers to a group its key lacks.
        { "current_wording_list.tsv", t => Append(t, "\\bfoo\tbar $2\tTranslateParagraph\n"), "refers to group ${2}" },
        // An own entry that names no entry of its host list.
        { "current_wording_list.tsv", t => Append(t, "\\bfoo\tbar\tidiom_list \\bno such key\\b\n"), "runs_before names no entry of idiom_list" },
        // A word whose rendering matches its key would be applied for ever.
        { "current_wording_list.tsv", t => Append(t, "loop\tloop again\tword_list retrace\n"), "matches its own key" },
        // A repeated key never matches; the comment keeps one on purpose.
        { "word_list.tsv", t => Replace(t, "# duplicate: the key of row 10", "# the key of row 10"), "the key \"indestructible\" is already the key of line" },
        { "unit_list.tsv", t => Replace(t, "\nd20\t個\n", "\nd20\t個\nD20\t個\n"), "the key \"D20\" is already the key of line" },
        // A type word that no longer renders as the noun the unit pass counts.
        { "word_list.tsv", t => Replace(t, "\nWizards?\tウィザード\n", "\nWizards?\t魔法使い\n"), "\"Wizards?\" renders \"魔法使い\", but the unit pass counts it as \"ウィザード\"" },
        { "unit_noun_references.tsv", t => Append(t, "Wizards?\t魔術師\n"), "no unit_list entry has the noun \"魔術師\"" },
        { "unit_noun_references.tsv", t => Append(t, "Quillfeathers?\tウィザード\n"), "no word_list entry has the key \"Quillfeathers?\"" },
        // One English word, one rendering across the lists, unless a comment says otherwise.
        { "word_list.tsv", t => Replace(t, "\ndestroy\t破壊する\n", "\ndestroy\t壊す\n"), "\"destroy\" renders \"壊す\", but the verb of verb_list.tsv:" },
        { "word_list.tsv", t => Replace(t, "# differs: the noun, a coin flip", "# the noun, a coin flip"), "\"flip\" renders \"コイン投げ\"" },
        { "word_list.tsv", t => Replace(t, "\nfoes?\t敵\n", "\nfoes?\t仇\n"), "\"foe\" renders \"仇\", but idiom_list.tsv:" },
        // A comment that marks what is no longer so.
        { "word_list.tsv", t => Replace(t, "\nfoes?\t敵\n", "\n# duplicate: kept\nfoes?\t敵\n"), "the comment says \"duplicate:\", but no earlier entry has the key \"foes?\"" },
        { "word_list.tsv", t => Replace(t, "\nfoes?\t敵\n", "\n# differs: it does not\nfoes?\t敵\n"), "the comment says \"differs:\", but \"foes?\" renders as" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported_with_its_file_and_line(string file, Func<string, string?> change, string expected)
    {
        var faults = CheckWith(file, change).Select(f => f.ToString()).ToList();
        string? changed = change(DictionaryData.ReadResource(file));
        int last = changed is null ? 0 : changed.TrimEnd('\n').Split('\n').Length;
        expected = expected.Replace("{last}", last.ToString());
        Assert.True(faults.Any(f => f.Contains(expected)), $"no fault \"{expected}\" among:\n" + string.Join("\n", faults));
    }

    // Keys and their written forms ("|" between them; nothing for a key that is not plain). The
    // last two would take the backtracking form of the check longer than any test run.
    [Theory]
    [InlineData("creatures?", "creatures|creature")]
    [InlineData("librar(y|ies)", "library|libraries")]
    [InlineData("tap(s|ped)? it", "taps it|tapped it|tap it")]
    [InlineData("(is|are) put", "is put|are put")]
    [InlineData("\\bflying\\b", "")]
    [InlineData("(is|are put into a graveyard from anywhere or from any other zone at all", "")]
    [InlineData("(a)?(b)?(c)?(d)?(e)?(f)?(g)?(h)?(i)?(j)?(k)?(l)?(m)?(n)?(o)?(p)?(q)?(r)?(s)?(t)?(u)?(v)?(w)?(x)?(y)?(z)?!", "")]
    public void Plain_forms_of_a_key_are_found_in_one_pass(string key, string forms)
    {
        Assert.Equal(forms.Split('|', StringSplitOptions.RemoveEmptyEntries), DictionaryCheck.PlainForms(key));
    }

    [Fact]
    public void A_folder_is_checked_like_the_built_in_data()
    {
        string folder = Directory.CreateTempSubdirectory("check-data-").FullName;
        try
        {
            foreach (var name in DictionaryCheck.FileNames)
                File.WriteAllText(Path.Join(folder, name), DictionaryData.ReadResource(name));
            Assert.Empty(DictionaryCheck.Folder(folder));

            File.AppendAllText(Path.Join(folder, "postprocess_list.tsv"), "([\tx\n");
            File.Delete(Path.Join(folder, "prep_list.tsv"));
            File.WriteAllBytes(Path.Join(folder, "trigger_list.tsv"), [0x73, 0xFF, 0xFE, 0x0A]);
            var faults = DictionaryCheck.Folder(folder).Select(f => $"{f.File}:{f.Line}").ToList();
            Assert.Contains("postprocess_list.tsv:47", faults);
            Assert.Contains("prep_list.tsv:1", faults);
            Assert.Contains("trigger_list.tsv:1", faults);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Own_verbs_are_placed_in_the_verb_walk_before_their_anchor()
    {
        var verbs = DictionaryData.Parse("verb_list", "source\tdest_regular\tdest_may\tdest_can\tdest_cant\tdest_dont\n"
            + "draws?\tを引く\t\t\t\t\nreturns?\tを戻す\t\t\t\t\n", DictionaryData.ReadVerb);
        var own = DictionaryData.Read("own_verb_list", "source\tdest_regular\tdest_may\tdest_can\tdest_cant\tdest_dont\tdest_joining\truns_before\n"
            + "# comment\nreturn_home\tを家に戻す\t\t\t\t\tを家に戻し\tverb_list returns?\nmill\tを切削する\t\t\t\t\t\tverb_list mills?\n",
            DictionaryData.ReadOwnVerb, validate: true, faults: null);
        var faults = new List<DataFault>();
        var pass = DictionaryData.Place("verb_list", verbs, Dictionary.KeyOf, own, faults);
        Assert.Equal(["draws?", "return_home", "returns?"], pass.Select(Dictionary.KeyOf));
        Assert.Equal("own_verb_list.tsv:4: runs_before names no entry of verb_list: \"mills?\"", Assert.Single(faults).ToString());
    }

    [Fact]
    public void Own_entries_are_placed_just_before_the_first_entry_with_their_anchor_in_file_order()
    {
        var own = DictionaryData.Parse("current_wording_list",
            "source\tdest\truns_before\n\\ba\tA\tidiom_list \\bthird\\b\n\\bb\tB\tidiom_list \\bthird\\b\n"
            + "\\bc\tC\tidiom_list \\bfirst\\b\n\\bd\tD\tTranslateParagraph\n\\be\tE\tidiom_list \\bnone\\b\n",
            DictionaryData.ReadRewrite);
        var list = DictionaryData.Parse("idiom_list", "source\tdest\tfunction\n\\bfirst\\b\t1\t\n\\bsecond\\b\t2\t\n\\bthird\\b\t3\t\n\\bfirst\\b\t4\t\n", DictionaryData.ReadIdiom);
        var faults = new List<DataFault>();
        var pass = DictionaryData.Place("idiom_list", list, e => e.pattern.ToString(), own, r => r.AsIdiom(), [2, 3, 4, 5, 6], faults);
        Assert.Equal(["C", "1", "2", "A", "B", "3", "4"], pass.Select(e => e.dest!.Text));
        Assert.Equal("current_wording_list.tsv:6: runs_before names no entry of idiom_list: \"\\bnone\\b\"", Assert.Single(faults).ToString());
    }
}

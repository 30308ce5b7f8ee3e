using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

/// <summary>
/// Every check of the dictionary's data files, for the data shipped in the engine or for a folder
/// of files an author is editing: each file reads (header, fields, flags, functions, where an own
/// entry runs), every expression parses, the lists have their fixed lengths, each replacement
/// function is named once, renderings refer only to groups their keys have, no word rendering
/// matches its own key, the type words render as the nouns the unit pass counts, no key repeats
/// an earlier key of its list (which would never match), and one English word reads the same in
/// the verb, word and idiom lists where they overlap. A deliberate repetition or difference is
/// marked by a comment above the entry that starts with "duplicate:" or "differs:".
/// </summary>
public static class DictionaryCheck
{
    public const string UNIT_NOUN_REFERENCES = "unit_noun_references.tsv";

    // An author's expression that backtracks without end is reported rather than waited for.
    private static readonly TimeSpan CHECK_TIMEOUT = TimeSpan.FromSeconds(5);

    private const string DUPLICATE_NOTE = "duplicate:";
    private const string DIFFERS_NOTE = "differs:";

    /// <summary>The nine lists with their fixed lengths.</summary>
    private static readonly (string name, int length)[] fixed_lists =
    [
        ("verb_list", 369), ("prep_list", 202), ("trigger_list", 29), ("unit_list", 539), ("contraction_list", 18),
        ("preprocess_list", 82), ("idiom_list", 872), ("word_list", 972), ("postprocess_list", 45),
    ];

    /// <summary>The data files the check reads, by file name.</summary>
    public static IEnumerable<string> FileNames
        => fixed_lists.Select(l => l.name + ".tsv").Append("current_wording_list.tsv")
            .Concat(DictionaryData.OwnLists.Select(l => l.own + ".tsv")).Append(UNIT_NOUN_REFERENCES);

    /// <summary>The text of a data file as embedded in the engine.</summary>
    public static string EmbeddedFile(string fileName) => DictionaryData.ReadResource(fileName);

    /// <summary>Checks the data files embedded in the engine.</summary>
    public static IReadOnlyList<DataFault> Embedded() => Run(DictionaryData.ReadResource);

    /// <summary>
    /// Checks the data files of a folder; a file that is missing or unreadable is a fault. A folder
    /// whose files cannot be listed throws <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static IReadOnlyList<DataFault> Folder(string folder)
    {
        DataFolder.EnsureReadable(folder);
        return Run(name => DataFolder.Read(folder, name));
    }

    /// <summary>Runs every check on the files that <paramref name="read"/> gives by name (null: missing).</summary>
    public static IReadOnlyList<DataFault> Run(Func<string, string?> read)
    {
        var faults = new List<DataFault>();
        var texts = new Dictionary<string, string>();
        foreach (var file in FileNames)
        {
            try
            {
                if (read(file) is { } text) texts[file] = text;
                else faults.Add(new DataFault(file, 1, "the file is missing"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DictionaryFormatException or System.Text.DecoderFallbackException)
            {
                faults.Add(new DataFault(file, 1, "the file cannot be read: " + e.Message));
            }
        }
        string? Text(string file) => texts.GetValueOrDefault(file);
        DictionaryData.Listing<T>? List<T>(string name, DictionaryData.EntryReader<T> reader)
        {
            string? text = Text(name + ".tsv");
            if (text is null) return null;
            var listing = DictionaryData.Read(name, text, reader, validate: true, faults);
            int expected = fixed_lists.FirstOrDefault(l => l.name == name).length;
            if (expected > 0 && listing.Entries.Length != expected && !faults.Any(f => f.File == name + ".tsv"))
                faults.Add(new DataFault(name + ".tsv", 1,
                    $"{listing.Entries.Length} entries; the list has {expected} (an addition belongs in {DictionaryData.OwnFileOf(name)})"));
            return listing;
        }

        var verbs = List("verb_list", DictionaryData.ReadVerb);
        var preps = List("prep_list", DictionaryData.ReadPrep);
        var triggers = List("trigger_list", DictionaryData.ReadTrigger);
        var units = List("unit_list", DictionaryData.ReadUnit);
        var contractions = List("contraction_list", DictionaryData.ReadContraction);
        var preprocess = List("preprocess_list", DictionaryData.ReadIdiom);
        var idioms = List("idiom_list", DictionaryData.ReadIdiom);
        var words = List("word_list", DictionaryData.ReadWord);
        var postprocess = List("postprocess_list", DictionaryData.ReadWord);
        var own = List("current_wording_list", DictionaryData.ReadRewrite);
        var own_verbs = List("own_verb_list", DictionaryData.ReadOwnVerb);
        var own_preps = List("own_prep_list", DictionaryData.ReadOwnPrep);
        var own_triggers = List("own_trigger_list", DictionaryData.ReadOwnTrigger);
        var own_units = List("own_unit_list", DictionaryData.ReadOwnUnit);
        string? references = Text(UNIT_NOUN_REFERENCES);

        // Raw fields, for the checks that read renderings as written.
        var raw = new Dictionary<string, List<(int line, string[] fields, string note)>>();
        foreach (var (file, text) in texts)
            if (file != UNIT_NOUN_REFERENCES) raw[file[..^4]] = RawRows(text);

        if (preprocess is not null && idioms is not null) CheckFunctions(preprocess, idioms, faults);
        CheckMarkers(raw, faults);
        if (verbs is not null) CheckVerbRenderings("verb_list", raw["verb_list"], faults);
        if (own_verbs is not null) CheckVerbRenderings("own_verb_list", raw["own_verb_list"], faults);
        CheckGroupReferences(preprocess, idioms, words, postprocess, contractions, own, faults);
        if (words is not null) CheckWordsLetGo("word_list", raw["word_list"], faults);
        if (own is not null && preprocess is not null && idioms is not null && words is not null)
        {
            DictionaryData.Place("preprocess_list", preprocess.Entries, e => e.pattern.ToString(), own.Entries, r => r.AsIdiom(), own.Lines, faults);
            DictionaryData.Place("idiom_list", idioms.Entries, e => e.pattern.ToString(), own.Entries, r => r.AsIdiom(), own.Lines, faults);
            DictionaryData.Place("word_list", words.Entries, e => e.source, own.Entries, r => r.AsWord(), own.Lines, faults);
            if (contractions is not null)
                DictionaryData.Place("contraction_list", contractions.Entries, e => e.pattern.ToString(), own.Entries, r => r.AsContraction(), own.Lines, faults);
            if (postprocess is not null)
                DictionaryData.Place("postprocess_list", postprocess.Entries, e => e.source, own.Entries, r => r.AsWord(), own.Lines, faults);
            CheckWordsLetGo("current_wording_list", raw["current_wording_list"].Where(r => r.fields.Length > 2 && r.fields[2].StartsWith("word_list ", StringComparison.Ordinal)).ToList(), faults);
        }
        if (verbs is not null && own_verbs is not null) DictionaryData.Place("verb_list", verbs.Entries, Dictionary.KeyOf, own_verbs, faults);
        if (preps is not null && own_preps is not null) DictionaryData.Place("prep_list", preps.Entries, e => e.source, own_preps, faults);
        if (triggers is not null && own_triggers is not null) DictionaryData.Place("trigger_list", triggers.Entries, Dictionary.KeyOf, own_triggers, faults);
        if (units is not null && own_units is not null) DictionaryData.Place("unit_list", units.Entries, Dictionary.KeyOf, own_units, faults);
        if (references is not null && words is not null && units is not null)
            CheckUnitNouns(references, raw["word_list"], [.. raw["unit_list"], .. raw.GetValueOrDefault("own_unit_list") ?? []], faults);
        foreach (var (list, rows) in raw)
            if (list != "current_wording_list") CheckDuplicates(list, rows, faults);
        if (raw.TryGetValue("verb_list", out var verbRows) && raw.TryGetValue("word_list", out var wordRows) && raw.TryGetValue("idiom_list", out var idiomRows))
            CheckConsistency(verbRows, wordRows, idiomRows, faults);
        return faults.OrderBy(f => f.File, StringComparer.Ordinal).ThenBy(f => f.Line).ToList();
    }

    private static List<(int line, string[] fields, string note)> RawRows(string text)
    {
        var rows = new List<(int, string[], string)>();
        var note = new List<string>();
        var lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length > 0 && line[0] == DictionaryData.COMMENT)
            {
                note.Add(line[1..].Trim());
                continue;
            }
            if (line.Length > 0) rows.Add((i + 1, line.Split('\t'), string.Join("\n", note)));
            note.Clear();
        }
        return rows;
    }

    private static bool Marked(string note, string mark)
        => note.Split('\n').Any(l => l.StartsWith(mark, StringComparison.OrdinalIgnoreCase));

    private static void CheckFunctions(DictionaryData.Listing<Dictionary.Idiom> preprocess, DictionaryData.Listing<Dictionary.Idiom> idioms, List<DataFault> faults)
    {
        var named = new Dictionary<ReplacementFunction, (string file, int line)>();
        foreach (var listing in new[] { preprocess, idioms })
            for (int i = 0; i < listing.Entries.Length; i++)
            {
                if (listing.Entries[i].dest_function is not { } function) continue;
                string file = listing.Name + ".tsv";
                if (named.TryGetValue(function, out var first))
                    faults.Add(new DataFault(file, listing.Lines[i], $"the replacement function is already named by {first.file}:{first.line}"));
                else named[function] = (file, listing.Lines[i]);
            }
        foreach (var name in ReplacementFunctions.Names.OrderBy(n => n, StringComparer.Ordinal))
            if (!named.ContainsKey(ReplacementFunctions.Find(name)!))
                faults.Add(new DataFault("idiom_list.tsv", 1, $"no entry names the replacement function {name}"));
    }

    private static void CheckMarkers(Dictionary<string, List<(int line, string[] fields, string note)>> raw, List<DataFault> faults)
    {
        foreach (var (list, rows) in raw)
            foreach (var (line, fields, _) in rows)
                if (fields.Skip(1).Any(f => f.Contains("TODO", StringComparison.OrdinalIgnoreCase) || f.Contains('\u27e6')))
                    faults.Add(new DataFault(list + ".tsv", line, "a rendering is still a marker, not a rendering"));
    }

    private static void CheckVerbRenderings(string list, List<(int line, string[] fields, string note)> rows, List<DataFault> faults)
    {
        foreach (var (line, fields, _) in rows)
            if (fields.Length > 1 && fields[1].Length == 0)
                faults.Add(new DataFault(list + ".tsv", line, "the verb has no regular rendering"));
    }

    private static void CheckGroupReferences(
        DictionaryData.Listing<Dictionary.Idiom>? preprocess, DictionaryData.Listing<Dictionary.Idiom>? idioms,
        DictionaryData.Listing<Dictionary.Word>? words, DictionaryData.Listing<Dictionary.Word>? postprocess,
        DictionaryData.Listing<Dictionary.Contraction>? contractions, DictionaryData.Listing<Dictionary.Rewrite>? own,
        List<DataFault> faults)
    {
        void Check(string list, int line, Pattern pattern, ReplacementTemplate? template)
        {
            if (template is null) return;
            Regex regex;
            try { regex = pattern.Regex; }
            catch (ArgumentException) { return; } // reported as an expression that does not parse
            foreach (var reference in template.GroupReferences())
            {
                bool numbered = int.TryParse(reference, out int number);
                bool exists = numbered ? number < regex.GetGroupNumbers().Length : regex.GroupNumberFromName(reference) >= 0;
                // Named groups are numbered after the unnamed ones, so a number could silently
                // pick the wrong group where both kinds are used.
                bool ambiguous = numbered && regex.GetGroupNames().Any(n => !int.TryParse(n, out _));
                if (!exists)
                    faults.Add(new DataFault(list + ".tsv", line, $"the rendering refers to group ${{{reference}}}, which the key does not have"));
                else if (ambiguous)
                    faults.Add(new DataFault(list + ".tsv", line, $"the rendering refers to group ${reference} by number in a key with named groups; name it"));
            }
        }
        void Each<T>(DictionaryData.Listing<T>? listing, Func<T, Pattern> pattern, Func<T, ReplacementTemplate?> template)
        {
            if (listing is null) return;
            for (int i = 0; i < listing.Entries.Length; i++)
                Check(listing.Name, listing.Lines[i], pattern(listing.Entries[i]), template(listing.Entries[i]));
        }
        Each(preprocess, e => e.pattern, e => e.dest);
        Each(idioms, e => e.pattern, e => e.dest);
        Each(words, e => e.postprocess, e => e.dest);
        Each(postprocess, e => e.postprocess, e => e.dest);
        Each(contractions, e => e.pattern, e => e.dest);
        Each(own, e => e.pattern, e => e.dest);
    }

    // The word pass repeats an entry while its key still matches; a rendering that matched its
    // own key would never let go.
    private static void CheckWordsLetGo(string list, List<(int line, string[] fields, string note)> rows, List<DataFault> faults)
    {
        foreach (var (line, fields, _) in rows)
        {
            if (fields.Length < 2) continue;
            try
            {
                var key = new Regex("\\b" + fields[0] + "\\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, CHECK_TIMEOUT);
                if (!key.IsMatch(fields[1])) continue;
            }
            catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException) { continue; } // reported as an expression that does not parse
            faults.Add(new DataFault(list + ".tsv", line, $"the rendering \"{fields[1]}\" matches its own key, so the word pass would never let go of it"));
        }
    }

    private static void CheckUnitNouns(string references, List<(int line, string[] fields, string note)> words,
        List<(int line, string[] fields, string note)> units, List<DataFault> faults)
    {
        var nouns = units.Where(u => u.fields.Length > 0).Select(u => u.fields[0]).ToHashSet(StringComparer.Ordinal);
        var lines = references.Split('\n');
        if (lines[0].TrimEnd('\r') != "word\tunit")
        {
            faults.Add(new DataFault(UNIT_NOUN_REFERENCES, 1, "the header is not \"word unit\""));
            return;
        }
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0 || line[0] == DictionaryData.COMMENT) continue;
            var fields = line.Split('\t');
            if (fields.Length != 2)
            {
                faults.Add(new DataFault(UNIT_NOUN_REFERENCES, i + 1, $"{fields.Length} fields, expected 2"));
                continue;
            }
            var (word, noun) = (fields[0], fields[1]);
            if (!nouns.Contains(noun))
            {
                faults.Add(new DataFault(UNIT_NOUN_REFERENCES, i + 1, $"no unit_list entry has the noun \"{noun}\""));
                continue;
            }
            var entries = words.Where(w => w.fields.Length > 1 && w.fields[0] == word).ToList();
            if (entries.Count == 0)
                faults.Add(new DataFault(UNIT_NOUN_REFERENCES, i + 1, $"no word_list entry has the key \"{word}\""));
            else if (!entries.Any(w => w.fields[1] == noun))
                faults.Add(new DataFault("word_list.tsv", entries[0].line,
                    $"\"{word}\" renders \"{entries[0].fields[1]}\", but the unit pass counts it as \"{noun}\" ({UNIT_NOUN_REFERENCES}:{i + 1})"));
        }
    }

    // A key that repeats an earlier key of its list (ignoring case, as every pattern does) never
    // matches: the earlier entry has always rewritten its text first.
    private static void CheckDuplicates(string list, List<(int line, string[] fields, string note)> rows, List<DataFault> faults)
    {
        var first = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var (line, fields, note) in rows)
        {
            if (fields.Length == 0) continue;
            bool repeated = !first.TryAdd(fields[0], line);
            bool marked = Marked(note, DUPLICATE_NOTE);
            if (repeated && !marked)
                faults.Add(new DataFault(list + ".tsv", line,
                    $"the key \"{fields[0]}\" is already the key of line {first[fields[0]]}, so this entry never matches (a comment \"# {DUPLICATE_NOTE} ...\" above it marks one that is kept on purpose)"));
            else if (marked && !repeated)
                faults.Add(new DataFault(list + ".tsv", line, $"the comment says \"{DUPLICATE_NOTE}\", but no earlier entry has the key \"{fields[0]}\""));
        }
    }

    /// <summary>
    /// One English word, one rendering: where a word key and a verb key take the same written
    /// form, the word renders as the verb does without its particle (破壊する, を破壊する); where a
    /// choice idiom quotes two words (「味方」か「敵」), each word renders as it is quoted.
    /// </summary>
    private static void CheckConsistency(List<(int line, string[] fields, string note)> verbs,
        List<(int line, string[] fields, string note)> words, List<(int line, string[] fields, string note)> idioms,
        List<DataFault> faults)
    {
        string hint = $" (a comment \"# {DIFFERS_NOTE} ...\" above the word marks a difference that is meant)";
        var differing = new HashSet<int>(); // word lines that differ from a verb or idiom, meant or not
        var wordsByForm = new Dictionary<string, (int line, string[] fields, string note)>(StringComparer.OrdinalIgnoreCase);
        foreach (var row in words)
            if (row.fields.Length > 1)
                foreach (var form in PlainForms(row.fields[0]))
                    wordsByForm.TryAdd(form, row);

        foreach (var (line, fields, note) in verbs)
        {
            if (fields.Length < 2) continue;
            foreach (var form in PlainForms(fields[0]))
            {
                if (!wordsByForm.TryGetValue(form, out var word)) continue;
                string verb = Stem(fields[1].TrimStart('を', 'に', 'と', 'で', 'は', 'の', 'が'));
                string noun = Stem(word.fields[1]);
                if (verb != noun)
                {
                    differing.Add(word.line);
                    if (!Marked(word.note, DIFFERS_NOTE) && !Marked(note, DIFFERS_NOTE))
                        faults.Add(new DataFault("word_list.tsv", word.line,
                            $"\"{form}\" renders \"{word.fields[1]}\", but the verb of verb_list.tsv:{line} renders \"{fields[1]}\"" + hint));
                }
                break;
            }
        }

        var choice = new Regex(@"^\\b([a-z]+) or ([a-z]+)\\b$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        var quoted = new Regex("^「([^」]+)」か「([^」]+)」$", RegexOptions.CultureInvariant);
        foreach (var (line, fields, _) in idioms)
        {
            if (fields.Length < 2) continue;
            var key = choice.Match(fields[0]);
            var terms = quoted.Match(fields[1]);
            if (!key.Success || !terms.Success) continue;
            for (int g = 1; g <= 2; g++)
            {
                string english = key.Groups[g].Value, japanese = terms.Groups[g].Value;
                var word = words.FirstOrDefault(w => w.fields.Length > 1 && WholeMatch(w.fields[0], english));
                if (word.fields is null || word.fields[1] == japanese) continue;
                differing.Add(word.line);
                if (!Marked(word.note, DIFFERS_NOTE))
                    faults.Add(new DataFault("word_list.tsv", word.line,
                        $"\"{english}\" renders \"{word.fields[1]}\", but idiom_list.tsv:{line} quotes it as 「{japanese}」" + hint));
            }
        }

        foreach (var (line, fields, note) in words)
            if (Marked(note, DIFFERS_NOTE) && !differing.Contains(line))
                faults.Add(new DataFault("word_list.tsv", line,
                    $"the comment says \"{DIFFERS_NOTE}\", but \"{fields[0]}\" renders as the verb or idiom of the same word does, or has none"));
    }

    private static string Stem(string rendering)
        => rendering.EndsWith("する", StringComparison.Ordinal) ? rendering[..^2] : rendering;

    private static bool WholeMatch(string key, string text)
    {
        try { return Regex.IsMatch(text, "^(" + key + ")$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, CHECK_TIMEOUT); }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException) { return false; }
    }

    private static readonly Regex plain_key = new(@"^([A-Za-z' -]|\?|\([A-Za-z' |-]*\))+$",
        RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    /// <summary>
    /// The written forms of a key made of letters, spaces, optional letters (<c>s?</c>) and
    /// alternations (<c>(y|ies)</c>, <c>(es)?</c>); nothing for a key with other pattern syntax.
    /// </summary>
    internal static IEnumerable<string> PlainForms(string key)
    {
        // Each character of a key has one reading (a letter, a "?", or a whole parenthesis), and
        // the matcher never backtracks: a key without its ")" is refused in time linear in its length.
        if (!plain_key.IsMatch(key)) return [];
        var forms = new List<string> { "" };
        var pieces = Regex.Matches(key, @"\(([^()]*)\)(\?)?|([A-Za-z' -])(\?)?");
        foreach (Match piece in pieces)
        {
            string[] choices = piece.Groups[1].Success
                ? [.. piece.Groups[1].Value.Split('|'), .. piece.Groups[2].Success ? new[] { "" } : []]
                : piece.Groups[4].Success ? [piece.Groups[3].Value, ""] : [piece.Groups[3].Value];
            forms = forms.SelectMany(f => choices.Select(c => f + c)).ToList();
            if (forms.Count > 64) return [];
        }
        return forms.Select(f => f.Trim()).Where(f => f.Length > 0).Distinct(StringComparer.OrdinalIgnoreCase);
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;

namespace CardTranslator.Engine;

/// <summary>
/// For dictionary authors: told of every pipeline stage's text and of every dictionary entry and
/// engine pattern that changed the text of the translations of one context
/// (<see cref="TranslationContext"/>), in the order it happened, so that the reason for a word
/// order or a rendering can be seen without reading the code. A context without a trace pays one
/// test of a field for it.
/// </summary>
public sealed class EntryTrace
{
    /// <summary>One change: the list (or "engine"), the entry's row in it, its key, and the text before and after.</summary>
    /// <param name="List">The list's name, or "engine" for the engine's own patterns.</param>
    /// <param name="Row">The entry's position in its list, from 0; -1 for an engine pattern.</param>
    /// <param name="Key">The entry's key, or the engine pattern's name.</param>
    /// <param name="Line">The entry's line in its data file; 0 for an engine pattern.</param>
    /// <param name="Note">The comment written above the entry in its data file, or "".</param>
    /// <param name="Before">The text the entry or pattern was applied to.</param>
    /// <param name="After">The text it gave; for a pattern that only splits the text, its pieces.</param>
    public sealed record Step(string List, int Row, string Key, int Line, string Note, string Before, string After);

    private readonly Action<Step> report;
    private readonly Action<string, string>? stage;
    private readonly Action<Decision>? decision;
    private Func<string, string>? display;

    /// <param name="report">Told of every change of an entry or pattern.</param>
    /// <param name="stage">Told of every line's text after each stage of the pipeline: the stage's name and the text.</param>
    /// <param name="decision">Told of every decision that shapes the word order, when it is made.</param>
    public EntryTrace(Action<Step> report, Action<string, string>? stage = null, Action<Decision>? decision = null)
    {
        _ = Names.Of; // built before the first step, not in the middle of a translation
        this.report = report;
        this.stage = stage;
        this.decision = decision;
    }

    /// <summary>A stage of the pipeline has given <paramref name="text"/>.</summary>
    internal void Stage(string name, string text) => stage?.Invoke(name, text);

    internal void Decided(Decision made) => decision?.Invoke(made);

    /// <summary>
    /// The pattern as a trace names it: "engine" and the field that holds it, or its list, row,
    /// file line and key.
    /// </summary>
    internal static string Describe(Pattern pattern)
    {
        if (!Names.Of.TryGetValue(pattern, out var name)) return pattern.ToString();
        if (name.Row < 0) return $"{name.List} {name.Key}";
        var (line, _) = Dictionary.SourceOf(name.List, name.Row);
        return $"{name.List} {name.Row} ({name.List}.tsv:{line}) {name.Key}";
    }

    /// <summary>While a stage works on a masked text, shows its texts unmasked.</summary>
    internal void Show(Func<string, string>? unmask) => display = unmask;

    private string Shown(string text) => display?.Invoke(text) ?? text;

    /// <summary>A pattern's replacement changed <paramref name="before"/> into <paramref name="after"/>.</summary>
    internal void Replaced(Pattern pattern, string before, string after)
    {
        if (before != after && Names.Of.TryGetValue(pattern, out var name)) Report(name, Shown(before), Shown(after));
    }

    /// <summary>A pattern matched; the engine rebuilds the text from the pieces it found.</summary>
    internal void Matched(Pattern pattern, string input, PatternMatch match)
    {
        if (!Names.Of.TryGetValue(pattern, out var name) || name.Quiet) return;
        var pieces = new List<string>();
        foreach (var group in pattern.Regex.GetGroupNames())
        {
            if (int.TryParse(group, out _)) continue;
            pieces.Add($"{group}=\"{match[group]}\"");
        }
        Report(name, Shown(input), pieces.Count == 0 ? "(matched)" : string.Join(" ", pieces));
    }

    /// <summary>A change the engine makes without a pattern replacement of its own (a card name quoted).</summary>
    internal void Changed(string what, string before, string after)
    {
        if (!ReferenceEquals(before, after) && before != after) report(new Step("engine", -1, what, 0, "", before, after));
    }

    private void Report(Name name, string before, string after)
    {
        var (line, note) = name.Row >= 0 ? Dictionary.SourceOf(name.List, name.Row) : (0, "");
        report(new Step(name.List, name.Row, name.Key, line, note, before, after));
    }

    private sealed record Name(string List, int Row, string Key, bool Quiet);

    /// <summary>Every pattern of the dictionary and the engine, by the entry or field it belongs to.</summary>
    private static class Names
    {
        public static readonly Dictionary<Pattern, Name> Of = Build();

        private static Dictionary<Pattern, Name> Build()
        {
            var names = new Dictionary<Pattern, Name>(ReferenceEqualityComparer.Instance);
            void Add(string list, int row, string key, params Pattern[] patterns)
            {
                foreach (var p in patterns) names.TryAdd(p, new Name(list, row, key, Quiet: false));
            }
            for (int i = 0; i < Dictionary.verb_list.Length; i++) Add("verb_list", i, Dictionary.KeyOf(Dictionary.verb_list[i]), Dictionary.verb_list[i].pattern);
            for (int i = 0; i < Dictionary.prep_list.Length; i++) Add("prep_list", i, Dictionary.prep_list[i].source, Dictionary.prep_list[i].pattern);
            for (int i = 0; i < Dictionary.trigger_list.Length; i++) Add("trigger_list", i, Dictionary.KeyOf(Dictionary.trigger_list[i]), Dictionary.trigger_list[i].pattern);
            for (int i = 0; i < Dictionary.unit_list.Length; i++)
            {
                var u = Dictionary.unit_list[i];
                Add("unit_list", i, Dictionary.KeyOf(u), u.pattern1, u.pattern2, u.pattern3);
            }
            for (int i = 0; i < Dictionary.own_verb_list.Length; i++)
                Add("own_verb_list", i, Dictionary.KeyOf(Dictionary.own_verb_list[i].entry), Dictionary.own_verb_list[i].entry.pattern);
            for (int i = 0; i < Dictionary.own_prep_list.Length; i++)
                Add("own_prep_list", i, Dictionary.own_prep_list[i].entry.source, Dictionary.own_prep_list[i].entry.pattern);
            for (int i = 0; i < Dictionary.own_trigger_list.Length; i++)
                Add("own_trigger_list", i, Dictionary.KeyOf(Dictionary.own_trigger_list[i].entry), Dictionary.own_trigger_list[i].entry.pattern);
            for (int i = 0; i < Dictionary.own_unit_list.Length; i++)
            {
                var u = Dictionary.own_unit_list[i].entry;
                Add("own_unit_list", i, Dictionary.KeyOf(u), u.pattern1, u.pattern2, u.pattern3);
            }
            for (int i = 0; i < Dictionary.contraction_list.Length; i++) Add("contraction_list", i, Dictionary.contraction_list[i].pattern.ToString(), Dictionary.contraction_list[i].pattern);
            for (int i = 0; i < Dictionary.preprocess_list.Length; i++) Add("preprocess_list", i, Dictionary.preprocess_list[i].pattern.ToString(), Dictionary.preprocess_list[i].pattern);
            for (int i = 0; i < Dictionary.idiom_list.Length; i++) Add("idiom_list", i, Dictionary.idiom_list[i].pattern.ToString(), Dictionary.idiom_list[i].pattern);
            for (int i = 0; i < Dictionary.word_list.Length; i++) Add("word_list", i, Dictionary.word_list[i].source, Dictionary.word_list[i].partial);
            for (int i = 0; i < Dictionary.postprocess_list.Length; i++) Add("postprocess_list", i, Dictionary.postprocess_list[i].source, Dictionary.postprocess_list[i].postprocess);
            for (int i = 0; i < Dictionary.current_wording_list.Length; i++)
            {
                var own = Dictionary.current_wording_list[i];
                string key = own.pattern.ToString();
                Add("current_wording_list", i, key, own.pattern);
                if (own.host is "word_list" or "postprocess_list") Add("current_wording_list", i, key, own.AsWord().partial, own.AsWord().postprocess);
                if (own.host == "contraction_list") Add("current_wording_list", i, key, own.AsContraction().pattern);
            }

            // The engine's own patterns, by the name of the field that holds them. The card-name
            // patterns find candidates that are mostly turned down; what is quoted is reported
            // as a change of its own.
            var quiet = new HashSet<Pattern>(TranslationEngine.regex_list_detect_cardname, ReferenceEqualityComparer.Instance);
            foreach (var field in typeof(TranslationEngine).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.GetValue(null) is Pattern pattern)
                    names.TryAdd(pattern, new Name("engine", -1, field.Name, quiet.Contains(pattern)));
            }
            foreach (var pattern in quiet) names.TryAdd(pattern, new Name("engine", -1, "regex_list_detect_cardname", Quiet: true));
            return names;
        }
    }
}

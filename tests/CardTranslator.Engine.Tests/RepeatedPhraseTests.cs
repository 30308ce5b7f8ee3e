using System.Diagnostics;
using System.Text.RegularExpressions;
using CardTranslator.Engine;
using CardTranslator.Engine.Tests.Corpus;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// A phrase repeated many times makes every expression that looks for it meet many candidate
/// places at once: none may then try its parts against each other in ways that grow with a power
/// of the text, and what comes out may never depend on how long anything took.
/// </summary>
public class RepeatedPhraseTests
{
    // No family comes anywhere near this; a translation that took it would mean a hang.
    private static readonly TimeSpan MAX_TIME_PER_TEXT = TimeSpan.FromSeconds(60);

    private static readonly int[] LONG_REPEATS = [50, 200, 500];

    // The reference form runs every left-match-right expression as written, which costs it time
    // in the square of the text: it is compared with the fast form up to this many repeats.
    private const int MOST_REPEATS_COMPARED = 50;

    private static string Repeated(string phrase, int times) => string.Join(" ", Enumerable.Repeat(phrase, times));

    /// <summary>Every idiom and preprocess key, written out as words and repeated 10 times and 50 to 500 times.</summary>
    private static IEnumerable<(string key, int times, string text)> Families()
    {
        var keys = Dictionary.preprocess_list.Concat(Dictionary.idiom_list).Select(i => i.pattern.ToString()).Distinct().ToList();
        for (int i = 0; i < keys.Count; i++)
        {
            string phrase = KeyExample.Of(keys[i]);
            if (phrase.Length == 0) continue;
            int times = LONG_REPEATS[i % LONG_REPEATS.Length];
            yield return (keys[i], 10, Repeated(phrase, 10));
            yield return (keys[i], times, Repeated(phrase, times));
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Every_key_repeated_ten_to_five_hundred_times_translates_without_a_hang_and_alike_in_both_forms()
    {
        var families = Families().ToList();
        Assert.True(families.Count > 1500);
        var problems = CorpusRun.Problems(families, family =>
        {
            var found = new List<string>();
            string shown = $"{family.key} {family.times} times ({family.text.Length} characters)";
            var watch = Stopwatch.StartNew();
            string fast;
            try
            {
                fast = new TranslationContext(optimized: true).TranslateSingleCard(family.text, false);
            }
            catch (Exception e)
            {
                found.Add($"{shown}: {e.GetType().Name}: {e.Message}");
                return found;
            }
            if (watch.Elapsed > MAX_TIME_PER_TEXT) found.Add($"{shown}: took {watch.Elapsed.TotalSeconds:F1} s");
            if (family.times <= MOST_REPEATS_COMPARED
                && !string.Equals(fast, new TranslationContext(optimized: false).TranslateSingleCard(family.text, false), StringComparison.Ordinal))
                found.Add($"{shown}: the two forms differ");
            return found;
        });
        Assert.True(problems.Count == 0, $"{problems.Count} problems in {families.Count} texts: " + string.Join("; ", problems.Take(5)));
    }

    // The lazy form each protection list was first written in: its parts taken as short as the
    // rest allows. The entries must find exactly its parts, without its cost.
    public static TheoryData<string, string> LazyForms => new()
    {
        { "RenderProtectionFromFour", @"\bprotection from (.*?) from (.*?) from (.*?) and from (.*)(、|until|as long as|if|when|unless|$)" },
        { "RenderProtectionFromThree", @"\bprotection from (.*?) from (.*?) and from (.*)(、|until|as long as|if|when|unless|$)" },
        { "RenderProtectionFromTwo", @"\bprotection from (.*?) and from (.*)(、|until|as long as|if|when|unless|$)" },
    };

    private static readonly string[] protection_texts =
    [
        "protection from red and from blue",
        "protection from red from blue and from green",
        "protection from red from blue from green and from white",
        "Protection FROM red From blue AND FROM green",
        "protection from red and from blue and from green",
        "protection from red from from blue and from green",
        "protection from  from  and from ",
        "protection from red and from",
        "gains protection from red、 from blue and from green until end of turn",
        "protection from red from blue from green from white and from black and from gold",
        "protection from red\nfrom blue and from green",
        "protection from protection from protection from protection from red and from blue",
        "unprotection from red and from blue; protection from a and from b",
        "protection from red",
    ];

    [Theory]
    [MemberData(nameof(LazyForms))]
    public void The_protection_lists_find_the_parts_of_their_lazy_form(string function, string lazy)
    {
        var entry = DictionaryData.ReadResource("idiom_list.tsv").Split('\n').Select(l => l.Split('\t'))
            .Single(f => f.Length == 3 && f[2] == function);
        var options = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;
        var written = new Regex(entry[0], options);
        var reference = new Regex(lazy, options);
        var texts = protection_texts.Append(Repeated("protection from", 12) + " and from x");
        foreach (string text in texts)
        {
            Match expected = reference.Match(text), found = written.Match(text);
            Assert.True(expected.Success == found.Success, $"{function} on \"{text}\"");
            Assert.True(expected.Value == found.Value, $"{function} on \"{text}\": \"{expected.Value}\" but \"{found.Value}\"");
            if (!expected.Success) continue;
            string Parts(Match m) => m.Index + ": " + string.Join(" | ", m.Groups.Cast<Group>().Skip(1).Select(g => g.Value));
            Assert.True(Parts(expected) == Parts(found), $"{function} on \"{text}\": {Parts(expected)} but {Parts(found)}");
        }
    }
}

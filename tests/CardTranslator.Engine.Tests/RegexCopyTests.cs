/*
 * Compares a RegexCopy with the Regex it was built from, then checks how TranslationContext.Own
 * hands out copies. Cases supplies expression, input and replacement; the theory builds the copy,
 * and Describe turns the matches of either one into strings that compare by value. The last test
 * passes one slot variable by ref through several contexts, so its calls depend on their order.
 */
using System.Text.RegularExpressions;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// Each context runs copies of the shared expressions: a copy must find every match, group and
/// replacement the expression itself finds, and a context must keep to its own copy.
/// </summary>
public partial class RegexCopyTests
{
    [GeneratedRegex(@"(?<name>[A-Z][a-z]+) (?<verb>deals|gains) (\d+)", RegexOptions.CultureInvariant)]
    private static partial Regex Generated();

    /// <summary>
    /// Unnamed groups are numbered before named ones, so in the first two rows $1 is the digits and
    /// the first match becomes deals:3:Quill. The draws row finds nothing, since without Multiline
    /// or Singleline the dot and the anchors do not get past the line feed, and both sides must
    /// leave that input unchanged. The x* row gives -a--b-.
    /// </summary>
    public static TheoryData<Regex, string, string> Cases() => new()
    {
        { new Regex(@"(?<name>[A-Z][a-z]+) (?<verb>deals|gains) (\d+)", RegexOptions.CultureInvariant), "Quill deals 3 damage; Bat gains 2 life.", "${verb}:$1:${name}" },
        { Generated(), "Quill deals 3 damage; Bat gains 2 life.", "${verb}:$1:${name}" },
        { new Regex(@"(?<7>target) (creature|player)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant), "TARGET Creature, target player", "[$7|$1]" }, // numbers given out of order
        { new Regex(@"^(?<left>.*?)(?<match>\bdraws?\b)(?<right>.*)$", RegexOptions.IgnoreCase), "You draw a card.\nEach player draws two.", "${right}<${match}>${left}" },
        { new Regex(@"x*"), "axxb", "-" },                                                  // empty matches
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_copy_matches_and_replaces_as_the_expression_does(Regex shared, string input, string replacement)
    {
        var copy = new RegexCopy(shared);

        Assert.Equal(Describe(shared, input), Describe(copy, input));
        Assert.Equal(shared.Replace(input, replacement), copy.Replace(input, replacement));
        Assert.Equal(shared.IsMatch(input), copy.IsMatch(input));
        Assert.Equal(shared.GetGroupNames(), copy.GetGroupNames());
        Assert.Equal(shared.GetGroupNumbers(), copy.GetGroupNumbers());
        Assert.Equal((shared.ToString(), shared.Options, shared.MatchTimeout), (copy.ToString(), copy.Options, copy.MatchTimeout));
    }

    private static List<string> Describe(Regex regex, string input)
    {
        var found = new List<string>();
        foreach (Match m in regex.Matches(input))
            foreach (var name in regex.GetGroupNames())
                found.Add($"{m.Index}:{name}={m.Groups[name].Success}/{m.Groups[name].Index}/{m.Groups[name].Value}");
        // EnumerateMatches yields just an index and a length for each match, without Match
        // objects, so it is compared as well as Matches.
        foreach (var place in regex.EnumerateMatches(input)) found.Add($"at {place.Index}+{place.Length}");
        return found;
    }

    [Fact]
    public void A_context_of_several_keeps_one_copy_of_each_expression_and_shares_none_with_another()
    {
        var shared = new Regex("a+");
        int slot = -1;
        var first = new TranslationContext { RunsOwnExpressions = true };
        var second = new TranslationContext { RunsOwnExpressions = true };

        Assert.Same(shared, new TranslationContext().Own(ref slot, shared)); // a context for one card runs the shared one
        var mine = first.Own(ref slot, shared);

        Assert.True(slot >= 0);
        Assert.Same(mine, first.Own(ref slot, shared));
        Assert.NotSame(shared, mine);
        // The slot is the same number for both contexts here, so the copies are kept per context
        // and not per slot alone.
        Assert.NotSame(mine, second.Own(ref slot, shared));
        Assert.Equal("b-b", mine.Replace("baab", "-"));
    }
}

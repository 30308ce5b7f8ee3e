using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The literals embedded at build time must be those the analysis finds now: a snapshot made from
/// other data or another analysis would let a pattern skip a text it matches.
/// </summary>
public class LiteralSnapshotTests
{
    [Fact]
    public void The_embedded_snapshot_holds_the_literals_of_every_pattern_as_the_analysis_finds_them()
    {
        Assert.True(LiteralSnapshot.Present, "the build embedded no literal snapshot");
        var problems = new List<string>();
        foreach (var pattern in LiteralSnapshot.Patterns())
        {
            string text = pattern.ToString();
            var expected = LiteralSnapshot.Sorted(RequiredLiterals.Find(text, pattern.IgnoreCase));
            var embedded = LiteralSnapshot.Find(text, pattern.IgnoreCase);
            if (embedded is null) problems.Add($"not in the snapshot: {text}");
            else if (!embedded.SequenceEqual(expected))
                problems.Add($"{text}\n  snapshot: {string.Join(" | ", embedded)}\n  analysis: {string.Join(" | ", expected)}");
            else if (Written(LiteralSnapshot.FindCondition(text, pattern.IgnoreCase)!) is var condition
                     && Written(RequiredLiterals.Condition(text, pattern.IgnoreCase) ?? []) is var worked_out && condition != worked_out)
                problems.Add($"{text}\n  snapshot's condition: {condition}\n  analysis: {worked_out}");
        }
        Assert.True(problems.Count == 0, $"{problems.Count} patterns disagree:\n" + string.Join("\n", problems.Take(5)));
    }

    private static string Written(string[][] condition) => string.Join(" & ", condition.Select(set => string.Join("|", set)));

    [Fact]
    public void A_pattern_the_snapshot_does_not_know_works_its_literals_out()
    {
        var made = new Pattern(@"\bquillfeather zqx\b", ignoreCase: true);
        Assert.Null(LiteralSnapshot.Find(made.ToString(), ignoreCase: true));
        Assert.Equal(["quillfeather zqx"], made.Required!);
        Assert.False(made.IsMatch(new(), "Quillfeather zqy"));
        Assert.True(made.IsMatch(new(), "a Quillfeather ZQX"));
        // Its condition too: both pieces, the first where the text starts.
        var anchored = new Pattern(@"^quillfeather .*zqx", ignoreCase: true);
        Assert.False(anchored.IsMatch(new(), "a Quillfeather zqx"));
        Assert.False(anchored.IsMatch(new(), "Quillfeather zqy"));
        Assert.True(anchored.IsMatch(new(), "Quillfeather and ZQX"));
    }
}

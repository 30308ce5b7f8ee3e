/*
 * Checks how MarkupRuns splits text with colour and size tags into styled runs, and how it strips
 * them for plain text. The private helper writes the parsed runs as one string, so each table row
 * can state its expected result in a readable form.
 */
using CardTranslator.App.Ui;

namespace CardTranslator.App.Tests;

public class MarkupTests
{
    // Each run as its colour and size (when set) and its text, runs separated by "|".
    private static string Runs(string markup) => string.Join("|", MarkupRuns.Parse(markup).Select(r =>
        (r.Rgba is uint c ? $"[#{c:X8}]" : "") + (r.Size is int n ? $"[{n}]" : "") + r.Text));

    /// <summary>
    /// Short colours double each digit and a missing alpha becomes FF: #800 gives 880000FF, #8008
    /// gives 88000088. Closing a nested colour brings back the outer one. An unreadable opening tag
    /// stays as text, yet its closing tag is dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=#800>赤</color>", "[#880000FF]赤")]
    [InlineData("<color=#0080ff>青</color>", "[#0080FFFF]青")]
    [InlineData("<color=#8008>半</color><color=#11223344>透</color>", "[#88000088]半|[#11223344]透")]
    [InlineData("<color=#444><size=24>(注)</size></color>", "[#444444FF][24](注)")]
    [InlineData("a<size=24>b</size>c", "a|[24]b|c")]
    [InlineData("x<color=#800>y</color>z", "x|[#880000FF]y|z")]
    [InlineData("+1/+1 and/or /n /c[red]", "+1/+1 and/or /n /c[red]")]
    [InlineData("<b>bold</b> <color=red>x</color>", "<b>bold</b> <color=red>x")]
    [InlineData("</color>x</size>", "x")]
    [InlineData("一\r\n二\r三\n", "一\n二\n三\n")]
    [InlineData("<color=#800>外<color=#0f0>内</color>外</color>", "[#880000FF]外|[#00FF00FF]内|[#880000FF]外")]
    [InlineData("<size=24>open to the end", "[24]open to the end")]
    [InlineData("", "")]
    public void Engine_mark_up_splits_into_styled_runs_and_anything_else_stays_text(string markup, string runs)
    {
        Assert.Equal(runs, Runs(markup));
    }

    /// <summary>
    /// Line ends are normalised here as well: each "\r\n" comes out as "\n".
    /// </summary>
    [Theory]
    [InlineData("<color=#800><size=24>Flying\r\n</size></color>飛行\r\n", "Flying\n飛行\n")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<size=abc>x</size>", "<size=abc>x")]
    public void Plain_text_shows_no_tags(string markup, string plain) => Assert.Equal(plain, MarkupRuns.PlainText(markup));
}

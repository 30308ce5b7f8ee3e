using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

/// <summary>
/// The display mark-up of translations: &lt;color=#RGB&gt; (also #RGBA, #RRGGBB and #RRGGBBAA)
/// closed by &lt;/color&gt;, and &lt;size=N&gt; closed by &lt;/size&gt;. Nothing else is a tag: a card's
/// own text that merely looks like one ("&lt;colorless&gt;", "&lt;size=80%&gt;") is text.
/// </summary>
public static partial class DisplayMarkup
{
    /// <summary>One tag: a colour (its digits in the group "hex"), a size (group "size") or a closing tag.</summary>
    [GeneratedRegex(@"<color=#(?<hex>[0-9A-Fa-f]{8}|[0-9A-Fa-f]{6}|[0-9A-Fa-f]{3,4})>|</color>|<size=(?<size>[0-9]{1,4})>|</size>", RegexOptions.CultureInvariant)]
    public static partial Regex Tag();

    /// <summary>The text without its tags: every other character stays, in place, line ends as they are.</summary>
    public static string StripTags(string? markup) =>
        string.IsNullOrEmpty(markup) ? "" : Tag().Replace(markup, "");
}

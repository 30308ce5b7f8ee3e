using System.Text;
using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

/// <summary>
/// A replacement text of the system's dialect, parsed once: <c>$1</c> to <c>$9</c> (exactly one
/// digit, so <c>$12</c> is group 1 followed by "2"), <c>${name}</c> for a named group, and every
/// other character copied as it stands. A group that took no part in the match gives "".
/// </summary>
internal sealed class ReplacementTemplate
{
    // Parsed when first used: most of the dictionary's templates are never used by a given run.
    // Threads that race parse the same segments.
    private Segment[]? parsed;
    private Segment[] segments => parsed ??= Parse(Text);

    // The text, made the first time it is needed from a data file's field between two fixed ends
    // when the template was given so (the dictionary's renderings: most are never used by a run).
    private string? text;
    private readonly FieldText field;
    private readonly string? prefix, suffix;

    public string Text => text ?? Compose();

    private string Compose()
    {
        var made = string.Concat(prefix, field.Decode(), suffix);
        return Interlocked.CompareExchange(ref text, made, null) ?? made;
    }

    public ReplacementTemplate(string text) => this.text = text;

    /// <summary>The template <paramref name="prefix"/>, then the field's text, then <paramref name="suffix"/>.</summary>
    internal ReplacementTemplate(FieldText field, string? prefix = null, string? suffix = null)
    {
        this.field = field;
        this.prefix = prefix;
        this.suffix = suffix;
    }

    public string Expand(Match match)
    {
        if (segments.Length == 1 && segments[0].Literal is { } only) return only;
        var sb = new StringBuilder();
        foreach (var s in segments)
        {
            if (s.Literal is not null) sb.Append(s.Literal);
            else if (s.GroupName is not null) sb.Append(match.Groups[s.GroupName].Value);
            else sb.Append(match.Groups[s.GroupNumber].Value);
        }
        return sb.ToString();
    }

    // The template in the replacement syntax of the regular-expression library, for the last two
    // expressions it was used with (a pattern's interpreted form and its generated copy).
    private sealed record ForRegex(Regex Regex, string Replacement);
    private ForRegex? last, before_last;

    /// <summary>
    /// The template written for <see cref="Regex.Replace(string, string)"/> of <paramref name="regex"/>,
    /// which then gives what <see cref="Expand"/> gives for every match: each dollar sign of the
    /// text doubled, each group it refers to as <c>${n}</c> or <c>${name}</c>, and a group the
    /// expression lacks (which reads as "") left out.
    /// </summary>
    public string ReplacementFor(Regex regex)
    {
        if (last is { } a && ReferenceEquals(a.Regex, regex)) return a.Replacement;
        if (before_last is { } b && ReferenceEquals(b.Regex, regex)) return b.Replacement;
        var sb = new StringBuilder();
        foreach (var s in segments)
        {
            if (s.Literal is not null) sb.Append(s.Literal.Replace("$", "$$"));
            else if (s.GroupName is not null)
            {
                if (regex.GroupNumberFromName(s.GroupName) >= 0) sb.Append("${").Append(s.GroupName).Append('}');
            }
            else if (regex.GroupNameFromNumber(s.GroupNumber).Length > 0) sb.Append("${").Append(s.GroupNumber).Append('}');
        }
        var made = new ForRegex(regex, sb.ToString());
        before_last = last;
        last = made;
        return made.Replacement;
    }

    /// <summary>Group numbers and names the template refers to, for checking it against its pattern.</summary>
    public IEnumerable<string> GroupReferences()
    {
        foreach (var s in segments)
        {
            if (s.GroupName is not null) yield return s.GroupName;
            else if (s.Literal is null) yield return s.GroupNumber.ToString();
        }
    }

    private readonly record struct Segment(string? Literal, int GroupNumber, string? GroupName);

    private static Segment[] Parse(string text)
    {
        if (!text.Contains('$')) return [new Segment(text, 0, null)];
        var result = new List<Segment>();
        var literal = new StringBuilder();
        void Flush()
        {
            if (literal.Length > 0) result.Add(new Segment(literal.ToString(), 0, null));
            literal.Clear();
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '$' && i + 1 < text.Length)
            {
                char next = text[i + 1];
                if (next >= '1' && next <= '9')
                {
                    Flush();
                    result.Add(new Segment(null, next - '0', null));
                    i++;
                    continue;
                }
                if (next == '{')
                {
                    int close = text.IndexOf('}', i + 2);
                    if (close > i + 2 && IsGroupName(text.AsSpan(i + 2, close - i - 2)))
                    {
                        Flush();
                        result.Add(new Segment(null, 0, text.Substring(i + 2, close - i - 2)));
                        i = close;
                        continue;
                    }
                }
            }
            literal.Append(c);
        }
        Flush();
        if (result.Count == 0) result.Add(new Segment("", 0, null));
        return result.ToArray();
    }

    private static bool IsGroupName(ReadOnlySpan<char> name)
    {
        foreach (char c in name)
            if (!char.IsLetterOrDigit(c) && c != '_') return false;
        return true;
    }
}

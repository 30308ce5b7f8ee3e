using System.Text;
using System.Text.RegularExpressions;

namespace CardTranslator.Ocr;

/// <summary>
/// Tidies recognised text before it is translated: single-character noise standing apart at the
/// start or end of a line is removed (the letters a and x and digits are kept, they are real words
/// and numbers of rules text), lines of three characters or fewer are dropped, long lines (26
/// characters or more) are joined to the next with a space unless an empty line (the end of a
/// paragraph) follows them (a line that goes on in lower case after one that ends no sentence
/// continues the paragraph, whatever the engine took it for), and every sentence ends a line. A
/// sentence keeps its reminder text and its quotation: no line breaks inside parentheses or
/// quotation marks, a closing parenthesis or quotation mark stays with its full stop, and reminder
/// text stays with the sentence before it.
/// Shared by the camera screen and the command line.
/// </summary>
public static class OcrTextCleanup
{
    /// <summary>At the start of a line, one character other than a, x or a digit, then a space.</summary>
    public static readonly Regex bol_check = new("^[^ax0123456789] ", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>A space, then at the end of the line one character other than a, x or a digit.</summary>
    public static readonly Regex eol_check = new(" [^ax0123456789]$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private const int SOURCE_CAPACITY = 1024;
    private const int SHORT_LINE_MAX = 3;
    private const int JOIN_LINE_MIN = 26;
    private const string LINE_END = "\r\n";

    /// <summary>The cleaned-up text of <paramref name="ocr_source"/>; empty for null or empty input.</summary>
    public static string CleanUp(string? ocr_source)
    {
        if (string.IsNullOrEmpty(ocr_source)) return "";
        var source = new StringBuilder(SOURCE_CAPACITY);
        bool paragraphEnd = false;
        // A CR LF is one line end, not a line end and an empty line.
        foreach (string rawLine in ocr_source.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n'))
        {
            if (rawLine.Trim().Length == 0)
            {
                paragraphEnd = source.Length > 0;
                continue;
            }
            string line = CleanLine(rawLine);
            if (line.Length <= SHORT_LINE_MAX) continue;
            // The end of a paragraph: the long line before it is not joined to the next one. The
            // engine also parts a paragraph after a short wrapped line; a line that goes on in
            // lower case after one that ends no sentence is the same paragraph.
            if (paragraphEnd && !(char.IsLower(line[0]) && !EndsClause(source))) EndParagraph(source);
            paragraphEnd = false;
            source.Append(line).Append(line.Length >= JOIN_LINE_MIN ? " " : LINE_END);
        }
        if (paragraphEnd) EndParagraph(source);
        return EndSentences(source.ToString());
    }

    /// <summary>One line trimmed and stripped of its stray leading and trailing characters.</summary>
    public static string CleanLine(string line)
    {
        line = line.Trim();
        // Each pass removes one character and its space; repeat while noise remains.
        while (bol_check.IsMatch(line)) line = bol_check.Replace(line, "", 1);
        while (eol_check.IsMatch(line)) line = eol_check.Replace(line, "", 1);
        return line;
    }

    /// <summary>
    /// Breaks the line after every full stop that ends a sentence outside parentheses and quotation
    /// marks, after any closing marks that follow it, unless reminder text in parentheses follows.
    /// </summary>
    internal static string EndSentences(string text)
    {
        var result = new StringBuilder(text.Length + 64);
        int depth = 0;
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            result.Append(c);
            // A misread parenthesis or quotation mark upsets at most the line it stands on.
            if (c == '\n') (depth, quoted) = (0, false);
            else if (c == '(') depth++;
            else if (c == ')' && depth > 0) depth--;
            else if (c == '"' || c == '\u201C' || c == '\u201D') quoted = c == '\u201C' || (c == '"' && !quoted);
            if (c is not ('.' or ')' or '"' or '\u201D') || depth > 0 || quoted || !EndsSentence(text, i)) continue;

            int next = i + 1;
            while (next < text.Length && text[next] is ' ' or '\t') next++;
            bool atLineEnd = next >= text.Length || text[next] is '\r' or '\n';
            if (atLineEnd || text[next] == '(') continue;
            result.Append(LINE_END);
            i = next - 1;
        }
        return result.ToString();
    }

    /// <summary>True when the character at <paramref name="i"/> closes a sentence: a full stop, or the closing marks right after one, with a space or the end after it.</summary>
    private static bool EndsSentence(string text, int i)
    {
        if (i + 1 < text.Length && !char.IsWhiteSpace(text[i + 1])) return false;
        int k = i;
        while (k >= 0 && text[k] is ')' or '"' or '\u201D') k--;
        return k >= 0 && text[k] == '.';
    }

    private static void EndParagraph(StringBuilder source)
    {
        if (source[^1] == ' ') source.Length--;
        if (!EndsWithLineEnd(source)) source.Append(LINE_END);
    }

    /// <summary>True when the text so far ends a sentence, an ability cost or a quotation.</summary>
    private static bool EndsClause(StringBuilder text)
    {
        int end = text.Length - 1;
        while (end >= 0 && char.IsWhiteSpace(text[end])) end--;
        return end < 0 || text[end] is '.' or ':' or ')' or '"' or '\u201D';
    }

    private static bool EndsWithLineEnd(StringBuilder text) =>
        text.Length >= LINE_END.Length && text[^1] == '\n' && text[^2] == '\r';
}

using System.Text;

namespace CardTranslator.Engine.Tests.Corpus;

/// <summary>
/// An English phrase written from a dictionary key, as a card would spell what the key looks for:
/// each alternation takes its first branch that says something, each optional or repeated part
/// appears once, a wildcard becomes a word, look-arounds and anchors give nothing. The phrase need
/// not match its key exactly; it only has to carry the key's words, so that repeating it makes the
/// key, and the keys like it, meet many candidate places at once.
/// </summary>
internal static class KeyExample
{
    private const string WILDCARD_WORD = "creature";

    public static string Of(string key)
    {
        int pos = 0;
        string text = Alternation(key, ref pos);
        return string.Join(' ', text.Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    private static string Alternation(string key, ref int pos)
    {
        var branches = new List<string> { Sequence(key, ref pos) };
        while (pos < key.Length && key[pos] == '|')
        {
            pos++;
            branches.Add(Sequence(key, ref pos));
        }
        return branches.FirstOrDefault(b => b.Trim().Length > 0) ?? "";
    }

    private static string Sequence(string key, ref int pos)
    {
        var text = new StringBuilder();
        while (pos < key.Length && key[pos] != '|' && key[pos] != ')')
        {
            string atom = Atom(key, ref pos, out bool wildcard);
            // A quantifier after the atom: the atom once (a wildcard as a word); a lazy or
            // possessive mark belongs to the quantifier.
            if (pos < key.Length && key[pos] is '*' or '+' or '?' or '{')
            {
                if (key[pos] == '{') pos = Math.Max(pos, key.IndexOf('}', pos));
                pos++;
                if (pos < key.Length && key[pos] is '?' or '+') pos++;
                if (wildcard) atom = " " + WILDCARD_WORD + " ";
            }
            text.Append(atom);
        }
        return text.ToString();
    }

    private static string Atom(string key, ref int pos, out bool wildcard)
    {
        wildcard = false;
        char c = key[pos];
        switch (c)
        {
            case '(':
                pos++;
                bool silent = false;
                if (pos < key.Length && key[pos] == '?')
                {
                    // (?: and (?<name> are groups; look-arounds and the rest say nothing.
                    if (key[pos + 1] == ':') pos += 2;
                    else if (key[pos + 1] == '<' && key[pos + 2] is not ('=' or '!')) pos = key.IndexOf('>', pos) + 1;
                    else
                    {
                        silent = true;
                        pos += key[pos + 1] == '<' ? 3 : 2;
                    }
                }
                string inner = Alternation(key, ref pos);
                if (pos < key.Length && key[pos] == ')') pos++;
                return silent ? "" : inner;
            case '[':
                wildcard = true;
                return ClassMember(key, ref pos);
            case '\\':
                pos += 2;
                char e = key[pos - 1];
                switch (e)
                {
                    case 'b' or 'B' or 'A' or 'z' or 'Z' or 'G':
                        return "";
                    case 'd':
                        wildcard = true;
                        return "2";
                    case 'w':
                        wildcard = true;
                        return "a";
                    case 's':
                        return " ";
                    case 'u':
                        pos += 4;
                        return ((char)Convert.ToInt32(key.Substring(pos - 4, 4), 16)).ToString();
                    default:
                        return e.ToString();
                }
            case '.':
                pos++;
                wildcard = true;
                return WILDCARD_WORD;
            case '^' or '$':
                pos++;
                return "";
            default:
                pos++;
                return c.ToString();
        }
    }

    // A character the class takes: its first member, or for a negated class a letter it allows.
    private static string ClassMember(string key, ref int pos)
    {
        int start = pos + 1;
        bool negated = start < key.Length && key[start] == '^';
        if (negated) start++;
        int end = start + 1;
        while (end < key.Length && key[end] != ']')
        {
            if (key[end] == '\\') end++;
            end++;
        }
        string members = key[start..Math.Min(end, key.Length)];
        pos = Math.Min(end + 1, key.Length);
        if (negated) return "x";
        if (members.StartsWith("\\u", StringComparison.Ordinal) && members.Length >= 6)
            return ((char)Convert.ToInt32(members.Substring(2, 4), 16)).ToString();
        if (members.StartsWith('\\') && members.Length > 1)
            return members[1] switch { 'd' => "2", 'w' => "a", 's' => " ", _ => members[1].ToString() };
        return members.Length > 0 ? members[0].ToString() : "x";
    }
}

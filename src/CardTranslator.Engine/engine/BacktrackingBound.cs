namespace CardTranslator.Engine;

/// <summary>
/// Tells from a pattern's text whether one call can take more than time in proportion to the
/// square of its text. An expression with at most one unbounded repetition, and no repetition of
/// a group that itself repeats or branches, tries each start once and each length of its one
/// loop once per start (times the few ways its optional parts and alternatives can go); on the
/// longest line the engine translates that is a few milliseconds.
/// Only the others need the last-resort time limit, whose upkeep costs every call. The analysis
/// errs on the side of the limit: what it does not understand counts as unbounded.
/// </summary>
internal static class BacktrackingBound
{
    /// <summary>True when the pattern's worst case is at most quadratic in the length of its text.</summary>
    public static bool AtMostQuadratic(string pattern)
    {
        const int MAX_BRANCHES = 8;
        int unbounded = 0;
        int branches = 0; // optional parts and alternatives, each of which may double the tries
        // For each open group: whether its body so far holds a repetition or an alternation.
        var complex = new Stack<bool>();
        bool last_atom_complex = false; // the atom just closed (a group) repeats or branches inside
        bool last_atom_exists = false;
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            switch (c)
            {
                case '\\':
                    if (i + 1 >= pattern.Length) return false;
                    char e = pattern[i + 1];
                    if (char.IsDigit(e) || e == 'k') return false; // back-references
                    i += e switch
                    {
                        'u' => 5,
                        'x' => 3,
                        'p' or 'P' => Math.Max(1, pattern.IndexOf('}', i) - i),
                        _ => 1,
                    };
                    last_atom_exists = true;
                    last_atom_complex = false;
                    break;
                case '[':
                    int close = ClassEnd(pattern, i);
                    if (close < 0) return false;
                    i = close;
                    last_atom_exists = true;
                    last_atom_complex = false;
                    break;
                case '(':
                    complex.Push(false);
                    last_atom_exists = false;
                    break;
                case ')':
                    if (complex.Count == 0) return false;
                    last_atom_complex = complex.Pop();
                    last_atom_exists = true;
                    if (last_atom_complex && complex.Count > 0) MarkComplex(complex);
                    break;
                case '|':
                    branches++;
                    if (complex.Count > 0) MarkComplex(complex);
                    last_atom_exists = false;
                    break;
                case '*':
                case '+':
                case '?':
                case '{':
                    if (!last_atom_exists) break; // "(?", "*?" and the like: part of the syntax
                    bool bounded_once = c == '?';
                    if (c == '{')
                    {
                        int end = pattern.IndexOf('}', i);
                        if (end < 0) return false;
                        var body = pattern.AsSpan(i + 1, end - i - 1);
                        int comma = body.IndexOf(',');
                        if (comma >= 0 && comma == body.Length - 1) unbounded++;
                        i = end;
                    }
                    else if (c != '?') unbounded++;
                    else branches++;
                    if (last_atom_complex && !bounded_once) return false;
                    if (complex.Count > 0) MarkComplex(complex);
                    // A lazy or possessive mark after the quantifier belongs to it.
                    if (i + 1 < pattern.Length && pattern[i + 1] is '?' or '+') i++;
                    last_atom_exists = false;
                    break;
                default:
                    last_atom_exists = true;
                    last_atom_complex = false;
                    break;
            }
            if (unbounded > 1 || (unbounded == 1 && branches > MAX_BRANCHES)) return false;
        }
        return complex.Count == 0;
    }

    private static void MarkComplex(Stack<bool> complex)
    {
        complex.Pop();
        complex.Push(true);
    }

    // The index of the ']' that closes the class opening at start, or -1.
    private static int ClassEnd(string pattern, int start)
    {
        int i = start + 1;
        if (i < pattern.Length && pattern[i] == '^') i++;
        if (i < pattern.Length && pattern[i] == ']') i++; // a leading ']' is a member
        for (; i < pattern.Length; i++)
        {
            if (pattern[i] == '\\') i++;
            else if (pattern[i] == '[') return -1; // class subtraction: beyond this analysis
            else if (pattern[i] == ']') return i;
        }
        return -1;
    }
}

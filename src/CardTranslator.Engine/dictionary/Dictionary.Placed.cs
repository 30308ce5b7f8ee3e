using System.Runtime.CompilerServices;

namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>
    /// An entry of one of the project's own lists of verbs, preps, triggers or units, and the
    /// entry of the given list that it stands just before in the walk of that list. Order decides
    /// in these lists as in the others (the verb search takes the last verb that matches, the
    /// prep walks translate the first phrase they find), so an own entry names its place.
    /// </summary>
    public sealed class Placed<T>
    {
        public readonly T entry;

        /// <summary>Where it runs, as written: the list's name and the key of the entry it precedes.</summary>
        public readonly string runs_before;

        /// <summary>The list it belongs to.</summary>
        public readonly string host;

        /// <summary>The key of the given list's entry that this one stands just before.</summary>
        public readonly string anchor;

        public Placed(T entry, string runs_before, string host)
        {
            this.entry = entry;
            this.runs_before = runs_before;
            this.host = host;
            string prefix = host + " ";
            if (!runs_before.StartsWith(prefix, StringComparison.Ordinal) || runs_before.Length == prefix.Length)
                throw new ArgumentException($"runs_before must be \"{host}\" and the key of one of its entries, not \"{runs_before}\"");
            anchor = runs_before[prefix.Length..];
        }
    }

    // The keys as their data files write them, read back from the patterns built around them
    // (verbs, triggers and units keep no key of their own; a pattern written around its key gives it back).

    /// <summary>The key of a verb, as written in its data file.</summary>
    internal static string KeyOf(Verb verb) => verb.pattern.KeyIn(left_match_right) ?? KeyInside(verb.pattern);

    /// <summary>The key of a trigger, as written in its data file.</summary>
    internal static string KeyOf(Trigger trigger) => KeyInside(trigger.pattern);

    /// <summary>The noun of a unit, as written in its data file.</summary>
    [SkipLocalsInit]
    internal static string KeyOf(Unit unit)
    {
        // The key itself unless it holds what ends it in the pattern; else read from the text
        // composed on the stack (the pattern need not make it for this).
        if (unit.pattern3.KeyIn(Unit.number_after) is { Length: > 0 } key && !key.Contains(')')) return key;
        Span<char> buffer = stackalloc char[512];
        var noun = unit.pattern3.TextIn(buffer);
        int end = noun.IndexOf(") *([^{]?)", StringComparison.Ordinal);
        return end > 1 ? new string(noun[1..end]) : noun.ToString();
    }

    // The key inside a left-match-right or anchored pattern.
    [SkipLocalsInit]
    private static string KeyInside(Pattern pattern)
    {
        Span<char> buffer = stackalloc char[512];
        var text = pattern.TextIn(buffer);
        int open = text.IndexOf("(?<match>", StringComparison.Ordinal);
        int close = text.LastIndexOf(")\\b(?<right>", StringComparison.Ordinal);
        if (close < 0) close = text.LastIndexOf(")\\b", StringComparison.Ordinal);
        return open >= 0 && close > open ? new string(text[(open + "(?<match>".Length)..close]) : text.ToString();
    }
}

namespace CardTranslator.Engine;

/// <summary>
/// Bounds the matching work of one translated line, in units that do not depend on the machine:
/// every pattern call costs the length of its text plus one. A call that a shortcut answers
/// without searching (a missing literal, an entry a list index passes over) costs what it costs
/// when the pattern runs as written, so the reference and fast forms count the same work, reach
/// an allowance at the same call and give the same output either way.
/// <para>
/// Once the allowance of a line is spent, every pattern reports no match until the line ends, and
/// the rest of the line comes back as it stood. Each thread has its own allowance.
/// </para>
/// </summary>
internal static class WorkAllowance
{
    // Units left in the allowance of this thread; meaningful only while one is granted.
    [ThreadStatic] private static long left;
    [ThreadStatic] private static bool granted;

    // Set when the allowance of the current line ran out (or a match ran out of time).
    [ThreadStatic] private static bool spent;

    // Set when the current line reached any limit (and has been counted).
    [ThreadStatic] private static bool limited;

    private static int lines_cut_short;
    [ThreadStatic] private static int lines_cut_short_here;

    // The largest share of its allowance a line of this thread has used, for measuring the margin.
    [ThreadStatic] private static double largest_share;
    [ThreadStatic] private static long units_granted;
    [ThreadStatic] private static long last_used;

    /// <summary>The units the last line translated on this thread used.</summary>
    public static long LastUsed => last_used;

    /// <summary>How many lines, in this process, came back partly untranslated because a limit was reached.</summary>
    public static int LinesCutShort => Volatile.Read(ref lines_cut_short);

    /// <summary>As <see cref="LinesCutShort"/>, for the lines translated on the calling thread.</summary>
    public static int LinesCutShortOnThisThread => lines_cut_short_here;

    /// <summary>The largest share of its allowance that a line translated on this thread has used (1 or more: cut short).</summary>
    public static double LargestShareUsed => largest_share;

    public static void ResetLargestShareUsed() => largest_share = 0;

    /// <summary>Whether the allowance of the line being translated on this thread has run out.</summary>
    public static bool Spent => spent;

    /// <summary>
    /// Grants <paramref name="units"/> of work until the returned scope is disposed. Grants do not
    /// nest: inside one, a further grant keeps the outer allowance.
    /// </summary>
    public static Scope Grant(long units) => new(units);

    /// <summary>Charges one pattern call on a text of <paramref name="length"/>; false once the allowance is spent.</summary>
    public static bool Charge(int length)
    {
        if (!granted) return true;
        if (spent) return false;
        left -= length + 1L;
        if (left >= 0) return true;
        SpendAll();
        return false;
    }

    /// <summary>
    /// Charges <paramref name="units"/> of work for a step whose cost grows faster than its text;
    /// false once the allowance is spent.
    /// </summary>
    public static bool ChargeUnits(long units)
    {
        if (!granted) return true;
        if (spent) return false;
        left -= units;
        if (left >= 0) return true;
        SpendAll();
        return false;
    }

    /// <summary>Whether <paramref name="units"/> more can be charged without spending the allowance.</summary>
    public static bool CanAfford(long units) => !granted || (!spent && left >= units);

    /// <summary>Charges <paramref name="calls"/> pattern calls on a text of <paramref name="length"/> each.</summary>
    public static void Charge(int calls, int length)
    {
        if (!granted || spent || calls == 0) return;
        left -= calls * (length + 1L);
        if (left < 0) SpendAll();
    }

    /// <summary>Ends the current allowance at once: what is left of the line stays as it is.</summary>
    public static void SpendAll()
    {
        if (!granted || spent) return;
        spent = true;
        MarkLimited();
    }

    /// <summary>
    /// Records that a piece of the current line is left as it stands because it reached one of the
    /// engine's bounds (nesting, rounds), while the rest of the line goes on.
    /// </summary>
    public static void MarkLimited()
    {
        if (!granted || limited) return;
        limited = true;
        CountLineCutShort();
    }

    /// <summary>Counts a line that is not translated as a whole (one longer than any card).</summary>
    public static void CountLineCutShort()
    {
        lines_cut_short_here++;
        Interlocked.Increment(ref lines_cut_short);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly bool owner;

        internal Scope(long units)
        {
            owner = !granted;
            if (!owner) return;
            granted = true;
            spent = false;
            limited = false;
            left = units;
            units_granted = units;
        }

        public void Dispose()
        {
            if (!owner) return;
            last_used = units_granted - left;
            double share = spent ? 1 : (double)(units_granted - left) / Math.Max(1, units_granted);
            if (share > largest_share) largest_share = share;
            granted = false;
            spent = false;
            limited = false;
        }
    }
}

namespace CardTranslator.Engine;

/// <summary>
/// Bounds the matching work of one translated line, in units that do not depend on the machine:
/// every pattern call costs the length of its text plus one. A call that a shortcut answers
/// without searching (a missing literal, an entry a list index passes over) costs what it costs
/// when the pattern runs as written, so the reference and fast forms count the same work, reach
/// an allowance at the same call and give the same output either way.
/// <para>
/// Once the allowance of a line is spent, every pattern reports no match until the line ends, and
/// the rest of the line comes back as it stood. Each translation context has its own allowance.
/// </para>
/// </summary>
internal sealed class WorkAllowance
{
    // Units left in the allowance; meaningful only while one is granted.
    private long left;
    private bool granted;

    // Set when the allowance of the current line ran out.
    private bool spent;

    // Set when the current line reached any limit (and has been counted).
    private bool limited;

    private static int lines_cut_short_in_process;
    private int lines_cut_short;

    // The largest share of its allowance a line has used, for measuring the margin.
    private double largest_share;
    private long units_granted;
    private long last_used;

    /// <summary>The units the last line used.</summary>
    public long LastUsed => last_used;

    /// <summary>How many lines, in this process, came back partly untranslated because a limit was reached.</summary>
    public static int LinesCutShortInProcess => Volatile.Read(ref lines_cut_short_in_process);

    /// <summary>As <see cref="LinesCutShortInProcess"/>, for the lines of this allowance's context.</summary>
    public int LinesCutShort => lines_cut_short;

    /// <summary>The largest share of its allowance that a line has used (1 or more: cut short).</summary>
    public double LargestShareUsed => largest_share;

    public void ResetLargestShareUsed() => largest_share = 0;

    /// <summary>Whether the allowance of the line being translated has run out.</summary>
    public bool Spent => spent;

    /// <summary>
    /// Grants <paramref name="units"/> of work until the returned scope is disposed. Grants do not
    /// nest: inside one, a further grant keeps the outer allowance.
    /// </summary>
    public Scope Grant(long units) => new(this, units);

    /// <summary>Charges one pattern call on a text of <paramref name="length"/>; false once the allowance is spent.</summary>
    public bool Charge(int length)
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
    public bool ChargeUnits(long units)
    {
        if (!granted) return true;
        if (spent) return false;
        left -= units;
        if (left >= 0) return true;
        SpendAll();
        return false;
    }

    /// <summary>Whether <paramref name="units"/> more can be charged without spending the allowance.</summary>
    public bool CanAfford(long units) => !granted || (!spent && left >= units);

    /// <summary>Charges <paramref name="calls"/> pattern calls on a text of <paramref name="length"/> each.</summary>
    public void Charge(int calls, int length)
    {
        if (!granted || spent || calls == 0) return;
        left -= calls * (length + 1L);
        if (left < 0) SpendAll();
    }

    /// <summary>Ends the current allowance at once: what is left of the line stays as it is.</summary>
    public void SpendAll()
    {
        if (!granted || spent) return;
        spent = true;
        MarkLimited();
    }

    /// <summary>
    /// Records that a piece of the current line is left as it stands because it reached one of the
    /// engine's bounds (nesting, rounds), while the rest of the line goes on.
    /// </summary>
    public void MarkLimited()
    {
        if (!granted || limited) return;
        limited = true;
        CountLineCutShort();
    }

    /// <summary>Counts a line that is not translated as a whole (one longer than any card).</summary>
    public void CountLineCutShort()
    {
        lines_cut_short++;
        Interlocked.Increment(ref lines_cut_short_in_process);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly WorkAllowance? owner;

        internal Scope(WorkAllowance allowance, long units)
        {
            if (allowance.granted) return;
            owner = allowance;
            allowance.granted = true;
            allowance.spent = false;
            allowance.limited = false;
            allowance.left = units;
            allowance.units_granted = units;
        }

        public void Dispose()
        {
            if (owner is not { } a) return;
            a.last_used = a.units_granted - a.left;
            double share = a.spent ? 1 : (double)(a.units_granted - a.left) / Math.Max(1, a.units_granted);
            if (share > a.largest_share) a.largest_share = share;
            a.granted = false;
            a.spent = false;
            a.limited = false;
        }
    }
}

namespace CardTranslator.Engine;

/// <summary>
/// The patterns of one dictionary list, indexed by the literals each requires, so that a pass
/// can skip at once every entry that cannot match the text at hand instead of trying each one.
/// Skipping only entries that could not have matched leaves every result as it was; the work an
/// entry passed over would have cost is charged all the same (<see cref="WorkAllowance"/>).
/// </summary>
internal sealed class PatternSet
{
    private readonly int count;
    private readonly bool ignore_case;
    private readonly bool[] always;          // entries without required literals
    private readonly bool[] never;           // entries the walk leaves out in either form
    private readonly int[][] entries_of;     // literal -> entries that need it (one of theirs)
    private readonly LiteralIndex literals;

    /// <param name="patterns">The patterns of the list, in list order.</param>
    /// <param name="leave_out">Entries the walk never visits, in the reference form too.</param>
    public PatternSet(IReadOnlyList<Pattern> patterns, Func<int, bool>? leave_out = null)
    {
        count = patterns.Count;
        ignore_case = patterns.Count == 0 || patterns[0].IgnoreCase;
        always = new bool[count];
        never = LeaveOut(count, leave_out);
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var users = new List<List<int>>();
        for (int i = 0; i < count; i++)
        {
            if (patterns[i].IgnoreCase != ignore_case) throw new ArgumentException("a pattern set needs one option set");
            var required = patterns[i].Required;
            if (required is null)
            {
                always[i] = true;
                continue;
            }
            foreach (var literal in required)
            {
                if (!ids.TryGetValue(literal, out int id))
                {
                    id = ids.Count;
                    ids[literal] = id;
                    users.Add([]);
                }
                users[id].Add(i);
            }
        }
        entries_of = users.Select(u => u.ToArray()).ToArray();
        literals = new LiteralIndex(ids.OrderBy(kv => kv.Value).Select(kv => kv.Key).ToList());
    }

    private static bool[] LeaveOut(int count, Func<int, bool>? leave_out)
    {
        var never = new bool[count];
        if (leave_out is not null)
            for (int i = 0; i < count; i++) never[i] = leave_out(i);
        return never;
    }

    /// <summary>A set that rules nothing out, for lists built on the spot.</summary>
    public static PatternSet Unindexed(int count, Func<int, bool>? leave_out = null) => new(count, leave_out);

    private PatternSet(int count, Func<int, bool>? leave_out)
    {
        this.count = count;
        always = Enumerable.Repeat(true, count).ToArray();
        never = LeaveOut(count, leave_out);
        entries_of = [];
        literals = new LiteralIndex([]);
    }

    /// <summary>Walks the entries in list order, passing over those that cannot match the text.</summary>
    public Scan Start(string text) => new(this, text);

    private bool[] Candidates(string text)
    {
        var candidates = (bool[])always.Clone();
        var present = new bool[literals.Count];
        literals.MarkPresent(ignore_case ? RequiredLiterals.FoldCached(text) : text, present);
        for (int id = 0; id < present.Length; id++)
            if (present[id])
                foreach (int entry in entries_of[id]) candidates[entry] = true;
        return candidates;
    }

    /// <summary>
    /// A walk over the entries. When the text changes, <see cref="Retarget"/> makes the rest of
    /// the walk see the new text; when it only shrinks to a piece of itself, no retarget is
    /// needed (what a piece holds, the whole held too).
    /// </summary>
    public sealed class Scan
    {
        private readonly PatternSet set;
        private bool[]? candidates;
        private int index = -1;

        internal Scan(PatternSet set, string text)
        {
            this.set = set;
            Retarget(text);
        }

        public void Retarget(string text) => candidates = Pattern.Optimized ? set.Candidates(text) : null;

        /// <summary>
        /// Moves to the next entry that may match <paramref name="text"/> (the walk's text as it
        /// stands now); false at the end of the list. Each entry passed over is charged as the one
        /// pattern call it would have cost.
        /// </summary>
        public bool Next(string text, out int entry)
        {
            int passed = 0;
            while (++index < set.count)
            {
                if (set.never[index]) continue;
                if (candidates is null || candidates[index])
                {
                    WorkAllowance.Charge(passed, text.Length);
                    entry = index;
                    return true;
                }
                passed++;
            }
            WorkAllowance.Charge(passed, text.Length);
            entry = -1;
            return false;
        }
    }
}

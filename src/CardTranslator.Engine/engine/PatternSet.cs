using System.Numerics;

namespace CardTranslator.Engine;

/// <summary>
/// The patterns of one dictionary list, indexed by the literals each requires, so that a pass
/// can skip at once every entry that cannot match the text at hand instead of trying each one.
/// Skipping only entries that could not have matched leaves every result as it was; the work an
/// entry passed over would have cost is charged all the same (<see cref="WorkAllowance"/>).
/// Built once, read by any number of threads.
/// </summary>
internal sealed class PatternSet
{
    private readonly int count;
    private readonly bool ignore_case;
    private readonly ulong[] always;         // bit per entry: it has no required literals
    private readonly int[] visited_before;   // entries before i the walk visits (none left out)
    private readonly int[] next_visited;     // first entry at or after i the walk visits
    private readonly int[][] entries_of;     // literal -> entries that need it (one of theirs)
    private readonly LiteralIndex literals;

    /// <param name="patterns">The patterns of the list, in list order.</param>
    /// <param name="shared">Indexes already built for other lists, one of which serves when its literals are these.</param>
    /// <param name="leave_out">Entries the walk never visits, in the reference form too.</param>
    public PatternSet(IReadOnlyList<Pattern> patterns, LiteralIndex.Cache? shared = null, Func<int, bool>? leave_out = null)
    {
        count = patterns.Count;
        ignore_case = patterns.Count == 0 || patterns[0].IgnoreCase;
        always = new ulong[Words(count)];
        (visited_before, next_visited) = Visits(count, leave_out);
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var users = new List<List<int>>();
        for (int i = 0; i < count; i++)
        {
            if (patterns[i].IgnoreCase != ignore_case) throw new ArgumentException("a pattern set needs one option set");
            if (leave_out?.Invoke(i) == true) continue;
            var required = patterns[i].Required;
            if (required is null)
            {
                always[i >> 6] |= 1UL << i;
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
        var ordered = ids.OrderBy(kv => kv.Value).Select(kv => kv.Key).ToList();
        literals = ids.Count == 0 ? LiteralIndex.None : shared?.Get(ordered) ?? new LiteralIndex(ordered);
    }

    private static int Words(int count) => (count + 63) >> 6;

    private static (int[] before, int[] next) Visits(int count, Func<int, bool>? leave_out)
    {
        var before = new int[count + 1];
        var next = new int[count + 1];
        for (int i = 0; i < count; i++) before[i + 1] = before[i] + (leave_out?.Invoke(i) == true ? 0 : 1);
        next[count] = count;
        for (int i = count - 1; i >= 0; i--) next[i] = leave_out?.Invoke(i) == true ? next[i + 1] : i;
        return (before, next);
    }

    /// <summary>A set that rules nothing out, for lists built on the spot.</summary>
    public static PatternSet Unindexed(int count, Func<int, bool>? leave_out = null) => new(count, leave_out);

    private PatternSet(int count, Func<int, bool>? leave_out)
    {
        this.count = count;
        always = new ulong[Words(count)];
        for (int i = 0; i < count; i++)
            if (leave_out?.Invoke(i) != true) always[i >> 6] |= 1UL << i;
        (visited_before, next_visited) = Visits(count, leave_out);
        entries_of = [];
        literals = LiteralIndex.None;
    }

    /// <summary>
    /// Walks the entries in list order, passing over those that cannot match the text. The walk
    /// is the context's until disposed (<c>using var scan = ...</c>), when it goes back to it for
    /// the next walk.
    /// </summary>
    /// <param name="follows_changes">
    /// Whether the walk will see the text change (<see cref="Scan.Retarget"/>): it then keeps where
    /// each literal was found, so that a change is looked at only where it was made.
    /// </param>
    public Scan Start(TranslationContext context, string text, bool follows_changes = false)
    {
        var scan = context.TakeScan() ?? new Scan(context);
        scan.Begin(this, text, follows_changes);
        return scan;
    }

    private struct Marker(ulong[] candidates, int[][] entries_of, int[] seen, int stamp, int[] found, Occurrences? kept) : LiteralIndex.IPresence
    {
        // The literals found, each once, in the order found.
        public int[] found = found;
        public int count;

        public void Found(int literal, int end)
        {
            kept?.Add(literal, end);
            if (seen[literal] == stamp) return;
            seen[literal] = stamp;
            if (count == found.Length) Array.Resize(ref found, 2 * found.Length);
            found[count++] = literal;
            Mark(candidates, entries_of[literal]);
        }
    }

    // Occurrences found by a rescan of a changed text: only those that touch the change are new.
    private struct ChangeMarker(Occurrences kept, int[] lengths, int change_start, int change_end) : LiteralIndex.IPresence
    {
        public void Found(int literal, int end)
        {
            if (end > change_start && end - lengths[literal] < change_end) kept.Add(literal, end);
        }
    }

    private static void Mark(ulong[] candidates, int[] entries)
    {
        foreach (int entry in entries) candidates[entry >> 6] |= 1UL << entry;
    }

    // Which literals the text holds is marked in the context's scratch: those with its current
    // stamp; a text this index looked at a moment ago (another list with the same literals, a
    // walk that comes back to the same text) takes the literals found then.
    // Into the walk's own array when it has one (a retarget), else a new one.
    private ulong[] Candidates(TranslationContext context, string text, ulong[]? reuse, Occurrences? kept)
    {
        ulong[] candidates;
        if (reuse is null) candidates = (ulong[])always.Clone();
        else
        {
            candidates = reuse;
            Array.Copy(always, candidates, always.Length);
        }
        if (literals.Count == 0) return candidates;
        if (kept is null && context.presence.Find(literals, text) is { } known)
        {
            foreach (int literal in known.Span) Mark(candidates, entries_of[literal]);
            return candidates;
        }
        kept?.Clear();
        var marker = new Marker(candidates, entries_of, Marks(context), context.seen_stamp, context.presence.Scratch(), kept);
        literals.FindPresent(ignore_case ? RequiredLiterals.FoldCached(context, text) : text, 0, text.Length, ref marker);
        context.presence.Remember(literals, text, marker.found, marker.count);
        return candidates;
    }

    // The context's marks of literals seen, with a fresh stamp.
    private int[] Marks(TranslationContext context)
    {
        var seen = context.seen_literals;
        var marks = seen is { } buffer && buffer.Length >= literals.Count ? buffer
            : context.seen_literals = new int[Math.Max(literals.Count, 2 * (seen?.Length ?? 0))];
        if (++context.seen_stamp == int.MaxValue)
        {
            Array.Clear(marks);
            context.seen_stamp = 1;
        }
        return marks;
    }

    // The candidates for a text that a walk changed from before to now, from the occurrences kept
    // for before: those outside the change stay (moved by the change's growth), and only the
    // change and as many characters around it as the longest literal needs are looked at again.
    private ulong[] Changed(TranslationContext context, string before, string now, ulong[] candidates, Occurrences kept)
    {
        Array.Copy(always, candidates, always.Length);
        int prefix = before.AsSpan().CommonPrefixLength(now);
        int most = Math.Min(before.Length, now.Length) - prefix;
        int suffix = 0;
        while (suffix < most && before[before.Length - 1 - suffix] == now[now.Length - 1 - suffix]) suffix++;
        int growth = now.Length - before.Length;
        var lengths = literals.Lengths;
        kept.Keep(lengths, prefix, before.Length - suffix, growth);

        int change_end = now.Length - suffix;
        int from = Math.Max(0, prefix - (literals.Longest - 1));
        int to = Math.Min(now.Length, change_end + literals.Longest - 1);
        var rescan = new ChangeMarker(kept, lengths, prefix, change_end);
        literals.FindPresent(ignore_case ? RequiredLiterals.FoldChanged(context, before, now, prefix, suffix) : now, from, to, ref rescan);

        var marks = Marks(context);
        int stamp = context.seen_stamp;
        foreach (int literal in kept.Literals)
        {
            if (marks[literal] == stamp) continue;
            marks[literal] = stamp;
            Mark(candidates, entries_of[literal]);
        }
        return candidates;
    }

    /// <summary>
    /// A walk over the entries. When the text changes, <see cref="Retarget"/> makes the rest of
    /// the walk see the new text; when it only shrinks to a piece of itself, no retarget is
    /// needed (what a piece holds, the whole held too).
    /// </summary>
    public sealed class Scan : IDisposable
    {
        private readonly TranslationContext context;
        private PatternSet set = null!;
        // The entries that may match, or null for every entry (the reference form); kept in
        // buffer, which later walks of the context reuse.
        private ulong[]? candidates;
        private ulong[]? buffer;
        private int index;
        // Where the literals of the last text looked at were found (walks that follow changes).
        private Occurrences? kept;
        private string? looked_at;
        private bool walking;

        internal Scan(TranslationContext context) => this.context = context;

        internal void Begin(PatternSet set, string text, bool follows_changes)
        {
            this.set = set;
            index = -1;
            looked_at = null;
            candidates = null;
            walking = true;
            if (follows_changes && context.Optimized && set.literals.Count > 0) kept = context.TakeOccurrences();
            Retarget(text);
        }

        public void Retarget(string text)
        {
            if (!context.Optimized) return;
            if (kept is not null && looked_at is not null && candidates is not null)
                candidates = set.Changed(context, looked_at, text, candidates, kept);
            else
                buffer = candidates = set.Candidates(context, text, buffer is { } b && b.Length >= set.always.Length ? b : null, kept);
            looked_at = text;
        }

        /// <summary>Ends the walk, handing it and its space back to the context.</summary>
        public void Dispose()
        {
            if (!walking) return;
            walking = false;
            if (kept is not null) context.ReturnOccurrences(kept);
            kept = null;
            looked_at = null;
            context.ReturnScan(this);
        }

        /// <summary>
        /// Moves to the next entry that may match <paramref name="text"/> (the walk's text as it
        /// stands now); false at the end of the list. Each entry passed over is charged as the one
        /// pattern call it would have cost.
        /// </summary>
        public bool Next(string text, out int entry)
        {
            int from = index + 1;
            int next = candidates is null ? (from < set.count ? set.next_visited[from] : set.count) : NextCandidate(candidates, from, set.count, set.always.Length);
            context.allowance.Charge(set.visited_before[next] - set.visited_before[Math.Min(from, set.count)], text.Length);
            index = next;
            entry = next < set.count ? next : -1;
            return next < set.count;
        }

        private static int NextCandidate(ulong[] bits, int from, int count, int words)
        {
            if (from >= count) return count;
            int word = from >> 6;
            ulong current = bits[word] & (ulong.MaxValue << (from & 63));
            while (true)
            {
                if (current != 0) return Math.Min(count, (word << 6) + BitOperations.TrailingZeroCount(current));
                if (++word >= words) return count;
                current = bits[word];
            }
        }
    }
}

namespace CardTranslator.Engine;

/// <summary>
/// Finds which of many literal strings occur in a text in one pass over it (Aho–Corasick). Every
/// character of the text costs one look-up in a table of character classes and one move. Built
/// once, read by any number of threads.
/// <para>
/// The states near the root, where a pass spends most of its steps, have a complete row of moves
/// (one look-up); deeper ones keep only the moves that go on along a literal and a failure
/// state to fall back to, a shallower one. A dense row for every state would be several
/// megabytes for the larger lists, which the processor's caches cannot hold, and a pass would
/// then wait on memory at almost every character. The states are numbered breadth first, so the
/// rows lie together in memory.
/// </para>
/// </summary>
internal sealed class LiteralIndex
{
    // The complete rows take up to this many moves (two bytes each where the states are few
    // enough): the first states breadth first, those next to the root always.
    private const int DENSE_MOVES = 32 * 1024;

    private readonly ushort[] class_of;   // character -> class; 0 for characters of no literal
    private readonly int classes;
    private readonly int dense;           // states below this number have complete rows
    private readonly ushort[]? short_move; // dense state * classes + class -> state, when the states are few enough
    private readonly int[]? move;          // the same, otherwise
    private readonly int[] edge_start;    // deep state - dense -> its first edge; + 1 -> end
    private readonly ushort[] edge_class; // the class each edge of a deep state takes
    private readonly int[] edge_target;   // and the state it leads to
    private readonly int[] failure;       // state -> the state of its longest proper suffix in the trie
    private readonly int[] output_start;  // state -> first index in outputs; state + 1 -> end
    private readonly int[] outputs;       // literal ids, by state (those of shorter suffixes included)
    // Bit per state: some literal ends there. Most steps reach a state where none does, and this
    // small table tells so without a look at the larger one above.
    private readonly ulong[] ends_here;

    public int Count { get; }

    /// <summary>The length of each literal, by its id (not to be changed).</summary>
    public int[] Lengths => lengths;
    private readonly int[] lengths;

    /// <summary>The length of the longest literal.</summary>
    public int Longest { get; }

    /// <summary>An index of no literals.</summary>
    public static LiteralIndex None { get; } = new([]);

    public LiteralIndex(IReadOnlyList<string> literals)
    {
        Count = literals.Count;
        lengths = literals.Select(l => l.Length).ToArray();
        Longest = lengths.Length == 0 ? 0 : lengths.Max();
        class_of = new ushort[char.MaxValue + 1];
        int next_class = 1;
        foreach (var literal in literals)
            foreach (char c in literal)
                if (class_of[c] == 0) class_of[c] = (ushort)next_class++;
        classes = next_class;

        // The trie: children by class, with the literals that end at each node.
        var children = new List<Dictionary<int, int>> { new() };
        var ends = new List<List<int>> { new() };
        for (int id = 0; id < literals.Count; id++)
        {
            int node = 0;
            foreach (char c in literals[id])
            {
                int cls = class_of[c];
                if (!children[node].TryGetValue(cls, out int child))
                {
                    child = children.Count;
                    children.Add(new());
                    ends.Add(new());
                    children[node][cls] = child;
                }
                node = child;
            }
            ends[node].Add(id);
        }

        // States numbered breadth first: a state's failure state is then numbered before it, and
        // the states of one depth follow those of the depth above.
        int states = children.Count;
        var order = new List<int>(states) { 0 };
        var state_of = new int[states];
        var depth = new int[states];
        for (int k = 0; k < order.Count; k++)
            foreach (var (_, child) in children[order[k]].OrderBy(kv => kv.Key))
            {
                state_of[child] = order.Count;
                depth[order.Count] = depth[k] + 1;
                order.Add(child);
            }
        dense = 0;
        while (dense < states && (depth[dense] <= 1 || (dense + 1) * classes <= DENSE_MOVES)) dense++;

        // The edges of every state (by the new numbers), sorted by class.
        var edges = new (ushort cls, int target)[states][];
        for (int k = 0; k < states; k++)
            edges[k] = children[order[k]].OrderBy(kv => kv.Key).Select(kv => ((ushort)kv.Key, state_of[kv.Value])).ToArray();
        edge_start = new int[states - dense + 1];
        for (int k = dense; k < states; k++) edge_start[k - dense + 1] = edge_start[k - dense] + edges[k].Length;
        edge_class = new ushort[edge_start[^1]];
        edge_target = new int[edge_start[^1]];
        for (int k = dense; k < states; k++)
            for (int e = 0; e < edges[k].Length; e++)
            {
                edge_class[edge_start[k - dense] + e] = edges[k][e].cls;
                edge_target[edge_start[k - dense] + e] = edges[k][e].target;
            }

        var moves = new int[dense * classes];
        failure = new int[states];
        var found = new int[states][];
        for (int k = 0; k < states; k++)
        {
            found[k] = k == 0 ? [.. ends[order[0]]] : [.. ends[order[k]], .. found[failure[k]]];
            if (k < dense)
                for (int cls = 0; cls < classes; cls++) moves[k * classes + cls] = k == 0 ? 0 : moves[failure[k] * classes + cls];
            foreach (var (cls, target) in edges[k])
            {
                // The failure state of a child: where the parent's failure state moves on the same class.
                failure[target] = k == 0 ? 0 : Step(failure[k], cls, moves);
                if (k < dense) moves[k * classes + cls] = target;
            }
        }
        if (states <= ushort.MaxValue + 1) short_move = moves.Select(m => (ushort)m).ToArray();
        else move = moves;

        output_start = new int[states + 1];
        var all = new List<int>();
        for (int st = 0; st < states; st++)
        {
            output_start[st] = all.Count;
            all.AddRange(found[st]);
        }
        output_start[states] = all.Count;
        outputs = all.ToArray();
        ends_here = new ulong[(states + 63) >> 6];
        for (int st = 0; st < states; st++)
            if (found[st].Length > 0) ends_here[st >> 6] |= 1UL << st;
    }

    // The state after one character of class cls in the given state (while the complete rows
    // are being made, from those made so far).
    private int Step(int state, int cls, int[] moves)
    {
        // A character of no literal leads back to the root from anywhere.
        if (cls == 0) return 0;
        while (state >= dense)
        {
            for (int e = edge_start[state - dense], last = edge_start[state - dense + 1]; e < last; e++)
                if (edge_class[e] == cls) return edge_target[e];
            state = failure[state];
        }
        return moves[state * classes + cls];
    }

    /// <summary>
    /// Calls <paramref name="present"/> for every occurrence of a literal in the text from
    /// <paramref name="from"/> to <paramref name="to"/> (a literal may come more than once), with
    /// the place where it ends.
    /// </summary>
    public void FindPresent<T>(string text, int from, int to, ref T present) where T : struct, IPresence
    {
        if (short_move is { } table) Find(table, text, from, to, ref present);
        else Find(move!, text, from, to, ref present);
    }

    private void Find<TMove, T>(TMove[] moves, string text, int from, int to, ref T present)
        where TMove : struct, System.Numerics.IBinaryInteger<TMove> where T : struct, IPresence
    {
        int state = 0;
        var ends = ends_here;
        var classes_of = class_of;
        var starts = edge_start;
        var edge_classes = edge_class;
        for (int i = from; i < to; i++)
        {
            int cls = classes_of[text[i]];
            if (cls == 0) state = 0; // a character of no literal leads back to the root from anywhere
            else
            {
                // A deep state goes on along a literal or falls back to a shallower one.
                while (state >= dense)
                {
                    int e = starts[state - dense], last = starts[state - dense + 1];
                    while (e < last && edge_classes[e] != cls) e++;
                    if (e < last)
                    {
                        state = edge_target[e];
                        goto moved;
                    }
                    state = failure[state];
                }
                state = int.CreateTruncating(moves[state * classes + cls]);
            }
        moved:
            if ((ends[state >> 6] & (1UL << state)) != 0) Report(state, i + 1, ref present);
        }
    }

    private void Report<T>(int state, int end, ref T present) where T : struct, IPresence
    {
        for (int k = output_start[state], last = output_start[state + 1]; k < last; k++) present.Found(outputs[k], end);
    }

    /// <summary>Indexes built so far, by their literals in order, so that lists with the same literals share one.</summary>
    public sealed class Cache
    {
        private readonly Dictionary<string, LiteralIndex> built = new(StringComparer.Ordinal);

        public LiteralIndex Get(IReadOnlyList<string> literals)
        {
            string key = string.Join('\0', literals);
            if (!built.TryGetValue(key, out var index)) built[key] = index = new LiteralIndex(literals);
            return index;
        }
    }

    /// <summary>What is done with each literal found, by the place where it ends.</summary>
    public interface IPresence
    {
        void Found(int literal, int end);
    }
}

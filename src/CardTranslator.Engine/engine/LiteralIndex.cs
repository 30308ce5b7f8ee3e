using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CardTranslator.Engine;

/// <summary>
/// Finds which of many literal strings occur in a text in one pass over it (Aho–Corasick), as a
/// dense automaton: every character of the text costs one look-up in a table of character
/// classes and one in a table of moves. Built once, read by any number of threads.
/// <para>
/// The states are numbered breadth first, so that the shallow ones, where a pass spends most of
/// its steps, lie together in memory, and the moves take two bytes each where the states are few
/// enough.
/// </para>
/// </summary>
internal sealed class LiteralIndex
{
    private readonly ushort[] class_of;   // character -> class; 0 for characters of no literal
    private readonly int classes;
    private readonly ushort[]? short_move; // state * classes + class -> state, when the states are few enough
    private readonly int[]? move;          // the same, otherwise
    private readonly int[] output_start;  // state -> first index in outputs; state + 1 -> end
    private readonly int[] outputs;       // literal ids, by state (those of shorter suffixes included)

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
        var ends = new List<List<int>?> { null };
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
                    ends.Add(null);
                    children[node][cls] = child;
                }
                node = child;
            }
            (ends[node] ??= []).Add(id);
        }

        // States numbered breadth first (a node's failure target is then numbered before it, so
        // its moves are complete before the node needs them).
        int states = children.Count;
        var order = new List<int>(states) { 0 };
        var state_of = new int[states];
        var by_class = new List<KeyValuePair<int, int>>();
        for (int k = 0; k < order.Count; k++)
        {
            by_class.Clear();
            by_class.AddRange(children[order[k]]);
            by_class.Sort((a, b) => a.Key.CompareTo(b.Key));
            foreach (var (_, child) in by_class)
            {
                state_of[child] = order.Count;
                order.Add(child);
            }
        }

        // A state's row of moves is its failure target's row with its own children put in: the
        // target's row is complete by then (numbered before it), so each row is one copy.
        var failure = new int[states];
        var found = new int[states][];
        if (states <= ushort.MaxValue + 1)
        {
            var moves = new ushort[states * classes];
            FillMoves(moves, children, order, state_of, failure, found, ends);
            short_move = moves;
        }
        else
        {
            var moves = new int[states * classes];
            FillMoves(moves, children, order, state_of, failure, found, ends);
            move = moves;
        }

        output_start = new int[states + 1];
        int total = 0;
        for (int s = 0; s < states; s++)
        {
            output_start[s] = total;
            total += found[s].Length;
        }
        output_start[states] = total;
        outputs = new int[total];
        for (int s = 0; s < states; s++) found[s].CopyTo(outputs, output_start[s]);
    }

    private void FillMoves<TState>(TState[] moves, List<Dictionary<int, int>> children, List<int> order, int[] state_of,
        int[] failure, int[][] found, List<List<int>?> ends) where TState : struct, System.Numerics.IBinaryInteger<TState>
    {
        found[0] = ends[0] is { } at_root ? [.. at_root] : [];
        for (int k = 0; k < order.Count; k++)
        {
            int node = order[k];
            if (k > 0) found[k] = ends[node] is { } own ? [.. own, .. found[failure[k]]] : found[failure[k]];
            var row = moves.AsSpan(k * classes, classes);
            if (k > 0) moves.AsSpan(failure[k] * classes, classes).CopyTo(row);
            foreach (var (cls, child) in children[node])
            {
                int target = state_of[child];
                failure[target] = k == 0 ? 0 : int.CreateTruncating(moves[failure[k] * classes + cls]);
                row[cls] = TState.CreateTruncating(target);
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="present"/> for every occurrence of a literal in the text from
    /// <paramref name="from"/> to <paramref name="to"/> (a literal may come more than once), with
    /// the place where it ends.
    /// </summary>
    public void FindPresent<T>(string text, int from, int to, ref T present) where T : struct, IPresence
    {
        var span = text.AsSpan(from, to - from); // checks the bounds once
        if (short_move is { } table) Scan(table, span, from, ref present);
        else Scan(move!, span, from, ref present);
    }

    // The pass itself, the hottest loop of a list walk: the tables are read without bounds checks,
    // which their making guarantees (a class is below the number of classes, a move's target is a
    // state, and output_start has a place past every state).
    private void Scan<TState, T>(TState[] table, ReadOnlySpan<char> span, int from, ref T present)
        where TState : struct, System.Numerics.IBinaryInteger<TState> where T : struct, IPresence
    {
        ref ushort class_of_char = ref MemoryMarshal.GetArrayDataReference(class_of); // one for every char value
        ref TState moves = ref MemoryMarshal.GetArrayDataReference(table);
        ref int starts = ref MemoryMarshal.GetArrayDataReference(output_start);
        int width = classes;
        int state = 0;
        for (int i = 0; ; i++)
        {
            // Most characters end no literal: they are stepped over in a loop of their own, which
            // calls nothing.
            for (; i < span.Length; i++)
            {
                state = int.CreateTruncating(Unsafe.Add(ref moves, state * width + Unsafe.Add(ref class_of_char, span[i])));
                if (Unsafe.Add(ref starts, state) != Unsafe.Add(ref starts, state + 1)) break;
            }
            if (i >= span.Length) return;
            for (int k = Unsafe.Add(ref starts, state), end = Unsafe.Add(ref starts, state + 1); k < end; k++) present.Found(outputs[k], from + i + 1);
        }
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

namespace CardTranslator.Engine;

/// <summary>
/// Finds which of many literal strings occur in a text in one pass over it (Aho–Corasick), as a
/// dense automaton: every character of the text costs one look-up in a table of character
/// classes and one in a table of moves. Built once, read by any number of threads.
/// </summary>
internal sealed class LiteralIndex
{
    private readonly ushort[] class_of;   // character -> class; 0 for characters of no literal
    private readonly int classes;
    private readonly int[] move;          // state * classes + class -> state
    private readonly int[] output_start;  // state -> first index in outputs; state + 1 -> end
    private readonly int[] outputs;       // literal ids, by state (those of shorter suffixes included)

    public int Count { get; }

    /// <summary>An index of no literals.</summary>
    public static LiteralIndex None { get; } = new([]);

    public LiteralIndex(IReadOnlyList<string> literals)
    {
        Count = literals.Count;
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

        // Moves and failure links, breadth first, so that a node's failure target is complete
        // before the node needs it.
        int states = children.Count;
        move = new int[states * classes];
        var failure = new int[states];
        var found = new List<int>[states];
        found[0] = ends[0];
        var queue = new Queue<int>();
        foreach (var (cls, child) in children[0])
        {
            move[cls] = child;
            failure[child] = 0;
            queue.Enqueue(child);
        }
        while (queue.Count > 0)
        {
            int node = queue.Dequeue();
            found[node] = [.. ends[node], .. found[failure[node]]];
            for (int cls = 0; cls < classes; cls++)
            {
                if (children[node].TryGetValue(cls, out int child))
                {
                    move[node * classes + cls] = child;
                    failure[child] = move[failure[node] * classes + cls];
                    queue.Enqueue(child);
                }
                else move[node * classes + cls] = move[failure[node] * classes + cls];
            }
        }

        output_start = new int[states + 1];
        var all = new List<int>();
        for (int s = 0; s < states; s++)
        {
            output_start[s] = all.Count;
            all.AddRange(found[s] ?? []);
        }
        output_start[states] = all.Count;
        outputs = all.ToArray();
    }

    /// <summary>Calls <paramref name="present"/> for every literal occurrence in the text (a literal may come more than once).</summary>
    public void FindPresent<T>(string text, ref T present) where T : struct, IPresence
    {
        int state = 0;
        foreach (char c in text)
        {
            state = move[state * classes + class_of[c]];
            for (int k = output_start[state], end = output_start[state + 1]; k < end; k++) present.Found(outputs[k]);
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

    /// <summary>What is done with each literal found.</summary>
    public interface IPresence
    {
        void Found(int literal);
    }
}

using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace CardTranslator.Engine;

/// <summary>
/// The literals of every pattern of the dictionary and the engine (see <see cref="RequiredLiterals"/>),
/// worked out when the engine is built and embedded in it, so that a process need not work them
/// out at start. The build writes the snapshot with <see cref="Write"/> from the data files and
/// the code it is built from; a pattern the snapshot does not know (one made by a test, or a build
/// that made none) has its literals worked out when first needed, as before. The engine's tests
/// check that the snapshot agrees with the analysis for every pattern.
/// </summary>
internal static class LiteralSnapshot
{
    /// <summary>The name the snapshot is embedded under.</summary>
    public const string RESOURCE = "literals.bin";

    private const int FORMAT = 4;

    private static readonly Table? known = Table.Load();

    /// <summary>Whether this build carries a snapshot.</summary>
    public static bool Present => known is not null;

    /// <summary>
    /// The literals of the pattern as the snapshot has them (an empty array for none), or null
    /// when the snapshot does not know the pattern.
    /// </summary>
    public static string[]? Find(string pattern, bool ignoreCase) => known?.Find(pattern, ignoreCase);

    /// <summary>
    /// The condition of the pattern as the snapshot has it (see <see cref="RequiredLiterals.Condition"/>;
    /// an empty array for none), or null when the snapshot does not know the pattern.
    /// </summary>
    public static string[][]? FindCondition(string pattern, bool ignoreCase) => known?.FindCondition(pattern, ignoreCase);

    /// <summary>The place of a pattern the snapshot does not know (<see cref="Locate"/>).</summary>
    public const int UNKNOWN = -1;

    /// <summary>The place of a pattern the snapshot knows to have no condition.</summary>
    public const int NO_LITERALS = -2;

    /// <summary>
    /// Where the snapshot keeps the condition of the pattern, for <see cref="Holds"/>; or
    /// <see cref="UNKNOWN"/>, or <see cref="NO_LITERALS"/>.
    /// </summary>
    public static int Locate(ReadOnlySpan<char> pattern, bool ignoreCase) => known is null ? UNKNOWN : known.LocateCondition(pattern, ignoreCase);

    /// <summary>
    /// Whether the text meets the condition kept at <paramref name="place"/> (found by
    /// <see cref="Locate"/>): the pre-check of a pattern, made on the snapshot's own bytes,
    /// without a string for any literal.
    /// </summary>
    /// <param name="pairs">The character pairs of the whole text <paramref name="text"/> is the end of, if made.</param>
    public static bool Holds(int place, ReadOnlySpan<char> text, CharPairs? pairs) => known!.Holds(place, text, pairs);

    // The file, little-endian, in four-byte steps:
    //   format, count,
    //   count keys (eight bytes each, ascending), then for each key where its entry starts,
    //   the entries, in the order the passes meet their patterns: the key, ignore case (0 or 1),
    //   the pattern, its condition (the number of sets, each set as the number of its literals
    //   and the literals), then its literals: the number of the condition's set they are, or -1
    //   followed by the number of literals and the literals; each text as its length in UTF-16
    //   code units and the code units, padded to four bytes.
    // So a look-up is a hash of the pattern's own characters, a binary search and one compare,
    // and a process reads nothing of the file but the entries of the patterns it uses. A pass asks
    // for its patterns in order, so the entry after the one found last is tried first.
    private const int HEADER = 8;

    /// <summary>The embedded file, read where it lies (in the program's own image where the runtime maps it).</summary>
    private sealed unsafe class Table
    {
        // The file's bytes, there for the life of the process.
        private readonly byte* data;
        private readonly int length;
        private readonly int count;

        private Table(byte* data, int length, int count)
        {
            this.data = data;
            this.length = length;
            this.count = count;
        }

        private ReadOnlySpan<byte> Bytes => new(data, length);

        public static Table? Load()
        {
            if (!BitConverter.IsLittleEndian) return null; // the texts are read as they lie
            using var stream = typeof(LiteralSnapshot).Assembly.GetManifestResourceStream(RESOURCE);
            if (stream is null || stream.Length < HEADER || stream.Length > int.MaxValue) return null;
            int length = (int)stream.Length;
            byte* data;
            // An embedded resource lies in the loaded image for the life of the process; a stream
            // of another kind is copied once to memory that is never given back.
            if (stream is UnmanagedMemoryStream image) data = image.PositionPointer;
            else
            {
                data = (byte*)NativeMemory.Alloc((nuint)length);
                stream.ReadExactly(new Span<byte>(data, length));
            }
            var bytes = new ReadOnlySpan<byte>(data, length);
            if (BinaryPrimitives.ReadInt32LittleEndian(bytes) != FORMAT) return null;
            int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
            if (count < 0 || HEADER + 12L * count > length) return null;
            return new Table(data, length, count);
        }

        public string[]? Find(string pattern, bool ignoreCase)
        {
            if (FindCondition(pattern, ignoreCase, out int at) is not { } sets) return null;
            int set = ReadInt32(Bytes, ref at);
            return set >= 0 ? sets[set] : ReadSet(Bytes, ref at);
        }

        public string[][]? FindCondition(string pattern, bool ignoreCase) => FindCondition(pattern, ignoreCase, out _);

        private string[][]? FindCondition(string pattern, bool ignoreCase, out int after)
        {
            after = Locate(pattern, ignoreCase);
            if (after == UNKNOWN) return null;
            var bytes = Bytes;
            var sets = new string[ReadInt32(bytes, ref after)][];
            for (int k = 0; k < sets.Length; k++) sets[k] = ReadSet(bytes, ref after);
            return sets;
        }

        private static string[] ReadSet(ReadOnlySpan<byte> bytes, ref int at)
        {
            var literals = new string[ReadInt32(bytes, ref at)];
            for (int k = 0; k < literals.Length; k++) literals[k] = new string(MemoryMarshal.Cast<byte, char>(ReadText(bytes, ref at)));
            return literals;
        }

        public int LocateCondition(ReadOnlySpan<char> pattern, bool ignoreCase)
        {
            int at = Locate(pattern, ignoreCase);
            if (at == UNKNOWN) return UNKNOWN;
            return BinaryPrimitives.ReadInt32LittleEndian(Bytes[at..]) == 0 ? NO_LITERALS : at;
        }

        // LocateCondition has checked that the whole entry lies within the file.
        public bool Holds(int at, ReadOnlySpan<char> text, CharPairs? pairs)
        {
            byte* next = data + at;
            int sets = Unsafe.ReadUnaligned<int>(next);
            next += 4;
            for (int set = 0; set < sets; set++)
            {
                int literals = Unsafe.ReadUnaligned<int>(next);
                next += 4;
                bool any = false;
                for (int k = 0; k < literals; k++)
                {
                    int units = Unsafe.ReadUnaligned<int>(next);
                    next += 4;
                    if (!any && RequiredLiterals.Holds(text, new ReadOnlySpan<char>(next, units), pairs)) any = true;
                    next += Padded(2 * units);
                }
                if (!any) return false;
            }
            return true;
        }

        // Where the entry after the one found last starts (a hint: whatever it says is checked).
        private int next;

        public int Locate(ReadOnlySpan<char> pattern, bool ignoreCase)
        {
            var bytes = Bytes;
            ulong key = Key(ignoreCase, pattern);
            var wanted = MemoryMarshal.AsBytes(pattern);
            try
            {
                int hint = next;
                if (hint > 0 && Entry(bytes, hint, key, ignoreCase, wanted) is var hinted && hinted != UNKNOWN) return hinted;
                var keys = bytes.Slice(HEADER, 8 * count);
                // The first entry with this key; entries that share it are checked in turn.
                int low = 0, high = count;
                while (low < high)
                {
                    int middle = (int)((uint)(low + high) >> 1);
                    if (BinaryPrimitives.ReadUInt64LittleEndian(keys[(8 * middle)..]) < key) low = middle + 1;
                    else high = middle;
                }
                for (int i = low; i < count && BinaryPrimitives.ReadUInt64LittleEndian(keys[(8 * i)..]) == key; i++)
                {
                    int found = Entry(bytes, BinaryPrimitives.ReadInt32LittleEndian(bytes[(HEADER + 8 * count + 4 * i)..]), key, ignoreCase, wanted);
                    if (found != UNKNOWN) return found;
                }
            }
            catch (ArgumentOutOfRangeException)
            {
                // A cut or garbled entry: its literals are worked out as without a snapshot.
            }
            return UNKNOWN;
        }

        // The place of the literals of the entry at `at` if it is the pattern's, else UNKNOWN.
        private int Entry(ReadOnlySpan<byte> bytes, int at, ulong key, bool ignoreCase, ReadOnlySpan<byte> wanted)
        {
            if (at + 12 > bytes.Length || BinaryPrimitives.ReadUInt64LittleEndian(bytes[at..]) != key) return UNKNOWN;
            at += 8;
            bool entryIgnoresCase = ReadInt32(bytes, ref at) != 0;
            if (entryIgnoresCase != ignoreCase || !ReadText(bytes, ref at).SequenceEqual(wanted)) return UNKNOWN;
            // The whole entry must lie within the file, so that reading it cannot fail; no set of a
            // condition may be empty, nor any of its literals.
            int end = at, sets = ReadInt32(bytes, ref end);
            if (sets < 0) return UNKNOWN;
            for (int set = 0; set < sets; set++)
            {
                int count = ReadInt32(bytes, ref end);
                if (count <= 0) return UNKNOWN;
                for (int k = 0; k < count; k++)
                    if (ReadText(bytes, ref end).Length == 0) return UNKNOWN;
            }
            int literals = ReadInt32(bytes, ref end);
            if (literals >= sets) return UNKNOWN;
            if (literals < 0)
            {
                if (literals != -1 || (literals = ReadInt32(bytes, ref end)) < 0) return UNKNOWN;
                for (int k = 0; k < literals; k++) ReadText(bytes, ref end);
            }
            next = end;
            return at;
        }

        private static int ReadInt32(ReadOnlySpan<byte> bytes, ref int at)
        {
            int value = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at, 4));
            at += 4;
            return value;
        }

        // A text's UTF-16 code units as bytes.
        private static ReadOnlySpan<byte> ReadText(ReadOnlySpan<byte> bytes, ref int at)
        {
            int units = ReadInt32(bytes, ref at);
            if (units < 0) throw new ArgumentOutOfRangeException(nameof(bytes));
            var text = bytes.Slice(at, 2 * units);
            at += Padded(2 * units);
            return text;
        }
    }

    private static int Padded(int size) => (size + 3) & ~3;

    // A hash of the option and the text's UTF-16 code units, eight bytes at a time.
    private static ulong Key(bool ignoreCase, ReadOnlySpan<char> text)
    {
        var bytes = MemoryMarshal.AsBytes(text);
        ulong hash = 0x9E3779B97F4A7C15UL ^ ((ulong)text.Length << 1) ^ (ignoreCase ? 1UL : 0UL);
        int i = 0;
        for (; i + 8 <= bytes.Length; i += 8) hash = Mix(hash ^ BinaryPrimitives.ReadUInt64LittleEndian(bytes[i..]));
        ulong tail = 0;
        for (; i < bytes.Length; i++) tail = (tail << 8) | bytes[i];
        return Mix(Mix(hash ^ tail));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Mix(ulong hash)
    {
        hash *= 0xFF51AFD7ED558CCDUL;
        return hash ^ (hash >> 32);
    }

    /// <summary>Every pattern the dictionary and the engine hold, the card-name exclusion included.</summary>
    public static IEnumerable<Pattern> Patterns()
    {
        // The units' three patterns are met in three sweeps of their list, one after another.
        foreach (var unit in Dictionary.unit_pass) yield return unit.pattern1;
        foreach (var unit in Dictionary.unit_pass) yield return unit.pattern2;
        foreach (var unit in Dictionary.unit_pass) yield return unit.pattern3;
        foreach (var pattern in DictionaryIndex.AllPatterns()) yield return pattern;
        foreach (var rewrite in Dictionary.current_wording_list) yield return rewrite.AsWord().partial;
        foreach (var field in typeof(TranslationEngine).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            switch (field.GetValue(null))
            {
                case Pattern pattern:
                    yield return pattern;
                    break;
                case Pattern[] patterns:
                    foreach (var p in patterns) yield return p;
                    break;
            }
        }
        yield return TranslationEngine.CardNameExclusion();
    }

    /// <summary>The literals in ordinal order (their order only decides which is looked for first).</summary>
    public static string[] Sorted(string[]? literals) => literals is null ? [] : [.. literals.Order(StringComparer.Ordinal)];

    /// <summary>Works out the literals of every pattern and writes the snapshot to <paramref name="path"/>.</summary>
    public static void Write(string path)
    {
        // The entries in the order the patterns are met (a pass reads its patterns' entries one
        // after the other), the keys in ascending order, ties in a fixed order: the same sources
        // make the same file.
        var seen = new HashSet<(bool, string)>();
        var entries = new List<(bool ignoreCase, string pattern, string[] literals, string[][] condition)>();
        foreach (var pattern in Patterns())
            if (seen.Add((pattern.IgnoreCase, pattern.ToString())))
                entries.Add((pattern.IgnoreCase, pattern.ToString(), Sorted(RequiredLiterals.Find(pattern.ToString(), pattern.IgnoreCase)),
                    RequiredLiterals.Condition(pattern.ToString(), pattern.IgnoreCase) ?? []));
        var body = new MemoryStream();
        var places = new int[entries.Count];
        int start = HEADER + 12 * entries.Count;
        using (var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            void Text(string text)
            {
                writer.Write(text.Length);
                var units = MemoryMarshal.AsBytes(text.AsSpan());
                writer.Write(units);
                for (int pad = units.Length; pad < Padded(units.Length); pad++) writer.Write((byte)0);
            }
            for (int i = 0; i < entries.Count; i++)
            {
                places[i] = start + (int)body.Length;
                writer.Write(Key(entries[i].ignoreCase, entries[i].pattern));
                writer.Write(entries[i].ignoreCase ? 1 : 0);
                Text(entries[i].pattern);
                var (_, _, literals, condition) = entries[i];
                writer.Write(condition.Length);
                foreach (var set in condition)
                {
                    writer.Write(set.Length);
                    foreach (var literal in set) Text(literal);
                }
                // The literals are most often one of the condition's sets.
                int same = Array.FindIndex(condition, set => set.SequenceEqual(literals));
                writer.Write(same);
                if (same < 0)
                {
                    writer.Write(literals.Length);
                    foreach (var literal in literals) Text(literal);
                }
            }
        }
        var index = Enumerable.Range(0, entries.Count)
            .Select(i => (key: Key(entries[i].ignoreCase, entries[i].pattern), entry: i))
            .OrderBy(e => e.key).ThenBy(e => entries[e.entry].pattern, StringComparer.Ordinal).ThenBy(e => entries[e.entry].ignoreCase)
            .ToList();
        string temporary = path + ".tmp";
        using (var writer = new BinaryWriter(File.Create(temporary), Encoding.UTF8))
        {
            writer.Write(FORMAT);
            writer.Write(entries.Count);
            foreach (var (key, _) in index) writer.Write(key);
            foreach (var (_, entry) in index) writer.Write(places[entry]);
            writer.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        File.Move(temporary, path, overwrite: true);
    }
}

using System.Reflection;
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

    private const int FORMAT = 1;

    private static readonly Table? known = Table.Load();

    /// <summary>Whether this build carries a snapshot.</summary>
    public static bool Present => known is not null;

    /// <summary>
    /// The literals of the pattern as the snapshot has them (an empty array for none), or null
    /// when the snapshot does not know the pattern.
    /// </summary>
    public static string[]? Find(string pattern, bool ignoreCase) => known?.Find(pattern, ignoreCase);

    /// <summary>
    /// The embedded file, read where it lies: at start only the place of each pattern's entry is
    /// noted (by a hash of its bytes), and a pattern's literals are read when it first asks, so a
    /// process pays only for the patterns it uses.
    /// </summary>
    private sealed class Table
    {
        private readonly byte[] data;
        // Hash of (option, pattern bytes) -> where the entry starts; -1 when two entries share a hash.
        private readonly Dictionary<ulong, int> entries;

        private Table(byte[] data, Dictionary<ulong, int> entries)
        {
            this.data = data;
            this.entries = entries;
        }

        public static Table? Load()
        {
            using var stream = typeof(LiteralSnapshot).Assembly.GetManifestResourceStream(RESOURCE);
            if (stream is null) return null;
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            ReadOnlySpan<byte> bytes = data;
            try
            {
                int at = 0;
                if (ReadInt32(bytes, ref at) != FORMAT) return null;
                int count = ReadInt32(bytes, ref at);
                var entries = new Dictionary<ulong, int>(count);
                for (int i = 0; i < count; i++)
                {
                    int start = at;
                    bool ignoreCase = bytes[at++] != 0;
                    var pattern = ReadBytes(bytes, ref at);
                    ulong key = Key(ignoreCase, pattern);
                    entries[key] = entries.ContainsKey(key) ? -1 : start;
                    int literals = ReadInt32(bytes, ref at);
                    for (int k = 0; k < literals; k++) ReadBytes(bytes, ref at);
                }
                return new Table(data, entries);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                return null; // a cut file: the literals are worked out as without a snapshot
            }
        }

        public string[]? Find(string pattern, bool ignoreCase)
        {
            int size = Encoding.UTF8.GetByteCount(pattern);
            var wanted = size <= 1024 ? stackalloc byte[size] : new byte[size];
            Encoding.UTF8.GetBytes(pattern, wanted);
            if (!entries.TryGetValue(Key(ignoreCase, wanted), out int at) || at < 0) return null;
            ReadOnlySpan<byte> bytes = data;
            if ((bytes[at++] != 0) != ignoreCase || !ReadBytes(bytes, ref at).SequenceEqual(wanted)) return null;
            var literals = new string[ReadInt32(bytes, ref at)];
            for (int k = 0; k < literals.Length; k++) literals[k] = Encoding.UTF8.GetString(ReadBytes(bytes, ref at));
            return literals;
        }

        // FNV-1a of the option and the bytes.
        private static ulong Key(bool ignoreCase, ReadOnlySpan<byte> pattern)
        {
            ulong hash = 14695981039346656037UL ^ (ignoreCase ? 1UL : 0UL);
            hash *= 1099511628211UL;
            foreach (byte b in pattern) hash = (hash ^ b) * 1099511628211UL;
            return hash;
        }

        // The layout of BinaryWriter: little-endian four-byte numbers, strings as a 7-bit encoded length and UTF-8.
        private static int ReadInt32(ReadOnlySpan<byte> bytes, ref int at)
        {
            int value = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at, 4));
            at += 4;
            return value;
        }

        private static ReadOnlySpan<byte> ReadBytes(ReadOnlySpan<byte> bytes, ref int at)
        {
            int size = 0, shift = 0;
            byte b;
            do
            {
                b = bytes[at++];
                size |= (b & 0x7F) << shift;
                shift += 7;
            } while ((b & 0x80) != 0 && shift < 35);
            var piece = bytes.Slice(at, size);
            at += size;
            return piece;
        }
    }

    /// <summary>Every pattern the dictionary and the engine hold, the card-name exclusion included.</summary>
    public static IEnumerable<Pattern> Patterns()
    {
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
        var entries = new Dictionary<(bool, string), string[]>();
        foreach (var pattern in Patterns())
            entries[(pattern.IgnoreCase, pattern.ToString())] = Sorted(RequiredLiterals.Find(pattern.ToString(), pattern.IgnoreCase));
        // In a fixed order, so that the same sources make the same file.
        var ordered = entries.OrderBy(e => e.Key.Item2, StringComparer.Ordinal).ThenBy(e => e.Key.Item1).ToList();
        string temporary = path + ".tmp";
        using (var writer = new BinaryWriter(File.Create(temporary), Encoding.UTF8))
        {
            writer.Write(FORMAT);
            writer.Write(ordered.Count);
            foreach (var ((ignoreCase, pattern), literals) in ordered)
            {
                writer.Write(ignoreCase);
                writer.Write(pattern);
                writer.Write(literals.Length);
                foreach (var literal in literals) writer.Write(literal);
            }
        }
        File.Move(temporary, path, overwrite: true);
    }
}

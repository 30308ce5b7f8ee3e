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

    private static readonly Dictionary<(bool, string), string[]>? known = Load();

    /// <summary>Whether this build carries a snapshot.</summary>
    public static bool Present => known is not null;

    /// <summary>
    /// The literals of the pattern as the snapshot has them (an empty array for none), or null
    /// when the snapshot does not know the pattern.
    /// </summary>
    public static string[]? Find(string pattern, bool ignoreCase)
        => known is not null && known.TryGetValue((ignoreCase, pattern), out var literals) ? literals : null;

    private static Dictionary<(bool, string), string[]>? Load()
    {
        using var stream = typeof(LiteralSnapshot).Assembly.GetManifestResourceStream(RESOURCE);
        if (stream is null) return null;
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        if (reader.ReadInt32() != FORMAT) return null;
        int count = reader.ReadInt32();
        var table = new Dictionary<(bool, string), string[]>(count);
        for (int i = 0; i < count; i++)
        {
            bool ignoreCase = reader.ReadBoolean();
            string pattern = reader.ReadString();
            var literals = new string[reader.ReadInt32()];
            for (int k = 0; k < literals.Length; k++) literals[k] = reader.ReadString();
            table[(ignoreCase, pattern)] = literals;
        }
        return table;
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

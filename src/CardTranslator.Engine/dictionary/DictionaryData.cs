using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace CardTranslator.Engine;

/// <summary>
/// Reads the dictionary's data files: UTF-8 text, a header line naming the columns, then one
/// entry per line with its fields separated by single tabs. There is no quoting or escaping,
/// so every field is exactly the key or rendering the translator uses. A line that starts with
/// <c>#</c> is a comment: it says why an entry is there or stands where it does, and the
/// comments directly above an entry are kept as that entry's note. Anything malformed is
/// reported with the file and line instead of being skipped.
/// </summary>
internal static class DictionaryData
{
    public const char COMMENT = '#';

    public static readonly string[] VerbColumns = ["source", "dest_regular", "dest_may", "dest_can", "dest_cant", "dest_dont"];
    public static readonly string[] PrepColumns = ["source", "dest", "can_be_target"];
    public static readonly string[] PairColumns = ["source", "dest"];
    public static readonly string[] IdiomColumns = ["source", "dest", "function"];
    public static readonly string[] RewriteColumns = ["source", "dest", "runs_before"];
    public const string RUNS_BEFORE = "runs_before";

    /// <summary>How one kind of entry is built from its fields, and which columns its file has.</summary>
    public sealed record EntryReader<T>(string[] Columns, Func<Line, T> Build, Func<T, IEnumerable<Pattern>> Patterns);

    // The keys are decoded at once (the passes' pre-checks read them); the renderings when an
    // entry that matches first needs them.
    public static readonly EntryReader<Dictionary.Verb> ReadVerb =
        new(VerbColumns, f => new Dictionary.Verb(f[0], f.Later(1, 5)), e => [e.pattern]);

    public static readonly EntryReader<Dictionary.Prep> ReadPrep =
        new(PrepColumns, f => new Dictionary.Prep(f[0], f.Later(1), ParseFlag(f[2])), e => [e.pattern]);

    public static readonly EntryReader<Dictionary.Trigger> ReadTrigger =
        new(PairColumns, f => new Dictionary.Trigger(f[0], f.Later(1)), e => [e.pattern]);

    public static readonly EntryReader<Dictionary.Unit> ReadUnit =
        new(PairColumns, f => new Dictionary.Unit(f[0], f.Later(1)), e => [e.pattern1, e.pattern2, e.pattern3]);

    public static readonly EntryReader<Dictionary.Contraction> ReadContraction =
        new(PairColumns, f => new Dictionary.Contraction(f[0], new ReplacementTemplate(f.Later(1))), e => [e.pattern]);

    public static readonly EntryReader<Dictionary.Word> ReadWord =
        new(PairColumns, f => new Dictionary.Word(f[0], new ReplacementTemplate(f.Later(1))), e => [e.partial, e.postprocess]);

    public static readonly EntryReader<Dictionary.Idiom> ReadIdiom = new(IdiomColumns, BuildIdiom, e => [e.pattern]);

    public static readonly EntryReader<Dictionary.Rewrite> ReadRewrite =
        new(RewriteColumns, f => new Dictionary.Rewrite(f[0], f.Later(1), f[2]), e => [e.pattern]);

    // The own lists of the kinds whose entries have more than a key and a replacement: each
    // entry has the columns of its kind and says where in the given list it stands.
    // An own verb may also give its joining form, which the given list has no column for.
    public static readonly string[] OwnVerbColumns = [.. VerbColumns, "dest_joining", RUNS_BEFORE];

    public static readonly EntryReader<Dictionary.Placed<Dictionary.Verb>> ReadOwnVerb = new(OwnVerbColumns,
        f => new Dictionary.Placed<Dictionary.Verb>(new Dictionary.Verb(f[0], f[1], f[2], f[3], f[4], f[5], f[6]), f[7], "verb_list"),
        e => [e.entry.pattern]);

    public static readonly EntryReader<Dictionary.Placed<Dictionary.Prep>> ReadOwnPrep =
        Own("prep_list", ReadPrep);

    public static readonly EntryReader<Dictionary.Placed<Dictionary.Trigger>> ReadOwnTrigger =
        Own("trigger_list", ReadTrigger);

    public static readonly EntryReader<Dictionary.Placed<Dictionary.Unit>> ReadOwnUnit =
        Own("unit_list", ReadUnit);

    /// <summary>The own lists of verbs, preps, triggers and units: the given list's name and its own file's.</summary>
    public static readonly (string list, string own)[] OwnLists =
    [
        ("verb_list", "own_verb_list"), ("prep_list", "own_prep_list"),
        ("trigger_list", "own_trigger_list"), ("unit_list", "own_unit_list"),
    ];

    /// <summary>The file that takes what a given list lacks: its own list, or the line-rewrite list.</summary>
    public static string OwnFileOf(string list)
        => (OwnLists.FirstOrDefault(l => l.list == list).own ?? "current_wording_list") + ".tsv";

    private static EntryReader<Dictionary.Placed<T>> Own<T>(string list, EntryReader<T> reader)
    {
        int n = reader.Columns.Length;
        return new([.. reader.Columns, RUNS_BEFORE],
            f => new Dictionary.Placed<T>(reader.Build(f), f[n], list),
            e => reader.Patterns(e.entry));
    }

    /// <summary>The entries of one data file in file order, with the line and the note of each.</summary>
    public sealed record Listing<T>(string Name, T[] Entries, int[] Lines, IReadOnlyList<string> Notes);

    /// <summary>
    /// The notes of a file that lies in the loaded image for the life of the process, decoded when
    /// an author's tool asks for one (a translation never does): where each entry's comments start
    /// and end in the file.
    /// </summary>
    private sealed unsafe class NotesInImage(byte* file, int[] starts, int[] ends) : IReadOnlyList<string>
    {
        public string this[int index] => Note(new ReadOnlySpan<byte>(file + starts[index], ends[index] - starts[index]));
        public int Count => starts.Length;
        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    // The note of the comment lines of `block` (each ending in a line feed): each comment's text,
    // trimmed, one a line.
    private static string Note(ReadOnlySpan<byte> block)
    {
        if (block.IsEmpty) return "";
        var lines = new List<string>();
        int at = 0;
        while (at < block.Length) lines.Add(strict_utf8.GetString(NextLine(block, ref at)[1..]).Trim());
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Reads the embedded data file of one list. Its expressions are parsed when first used; the
    /// dictionary check parses every one of them.
    /// </summary>
    public static unsafe Listing<T> Load<T>(string listName, EntryReader<T> reader)
    {
        using var stream = OpenResource(listName + ".tsv");
        // An embedded resource lies in the loaded image for the life of the process: its fields
        // are decoded where they lie, and nothing else of the file is copied.
        if (stream is UnmanagedMemoryStream image && image.Length <= int.MaxValue)
            return Read(listName, new ReadOnlySpan<byte>(image.PositionPointer, (int)image.Length), reader, validate: false, faults: null, image: image.PositionPointer);
        var copy = new byte[stream.Length];
        stream.ReadExactly(copy);
        return Read(listName, copy, reader, validate: false, faults: null);
    }

    private static readonly System.Text.UTF8Encoding strict_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static Stream OpenResource(string fileName)
        => Assembly.GetExecutingAssembly().GetManifestResourceStream(fileName)
            ?? throw new DictionaryFormatException($"{fileName}: the data file is not embedded in the assembly");

    /// <summary>The raw text of an embedded data file.</summary>
    public static string ReadResource(string fileName)
    {
        using var stream = OpenResource(fileName);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return strict_utf8.GetString(bytes);
    }

    /// <summary>
    /// Parses the text of one list's data file into its entries, in file order; the first fault
    /// throws. With <paramref name="validate"/> every expression is parsed at once, so that one
    /// which is not valid is reported with its line.
    /// </summary>
    public static T[] Parse<T>(string listName, string text, EntryReader<T> reader, bool validate = true)
        => Read(listName, text, reader, validate, faults: null).Entries;

    /// <summary>
    /// Parses one data file. Without <paramref name="faults"/> the first fault throws a
    /// <see cref="DictionaryFormatException"/>; with it every fault is added there, the faulty
    /// lines are left out and the rest is read.
    /// </summary>
    public static Listing<T> Read<T>(string listName, string text, EntryReader<T> reader, bool validate, List<DataFault>? faults)
        => Read(listName, System.Text.Encoding.UTF8.GetBytes(text), reader, validate, faults);

    /// <summary>As the form with a text, on the file's UTF-8 bytes (a field that is not UTF-8 throws a <see cref="System.Text.DecoderFallbackException"/>).</summary>
    public static unsafe Listing<T> Read<T>(string listName, ReadOnlySpan<byte> text, EntryReader<T> reader, bool validate, List<DataFault>? faults)
        => Read(listName, text, reader, validate, faults, image: null);

    // With `image`, where `text` lies for the life of the process, the notes are decoded from
    // there when asked for.
    private static unsafe Listing<T> Read<T>(string listName, ReadOnlySpan<byte> text, EntryReader<T> reader, bool validate, List<DataFault>? faults, byte* image)
    {
        string file = listName + ".tsv";
        void Fault(int line, string message, Exception? inner = null)
        {
            var fault = new DataFault(file, line, message);
            if (faults is null) throw new DictionaryFormatException(fault.ToString(), inner);
            faults.Add(fault);
        }

        var empty = new Listing<T>(listName, [], [], []);
        if (text.StartsWith("\uFEFF"u8))
        {
            Fault(1, "the file starts with a byte-order mark");
            return empty;
        }
        if (text.Contains((byte)'\r'))
        {
            Fault(1, "the file has carriage returns; lines must end with LF only");
            return empty;
        }

        if (text.Length == 0)
        {
            Fault(1, "the file is empty; it needs a header line");
            return empty;
        }

        // Lines and fields are cut straight from the bytes: a field is the only string made of them.
        int at = 0;
        var header = NextLine(text, ref at);
        if (!HeaderIs(header, reader.Columns))
        {
            Fault(1, $"the header is \"{strict_utf8.GetString(header).Replace('\t', ' ')}\", expected \"{string.Join(" ", reader.Columns)}\"");
            return empty;
        }

        var entries = new List<T>();
        var numbers = new List<int>();
        // Each entry's note: the comment lines directly above it, from note_start to its own line.
        var note_starts = new List<int>();
        var note_ends = new List<int>();
        int note_start = -1;
        var fields_of_line = new Line(reader.Columns.Length);
        // A file of the image that is UTF-8 is decoded field by field as each entry asks; any
        // other is decoded a whole line at a time (which reports the line of bytes that are not UTF-8).
        bool in_image = image is not null && Utf8.IsValid(text);
        for (int number = 2; at < text.Length; number++)
        {
            int line_start = at;
            var line = NextLine(text, ref at);
            if (line.Length > 0 && line[0] == COMMENT)
            {
                if (note_start < 0) note_start = line_start;
                continue;
            }
            int above = note_start < 0 ? line_start : note_start;
            note_start = -1;
            if (line.Length == 0)
            {
                Fault(number, "an empty line; every line is an entry or a comment starting with #");
                continue;
            }
            int fields = line.Count((byte)'\t') + 1;
            if (fields != reader.Columns.Length)
            {
                Fault(number, $"{fields} fields, expected {reader.Columns.Length}");
                continue;
            }
            try
            {
                if (in_image) fields_of_line.InImage(image + line_start, line);
                else fields_of_line.Decoded(line);
                var entry = reader.Build(fields_of_line);
                if (validate)
                    foreach (var pattern in reader.Patterns(entry)) pattern.Validate();
                entries.Add(entry);
                numbers.Add(number);
                note_starts.Add(above);
                note_ends.Add(line_start);
            }
            catch (ArgumentException e)
            {
                Fault(number, e.Message, e);
            }
        }
        IReadOnlyList<string> notes;
        if (image is not null) notes = new NotesInImage(image, [.. note_starts], [.. note_ends]);
        else
        {
            var decoded_notes = new string[note_starts.Count];
            for (int i = 0; i < decoded_notes.Length; i++) decoded_notes[i] = Note(text[note_starts[i]..note_ends[i]]);
            notes = decoded_notes;
        }
        return new Listing<T>(listName, [.. entries], [.. numbers], notes);
    }

    // The line that starts at `at` (without its line feed); `at` moves past the line feed.
    private static ReadOnlySpan<byte> NextLine(ReadOnlySpan<byte> text, ref int at)
    {
        int length = text[at..].IndexOf((byte)'\n');
        if (length < 0) length = text.Length - at;
        var line = text.Slice(at, length);
        at += length + 1;
        return line;
    }

    private static bool HeaderIs(ReadOnlySpan<byte> line, string[] columns)
    {
        int column = 0;
        foreach (var range in line.Split((byte)'\t'))
            if (column >= columns.Length || !Ascii.Equals(line[range], columns[column++])) return false;
        return column == columns.Length;
    }

    /// <summary>
    /// The tab-separated fields of the line an entry is built from. A field read by its index is
    /// a string; one taken with <see cref="Later(int)"/> is decoded when the entry first reads it.
    /// One line object serves a whole file, so an entry keeps what it takes, never the line.
    /// </summary>
    public sealed unsafe class Line
    {
        private readonly string?[] strings;
        private readonly int[] starts, ends;
        // Where the line lies in the image for the life of the process; null once decoded whole.
        private byte* image;
        private char[] decoded = [];

        internal Line(int count)
        {
            strings = new string?[count];
            starts = new int[count];
            ends = new int[count];
        }

        public int Count => strings.Length;

        public string this[int field] => strings[field] ??= Decode(new ReadOnlySpan<byte>(image + starts[field], ends[field] - starts[field]));

        // Bytes known to be UTF-8: most keys are ASCII, which is widened straight into the string.
        private string Decode(ReadOnlySpan<byte> field)
        {
            if (Ascii.IsValid(field)) return Encoding.Latin1.GetString(field);
            if (decoded.Length < field.Length) decoded = new char[Math.Max(field.Length, 2 * decoded.Length)];
            Utf8.ToUtf16(field, decoded, out _, out int written, replaceInvalidSequences: false);
            return new string(decoded, 0, written);
        }

        /// <summary>The field, decoded when first read.</summary>
        public FieldText Later(int field) => Later(field, field);

        /// <summary>The fields <paramref name="first"/> to <paramref name="last"/> with the tabs between them, decoded when first read.</summary>
        public FieldText Later(int first, int last)
        {
            if (image is not null) return FieldText.InImage(image + starts[first], ends[last] - starts[first]);
            return FieldText.Of(first == last ? this[first] : string.Join('\t', strings[first..(last + 1)]));
        }

        // Where each field lies: the line has exactly as many as the file has columns.
        private void Cut(ReadOnlySpan<byte> line)
        {
            int at = 0;
            for (int i = 0; i < strings.Length; i++)
            {
                int tab = i == strings.Length - 1 ? line.Length - at : line[at..].IndexOf((byte)'\t');
                starts[i] = at;
                ends[i] = at + tab;
                at += tab + 1;
                strings[i] = null;
            }
        }

        // A line of UTF-8 that lies at `start` for the life of the process.
        internal void InImage(byte* start, ReadOnlySpan<byte> line)
        {
            Cut(line);
            image = start;
        }

        // Any line: every field decoded now, in one step (bytes that are not UTF-8 throw).
        internal void Decoded(ReadOnlySpan<byte> line)
        {
            image = null;
            if (decoded.Length < line.Length) decoded = new char[Math.Max(line.Length, 2 * decoded.Length)];
            var rest = decoded.AsSpan(0, strict_utf8.GetChars(line, decoded));
            for (int i = 0; i < strings.Length; i++)
            {
                int tab = i == strings.Length - 1 ? rest.Length : rest.IndexOf('\t');
                strings[i] = new string(rest[..tab]);
                if (i < strings.Length - 1) rest = rest[(tab + 1)..];
            }
        }
    }

    /// <summary>An own entry as the placement sees it: its host list, its anchor, the entry, its line.</summary>
    public sealed record OwnSlot<T>(string? Host, string? Anchor, Func<T> Entry, int Line);

    /// <summary>
    /// The host list with each own entry that names it inserted just before the first entry whose
    /// key is the own entry's anchor; own entries before the same anchor keep their file order.
    /// An anchor that names no entry is a fault of <paramref name="own_file"/>.
    /// </summary>
    public static T[] Place<T>(string host, T[] list, Func<T, string> key, List<OwnSlot<T>> slots,
        string own_file, List<DataFault> faults)
    {
        var before = new List<T>?[list.Length];
        // Where each anchor first stands, found in one walk of the list.
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var slot in slots)
            if (slot.Anchor is not null) first[slot.Anchor] = -1;
        if (first.Count > 0)
        {
            int unfound = first.Count;
            for (int i = 0; i < list.Length && unfound > 0; i++)
            {
                ref int at = ref CollectionsMarshal.GetValueRefOrNullRef(first, key(list[i]));
                if (!Unsafe.IsNullRef(ref at) && at < 0)
                {
                    at = i;
                    unfound--;
                }
            }
        }
        int placed = 0;
        foreach (var slot in slots)
        {
            int at = slot.Anchor is null ? -1 : first[slot.Anchor];
            if (at < 0)
            {
                faults.Add(new DataFault(own_file, slot.Line, $"runs_before names no entry of {host}: \"{slot.Anchor}\""));
                continue;
            }
            (before[at] ??= []).Add(slot.Entry());
            placed++;
        }
        var result = new T[list.Length + placed];
        int next = 0;
        for (int i = 0; i < list.Length; i++)
        {
            if (before[i] is { } entries)
            {
                entries.CopyTo(result, next);
                next += entries.Count;
            }
            result[next++] = list[i];
        }
        return result;
    }

    /// <summary>The line-rewrite list's entries placed in a host list (preprocess, idiom, word …).</summary>
    public static T[] Place<T>(string host, T[] list, Func<T, string> key, Dictionary.Rewrite[] own,
        Func<Dictionary.Rewrite, T> entry, int[] own_lines, List<DataFault> faults)
    {
        var slots = new List<OwnSlot<T>>();
        for (int i = 0; i < own.Length; i++)
        {
            var rewrite = own[i];
            if (rewrite.host == host) slots.Add(new OwnSlot<T>(rewrite.host, rewrite.anchor, () => entry(rewrite), own_lines[i]));
        }
        return Place(host, list, key, slots, "current_wording_list.tsv", faults);
    }

    /// <summary>An own list of verbs, preps, triggers or units placed in its given list.</summary>
    public static T[] Place<T>(string host, T[] list, Func<T, string> key, Listing<Dictionary.Placed<T>> own, List<DataFault> faults)
    {
        var slots = new List<OwnSlot<T>>();
        for (int i = 0; i < own.Entries.Length; i++)
        {
            var placed = own.Entries[i];
            if (placed.host == host) slots.Add(new OwnSlot<T>(placed.host, placed.anchor, () => placed.entry, own.Lines[i]));
        }
        return Place(host, list, key, slots, own.Name + ".tsv", faults);
    }

    private static bool ParseFlag(string field) => field switch
    {
        "true" => true,
        "false" => false,
        _ => throw new ArgumentException($"can_be_target must be true or false, not \"{field}\""),
    };

    private static Dictionary.Idiom BuildIdiom(Line fields)
    {
        var (source, dest, function) = (fields[0], fields.Later(1), fields[2]);
        if (function.Length == 0) return new Dictionary.Idiom(source, new ReplacementTemplate(dest));
        if (!dest.IsEmpty)
            throw new ArgumentException($"the entry names the function {function} and also a replacement text; it may have only one");
        var body = ReplacementFunctions.Find(function)
            ?? throw new ArgumentException($"unknown replacement function \"{function}\"");
        return new Dictionary.Idiom(source, body);
    }
}

/// <summary>One fault in a dictionary data file, as <c>file:line: message</c>.</summary>
public sealed record DataFault(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>A dictionary data file that cannot be read as it stands.</summary>
public sealed class DictionaryFormatException : Exception
{
    public DictionaryFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

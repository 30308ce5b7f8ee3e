using System.Text;

namespace CardTranslator.Engine;

/// <summary>
/// The text of a data file's field (or of several fields, tabs between them), decoded when
/// first read. A field of an embedded file is kept as where its UTF-8 lies in the loaded image,
/// which lies there for the life of the process; any other field is kept as its string. A
/// translation reads the renderings of the few entries that match, so most are never decoded.
/// </summary>
internal readonly unsafe struct FieldText
{
    private readonly string? text;
    private readonly byte* start;
    private readonly int length;

    private FieldText(string? text, byte* start, int length)
    {
        this.text = text;
        this.start = start;
        this.length = length;
    }

    /// <summary>A field already decoded.</summary>
    public static FieldText Of(string text) => new(text, null, text.Length);

    /// <summary>A field of UTF-8 that lies at <paramref name="start"/> for the life of the process (checked to be UTF-8).</summary>
    public static FieldText InImage(byte* start, int length) => new(null, start, length);

    /// <summary>Whether the field is empty.</summary>
    public bool IsEmpty => length == 0;

    private static readonly UTF8Encoding strict_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The field's text (a new string each call for a field in the image: callers keep it).</summary>
    public string Decode() => text ?? (length == 0 ? "" : strict_utf8.GetString(start, length));

    /// <summary>
    /// The text of <paramref name="field"/> kept in <paramref name="decoded"/>: threads that
    /// decode it at once all get the string stored first.
    /// </summary>
    public static string Keep(ref string? decoded, in FieldText field)
    {
        var made = field.Decode();
        return Interlocked.CompareExchange(ref decoded, made, null) ?? made;
    }
}

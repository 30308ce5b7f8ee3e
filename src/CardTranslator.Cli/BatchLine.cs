using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CardTranslator.Engine;

namespace CardTranslator.Cli;

/// <summary>
/// One line of <c>cardtr batch</c>: the request <c>{"id": ..., "text": ...}</c> and its answer,
/// <c>{"id": ..., "translation": ..., "plain": ...}</c> or <c>{"id": ..., "error": ...}</c>. A line
/// that cannot be read never stops the run; its answer says why.
/// </summary>
internal static class BatchLine
{
    private static readonly JsonWriterOptions writer_options = new()
    {
        // Japanese stays readable in the output instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The answer to one line, without its line end.</summary>
    public readonly record struct Answer(string Json, bool IsError);

    /// <summary>
    /// What one thread needs to answer lines: its translation context and the space its answers
    /// are written in, reused line after line (a line's answer is copied out before the next).
    /// </summary>
    public sealed class Answerer
    {
        // Space kept past a line whose answer needed more is given back, so that one huge card
        // does not keep its memory for the rest of the run.
        private const int LARGEST_KEPT_BUFFER = 1 << 20;

        private ArrayBufferWriter<byte> buffer = new(4096);
        private Utf8JsonWriter writer;

        /// <param name="context">The context the cards are translated with (its form and its working state).</param>
        public Answerer(TranslationContext context)
        {
            Context = context;
            writer = new Utf8JsonWriter(buffer, writer_options);
        }

        public TranslationContext Context { get; }

        // The keys of the line at hand, to find one given twice.
        internal readonly HashSet<string> keys = new(StringComparer.Ordinal);

        /// <summary>The writer, empty, for one answer.</summary>
        internal Utf8JsonWriter Start()
        {
            if (buffer.Capacity > LARGEST_KEPT_BUFFER)
            {
                buffer = new ArrayBufferWriter<byte>(4096);
                writer = new Utf8JsonWriter(buffer, writer_options);
            }
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            return writer;
        }

        /// <summary>What was written since <see cref="Start"/>, as text.</summary>
        internal string Written()
        {
            writer.Flush();
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
    }

    public static Answer Translate(Answerer answerer, string line)
    {
        // Only an empty line asks for nothing; one of spaces, tabs or other white space is a
        // request that went wrong, and is answered like any other line that cannot be read.
        if (string.IsNullOrWhiteSpace(line))
            return Error(answerer, null, "the line holds only white space, not a JSON object with \"id\" and \"text\"");
        JsonDocument request;
        try
        {
            request = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            return Error(answerer, null, "not valid JSON: " + e.Message);
        }
        using (request)
        {
            var fields = request.RootElement;
            if (fields.ValueKind != JsonValueKind.Object)
                return Error(answerer, null, "each line must be a JSON object with \"id\" and \"text\"");

            // A key given twice is not taken either way: which one was meant cannot be known.
            JsonElement? id = null;
            JsonElement? text = null;
            var keys = answerer.keys;
            keys.Clear();
            string? repeated = null;
            foreach (var field in fields.EnumerateObject())
            {
                if (!TryGetName(field, out string name))
                    return Error(answerer, null, "a key holds a lone surrogate escape: it is not Unicode text");
                if (!keys.Add(name)) repeated ??= name;
                if (name == "id") id = field.Value;
                else if (name == "text") text = field.Value;
            }
            if (repeated == "id") id = null;
            if (id is { } given && !CanWrite(answerer, given))
                return Error(answerer, null, "the \"id\" holds a lone surrogate escape: it is not Unicode text");
            if (repeated is not null)
                return Error(answerer, id, $"the key \"{repeated}\" is given more than once");
            if (text is not { ValueKind: JsonValueKind.String } textValue)
                return Error(answerer, id, "the line has no \"text\" string");
            string card;
            try
            {
                card = textValue.GetString()!;
            }
            catch (InvalidOperationException)
            {
                return Error(answerer, id, "the \"text\" holds a lone surrogate escape: it is not Unicode text");
            }

            string translation;
            try
            {
                translation = answerer.Context.TranslateSingleCard(card, false);
            }
            catch (Exception e)
            {
                // The engine never fails on any text; should it all the same, the other cards go on.
                return Error(answerer, id, "translation failed: " + e.Message);
            }
            try
            {
                var writer = Begin(answerer, id);
                writer.WriteString("translation", translation);
                writer.WriteString("plain", DisplayMarkup.StripTags(translation));
                return End(answerer, writer, isError: false);
            }
            catch (ArgumentException e)
            {
                return Error(answerer, id, "the translation cannot be written as JSON: " + e.Message);
            }
        }
    }

    /// <summary>The answer to a line too long to be read.</summary>
    public static Answer TooLong(Answerer answerer, int maxLength) =>
        Error(answerer, null, $"the line is longer than {maxLength} characters; it was not read");

    private static bool TryGetName(JsonProperty field, out string name)
    {
        try
        {
            name = field.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static bool CanWrite(Answerer answerer, JsonElement value)
    {
        try
        {
            value.WriteTo(answerer.Start());
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static Answer Error(Answerer answerer, JsonElement? id, string message)
    {
        var writer = Begin(answerer, id);
        writer.WriteString("error", message);
        return End(answerer, writer, isError: true);
    }

    // An answer's object, opened and holding its id; End closes it.
    private static Utf8JsonWriter Begin(Answerer answerer, JsonElement? id)
    {
        var writer = answerer.Start();
        writer.WriteStartObject();
        writer.WritePropertyName("id");
        if (id is { } value) value.WriteTo(writer);
        else writer.WriteNullValue();
        return writer;
    }

    private static Answer End(Answerer answerer, Utf8JsonWriter writer, bool isError)
    {
        writer.WriteEndObject();
        return new Answer(answerer.Written(), isError);
    }
}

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

    /// <param name="context">The context the card is translated with (its form and its working state).</param>
    public static Answer Translate(TranslationContext context, string line)
    {
        // Only an empty line asks for nothing; one of spaces, tabs or other white space is a
        // request that went wrong, and is answered like any other line that cannot be read.
        if (string.IsNullOrWhiteSpace(line))
            return Error(null, "the line holds only white space, not a JSON object with \"id\" and \"text\"");
        JsonDocument request;
        try
        {
            request = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            return Error(null, "not valid JSON: " + e.Message);
        }
        using (request)
        {
            var fields = request.RootElement;
            if (fields.ValueKind != JsonValueKind.Object)
                return Error(null, "each line must be a JSON object with \"id\" and \"text\"");

            // A key given twice is not taken either way: which one was meant cannot be known.
            JsonElement? id = null;
            JsonElement? text = null;
            var keys = new HashSet<string>(StringComparer.Ordinal);
            string? repeated = null;
            foreach (var field in fields.EnumerateObject())
            {
                if (!TryGetName(field, out string name))
                    return Error(null, "a key holds a lone surrogate escape: it is not Unicode text");
                if (!keys.Add(name)) repeated ??= name;
                if (name == "id") id = field.Value;
                else if (name == "text") text = field.Value;
            }
            if (repeated == "id") id = null;
            if (id is { } given && !CanWrite(given))
                return Error(null, "the \"id\" holds a lone surrogate escape: it is not Unicode text");
            if (repeated is not null)
                return Error(id, $"the key \"{repeated}\" is given more than once");
            if (text is not { ValueKind: JsonValueKind.String } textValue)
                return Error(id, "the line has no \"text\" string");
            string card;
            try
            {
                card = textValue.GetString()!;
            }
            catch (InvalidOperationException)
            {
                return Error(id, "the \"text\" holds a lone surrogate escape: it is not Unicode text");
            }

            string translation;
            try
            {
                translation = context.TranslateSingleCard(card, false);
            }
            catch (Exception e)
            {
                // The engine never fails on any text; should it all the same, the other cards go on.
                return Error(id, "translation failed: " + e.Message);
            }
            try
            {
                return Write(id, writer =>
                {
                    writer.WriteString("translation", translation);
                    writer.WriteString("plain", DisplayMarkup.StripTags(translation));
                }, isError: false);
            }
            catch (ArgumentException e)
            {
                return Error(id, "the translation cannot be written as JSON: " + e.Message);
            }
        }
    }

    /// <summary>The answer to a line too long to be read.</summary>
    public static Answer TooLong(int maxLength) =>
        Error(null, $"the line is longer than {maxLength} characters; it was not read");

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

    private static bool CanWrite(JsonElement value)
    {
        try
        {
            using var writer = new Utf8JsonWriter(Stream.Null, writer_options);
            value.WriteTo(writer);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static Answer Error(JsonElement? id, string message) =>
        Write(id, writer => writer.WriteString("error", message), isError: true);

    private static Answer Write(JsonElement? id, Action<Utf8JsonWriter> rest, bool isError)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, writer_options))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("id");
            if (id is { } value) value.WriteTo(writer);
            else writer.WriteNullValue();
            rest(writer);
            writer.WriteEndObject();
        }
        return new Answer(Encoding.UTF8.GetString(buffer.WrittenSpan), isError);
    }
}

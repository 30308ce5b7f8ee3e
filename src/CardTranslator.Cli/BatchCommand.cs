using System.CommandLine;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using CardTranslator.Engine;

namespace CardTranslator.Cli;

/// <summary>
/// <c>cardtr batch</c>: JSON lines in, JSON lines out. Each input line <c>{"id": ..., "text": ...}</c>
/// gives one output line <c>{"id": ..., "translation": ..., "plain": ...}</c>, in input order and
/// flushed at once; a line that cannot be read gives <c>{"id": ..., "error": ...}</c> instead and
/// the exit status becomes 1, while the other lines are still translated.
/// </summary>
internal static class BatchCommand
{
    private static readonly JsonSerializerOptions output_options = new()
    {
        // Japanese stays readable in the output instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static Command Create(CliConsole console)
    {
        var reference = new Option<bool>("--reference")
        {
            Description = "Run every pattern exactly as written, without the engine's shortcuts (slower; the same output).",
        };
        var command = new Command("batch", "Translate cards given as JSON lines {\"id\", \"text\"} on standard input.")
        {
            reference,
        };
        command.SetAction(result =>
        {
            bool optimized = TranslationEngine.Optimized;
            TranslationEngine.Optimized = !result.GetValue(reference);
            try
            {
                return Run(console);
            }
            finally
            {
                TranslationEngine.Optimized = optimized;
            }
        });
        return command;
    }

    private static int Run(CliConsole console)
    {
        int status = 0;
        string? line;
        while ((line = console.In.ReadLine()) is not null)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            var reply = Translate(line);
            if (reply.ContainsKey("error")) status = 1;
            console.Out.WriteLine(reply.ToJsonString(output_options));
            console.Out.Flush();
        }
        if (TranslationEngine.LinesCutShort > 0)
            console.Error.WriteLine($"cardtr: {TranslationEngine.LinesCutShort} lines reached a limit of the engine; their text was left partly as it stood.");
        return status;
    }

    private static JsonObject Translate(string line)
    {
        JsonNode? request;
        try
        {
            request = JsonNode.Parse(line);
        }
        catch (JsonException e)
        {
            return Error(null, "not valid JSON: " + e.Message);
        }
        if (request is not JsonObject fields)
            return Error(null, "each line must be a JSON object with \"id\" and \"text\"");

        var id = fields["id"]?.DeepClone();
        if (fields["text"] is not JsonValue textValue || !textValue.TryGetValue(out string? text))
            return Error(id, "the line has no \"text\" string");
        try
        {
            string translation = TranslationEngine.TranslateSingleCard(text, false);
            return new JsonObject
            {
                ["id"] = id,
                ["translation"] = translation,
                ["plain"] = Markup.RemoveTags(translation),
            };
        }
        catch (Exception e)
        {
            // The engine never fails on any text; should it all the same, the other cards go on.
            return Error(id, "translation failed: " + e.Message);
        }
    }

    private static JsonObject Error(JsonNode? id, string message) => new() { ["id"] = id, ["error"] = message };
}

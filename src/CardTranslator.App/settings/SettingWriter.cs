using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace CardTranslator.App.Settings;

/// <summary>
/// Writes one number or true/false setting into settings.json and leaves the rest of the file as
/// the user wrote it (comments, order, spacing): an existing "name": value is given the new value,
/// otherwise the pair is added before the closing brace; a missing file is created. A file that is
/// not a JSON object is not touched (the change is then kept for this run only, and said so).
/// </summary>
public static partial class SettingWriter
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static bool SetNumber(string path, string name, double value, TextWriter? messages = null)
        => Set(path, name, value.ToString("0.###", CultureInfo.InvariantCulture), messages);

    public static bool SetBoolean(string path, string name, bool value, TextWriter? messages = null)
        => Set(path, name, value ? "true" : "false", messages);

    private static bool Set(string path, string name, string number, TextWriter? messages)
    {
        messages ??= Console.Error;
        try
        {
            string text = File.Exists(path) ? Encoding.UTF8.GetString(RegularFile.ReadAll(path, AppSettings.MaxFileBytes)) : "";
            string? updated = With(text, name, number);
            if (updated is null)
            {
                messages.WriteLine($"The settings file {path} is not a JSON object; {name} {number} is not saved.");
                return false;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temporary = path + ".new";
            File.WriteAllText(temporary, updated, new UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or ArgumentException)
        {
            messages.WriteLine($"The setting {name} could not be saved in {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's text with the setting set to the number or true/false given; null when the text is not a JSON object.</summary>
    public static string? With(string text, string name, string number)
    {
        string body = text.TrimStart('\uFEFF');
        if (body.Trim().Length == 0) return $"{{\n  \"{name}\": {number}\n}}\n";
        try
        {
            using var document = JsonDocument.Parse(body, JsonOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
        }
        catch (JsonException)
        {
            return null;
        }
        var existing = new Regex($@"(""{Regex.Escape(name)}""\s*:\s*)(?:-?[0-9][0-9.eE+-]*|true\b|false\b)");
        if (existing.IsMatch(body)) return existing.Replace(body, m => m.Groups[1].Value + number, 1);
        int close = body.LastIndexOf('}');
        // A comma after the last pair, unless the object is empty or already ends with one.
        string before = StripComments(body[..close]).TrimEnd();
        string comma = before.EndsWith('{') || before.EndsWith(',') ? "" : ",";
        string kept = body[..close].TrimEnd();
        string pair = $"\"{name}\": {number}\n";
        // After a comment the comma cannot go at the end of that line: it starts the new one.
        return before.Length == kept.Length || comma.Length == 0
            ? kept + comma + "\n  " + pair + body[close..]
            : kept + "\n  " + comma + pair + body[close..];
    }

    // The text without // and /* */ comments (outside strings), to see how it really ends.
    private static string StripComments(string text) => CommentPattern().Replace(text, m => m.Value.StartsWith('"') ? m.Value : "");

    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""|//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex CommentPattern();
}

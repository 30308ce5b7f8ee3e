using System.Text.Json;
using System.Text;
using CardTranslator.App.Platform;
using CardTranslator.Engine;

namespace CardTranslator.App.Settings;

/// <summary>
/// The user's settings, read from settings.json in the app's folder of the user's config
/// directory (on Linux $XDG_CONFIG_HOME/CardTranslator, else ~/.config/CardTranslator).
/// Every setting is optional. Each setting is read on its own: one that is misspelt, of the wrong
/// kind or out of range is reported and left at its default, and every other one is kept, even
/// when a typing mistake makes the file as a whole invalid JSON.
/// </summary>
public sealed class AppSettings
{
    /// <summary>The largest settings file read; anything bigger is not a settings file.</summary>
    public const long MaxFileBytes = 1 << 20;

    public const double DefaultFixedTickRate = 50;

    /// <summary>The maker's web page, opened from the main menu; without it the menu's button is hidden.</summary>
    public string? WebsiteUrl { get; set; }

    /// <summary>A TrueType or OpenType font with Japanese glyphs; found through fontconfig when not set.</summary>
    public string? FontPath { get; set; }

    /// <summary>An image file, or a folder of images shown in turn, offered as a camera device.</summary>
    public string? CameraImage { get; set; }

    /// <summary>The text size, as a factor of the normal size (Ctrl+plus, Ctrl+minus and Ctrl+0 change it and save it here).</summary>
    public double TextSize { get; set; } = 1;

    public const double MinTextSize = 0.5, MaxTextSize = 3;

    /// <summary>
    /// Whether the translator screens show the printed cards' word order (カードを1枚引く,
    /// 「このクリーチャーは…」, {1},{T}) rather than the house form; each screen's 「公式の語順」
    /// toggle changes it and saves it here.
    /// </summary>
    public bool OfficialStyle { get; set; }

    /// <summary>The form of the translations, as <see cref="OfficialStyle"/> chooses it.</summary>
    public TranslationStyle Style => OfficialStyle ? TranslationStyle.Official : TranslationStyle.House;

    /// <summary>The settings file these settings were read from, where a change made in the app is kept; null for settings made in code.</summary>
    public string? SettingsFile { get; private set; }

    /// <summary>Sets <see cref="OfficialStyle"/> and keeps it in the settings file (a change that cannot be saved holds for this run).</summary>
    public void SetOfficialStyle(bool on, TextWriter? messages = null)
    {
        OfficialStyle = on;
        if (SettingsFile is { } path) SettingWriter.SetBoolean(path, "official_style", on, messages);
    }

    /// <summary>Rate of the screens' fixed-rate tick, per second.</summary>
    public double FixedTickRate { get; set; } = DefaultFixedTickRate;

    public static string DefaultFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "CardTranslator");

    public static string DefaultPath => Path.Combine(DefaultFolder, "settings.json");

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads the settings; a missing file gives the defaults, every unusable setting a message.</summary>
    public static AppSettings Load(string path, TextWriter? messages = null)
    {
        messages ??= Console.Error;
        var settings = new AppSettings { SettingsFile = path };
        if (!File.Exists(path) && !Directory.Exists(path)) return settings;
        string text;
        try
        {
            var bytes = RegularFile.ReadAll(path, MaxFileBytes);
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            string why = e is DecoderFallbackException ? "it is not UTF-8 text" : e.Message;
            messages.WriteLine($"The settings file {path} cannot be read ({why}); using the defaults.");
            return settings;
        }
        foreach (var (name, value, line) in Entries(text, path, messages))
            settings.Apply(name, value, line, messages);
        settings.Check(messages);
        return settings;
    }

    /// <summary>The file's name-value pairs, from the JSON itself or, when that is broken, line by line.</summary>
    private static IEnumerable<(string name, JsonElement value, int? line)> Entries(string text, string path, TextWriter messages)
    {
        JsonDocument? document = null;
        try
        {
            document = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            messages.WriteLine($"The settings file {path} is not valid JSON (line {e.LineNumber + 1}: {FirstSentence(e.Message)}); reading the settings that can be read line by line.");
        }
        if (document is not null)
        {
            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    messages.WriteLine($"The settings file {path} does not hold a JSON object ({{ \"name\": value, ... }}); using the defaults.");
                    yield break;
                }
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    if (NameOf(property) is not { } name)
                    {
                        messages.WriteLine($"The settings file {path} has a name holding a lone surrogate escape (\\ud800 to \\udfff alone), which is not text; it is ignored.");
                        continue;
                    }
                    yield return (name, property.Value.Clone(), null);
                }
            }
            yield break;
        }
        // Salvage: one "name": value pair per line, as the file is usually written.
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (SettingLine.Parse(lines[i]) is not var (name, raw)) continue;
            JsonElement value;
            try
            {
                using var single = JsonDocument.Parse(raw, JsonOptions);
                value = single.RootElement.Clone();
            }
            catch (JsonException)
            {
                messages.WriteLine($"The setting \"{Printable(name)}\" on line {i + 1} has a value that cannot be read ({Printable(Shortened(raw.Trim()))}); it is left at its default.");
                continue;
            }
            yield return (name, value, i + 1);
        }
    }

    // A name with a lone surrogate escape cannot be made a string.
    private static string? NameOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// A text as it may be shown on a terminal: control characters (an escape sequence would act on
    /// the terminal instead of being shown) and lone surrogates written as \uXXXX.
    /// </summary>
    internal static string Printable(string text)
    {
        var shown = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair)
            {
                shown.Append(c).Append(text[++i]);
                continue;
            }
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029') shown.Append($"\\u{(int)c:x4}");
            else shown.Append(c);
        }
        return shown.ToString();
    }

    private static string Shortened(string text) => text.Length > 60 ? text[..57] + "..." : text;

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }

    private void Apply(string name, JsonElement value, int? line, TextWriter messages)
    {
        string where = line is int n ? $" on line {n}" : "";
        switch (name)
        {
            case "website_url": WebsiteUrl = Text(name, value, where, messages, WebsiteUrl); break;
            case "font_path": FontPath = Text(name, value, where, messages, FontPath); break;
            case "camera_image": CameraImage = Text(name, value, where, messages, CameraImage); break;
            case "fixed_tick_rate":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double rate)) FixedTickRate = rate;
                else messages.WriteLine($"The setting fixed_tick_rate{where} must be a number, not {Printable(Shown(value))}; using {DefaultFixedTickRate}.");
                break;
            case "official_style":
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) OfficialStyle = value.GetBoolean();
                else messages.WriteLine($"The setting official_style{where} must be true or false, not {Printable(Shown(value))}; using false.");
                break;
            case "text_size":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double size)) TextSize = size;
                else messages.WriteLine($"The setting text_size{where} must be a number, not {Printable(Shown(value))}; using 1.");
                break;
            default:
                messages.WriteLine($"settings.json has no setting named \"{Printable(name)}\"{where}; it is ignored (the settings are website_url, font_path, camera_image, fixed_tick_rate, text_size and official_style).");
                break;
        }
    }

    private static string? Text(string name, JsonElement value, string where, TextWriter messages, string? current)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    return value.GetString();
                }
                catch (InvalidOperationException)
                {
                    messages.WriteLine($"The setting {name}{where} holds a lone surrogate escape (\\ud800 to \\udfff alone), which is not text; it is left unset.");
                    return current;
                }
            case JsonValueKind.Null: return null;
            default:
                messages.WriteLine($"The setting {name}{where} must be a text in double quotes, not {Printable(Shown(value))}; it is left unset.");
                return current;
        }
    }

    private static string Shown(JsonElement value) => Shortened(value.GetRawText());

    private void Check(TextWriter messages)
    {
        if (WebsiteUrl is { Length: > 0 } url && !SystemBrowser.IsWebAddress(url))
        {
            messages.WriteLine($"The setting website_url \"{Printable(url)}\" is not an http or https address; the web page button stays hidden.");
            WebsiteUrl = null;
        }
        if (!(FixedTickRate is >= 1 and <= 1000))
        {
            messages.WriteLine($"The setting fixed_tick_rate {FixedTickRate} is outside 1 to 1000; using {DefaultFixedTickRate}.");
            FixedTickRate = DefaultFixedTickRate;
        }
        if (!(TextSize is >= MinTextSize and <= MaxTextSize))
        {
            messages.WriteLine($"The setting text_size {TextSize} is outside {MinTextSize} to {MaxTextSize}; using 1.");
            TextSize = 1;
        }
        if (string.IsNullOrWhiteSpace(WebsiteUrl)) WebsiteUrl = null;
        if (string.IsNullOrWhiteSpace(FontPath)) FontPath = null;
        if (string.IsNullOrWhiteSpace(CameraImage)) CameraImage = null;
    }
}

using System.Diagnostics;
using CardTranslator.App.Settings;

namespace CardTranslator.App.Fonts;

/// <summary>
/// Finds the font the app draws with: the font_path setting when it names a usable font with the
/// Japanese characters the app needs, else the first such font that fontconfig lists for Japanese,
/// preferring a Gothic (sans-serif) face. Every candidate is read as an ordinary file of at most
/// <see cref="MaxFontBytes"/> and checked before the rasteriser sees it; a font that cannot be used,
/// or that lacks Japanese characters, is passed over with a notice saying so.
/// </summary>
public static class FontLocator
{
    public const string NoFontMessage =
        "No font with Japanese characters was found. Install one (on Debian: apt-get install fonts-ipafont-gothic) " +
        "or set \"font_path\" in settings.json to a .ttf or .otf file.";

    /// <summary>Larger files are not read: the biggest Japanese fonts are around 20 MB.</summary>
    public const long MaxFontBytes = 64L << 20;

    /// <summary>
    /// Characters the screens and the translations use: the kana, the punctuation of Japanese
    /// rules text and the kanji of the app's own labels and of common rules terms.
    /// </summary>
    public static readonly string NeededCharacters =
        string.Concat(Enumerable.Range(0x3041, 0x3093 - 0x3041 + 1).Select(c => (char)c)) +
        string.Concat(Enumerable.Range(0x30A1, 0x30F6 - 0x30A1 + 1).Select(c => (char)c)) +
        "ー・、。「」《》（）※" +
        "枚翻訳英語日本文字入力貼付結果表示作者読取範囲明暗狭広枠中一覧全部超" +
        "対象戦場墓地手札追放生贄捧出引捨唱呪文修整受打消破壊起動能力持飛行速攻接死警戒到達体個点終了時開始場合";

    /// <summary>The font to draw with, or null when no usable font exists at all.</summary>
    public static ChosenFont? Choose(string? configured) =>
        Choose(configured, ListJapaneseFonts(), () => RunFontconfig("fc-match", "-f", "%{file}", "sans-serif"));

    internal static ChosenFont? Choose(string? configured, IEnumerable<string> japaneseFonts, Func<IEnumerable<string>> anyFonts)
    {
        string? notice = null;
        (string path, byte[] data, int missing)? best = null;
        if (configured is not null)
        {
            var own = Load(configured, out string? problem);
            if (own is null) notice = $"The font \"{configured}\" named by font_path cannot be used ({problem}).";
            else
            {
                if (own.Value.missing == 0) return new ChosenFont(configured, own.Value.data, null);
                notice = Lacking(configured, own.Value.missing);
                best = (configured, own.Value.data, own.Value.missing);
            }
        }
        foreach (var file in japaneseFonts
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Distinct().OrderBy(Preference).ThenBy(f => f, StringComparer.Ordinal))
        {
            if (file == configured || Load(file, out _) is not { } font) continue;
            if (font.missing == 0)
                return new ChosenFont(file, font.data, notice is null ? null : $"{notice} Using {file} instead.");
            if (best is null || font.missing < best.Value.missing) best = (file, font.data, font.missing);
        }
        if (best is { } partial)
        {
            // Some Japanese is better than none; say what is missing.
            var parts = new List<string>();
            if (notice is not null && partial.path != configured) parts.Add(notice);
            parts.Add(Lacking(partial.path, partial.missing));
            parts.Add(NoFontMessage);
            return new ChosenFont(partial.path, partial.data, string.Join(" ", parts));
        }
        foreach (var file in anyFonts())
            if (Load(file, out _) is { } latin)
                return new ChosenFont(file, latin.data, (notice is null ? "" : notice + " ") + NoFontMessage);
        return null;
    }

    private static string Lacking(string path, int missing) =>
        missing == NeededCharacters.Length
            ? $"The font \"{path}\" has no Japanese characters."
            : $"The font \"{path}\" lacks {missing} of the {NeededCharacters.Length} Japanese characters the app needs.";

    /// <summary>The font's bytes and how many needed characters it lacks, or null with the reason it cannot be used.</summary>
    internal static (byte[] data, int missing)? Load(string path, out string? problem)
    {
        byte[] data;
        try
        {
            data = RegularFile.ReadAll(path, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException ? "it does not exist" : e.Message;
            return null;
        }
        var check = FontCheck.Of(data);
        problem = check.Problem;
        if (problem is not null) return null;
        if (!check.HasGlyph('A'))
        {
            problem = "it has no Latin letters";
            return null;
        }
        return (data, NeededCharacters.Count(c => !check.HasGlyph(c)));
    }

    private static int Preference(string file)
    {
        string name = Path.GetFileName(file).ToLowerInvariant();
        // The proportional IPA Gothic reads best for mixed Latin and Japanese text.
        if (name == "ipagp.ttf") return 0;
        if (name == "ipag.ttf") return 1;
        if (name.Contains("gothic") || name.Contains("sans")) return 2;
        if (name.Contains("mincho") || name.Contains("serif")) return 4;
        return 3;
    }

    private static IReadOnlyList<string> ListJapaneseFonts() =>
        RunFontconfig("fc-list", "-f", "%{file}\n", ":lang=ja");

    private static IReadOnlyList<string> RunFontconfig(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null) return [];
            _ = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(10_000);
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        catch (Exception)
        {
            // fontconfig is not installed: no fonts are known.
            return [];
        }
    }
}

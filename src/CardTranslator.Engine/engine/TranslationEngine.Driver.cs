using System.Text;

namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    private const string SOURCE_OPEN = "<color=#800><size=24>";
    private const string SOURCE_CLOSE = "\r\n</size></color>";
    private const string REMINDER_OPEN = "<color=#444><size=24>(";
    private const string REMINDER_CLOSE = ")</size></color>";

    /// <summary>
    /// The longest line that is translated as one; a whole card on one line (as in a card list) is
    /// at most about 1,200 characters. A longer line, which no card has, is translated as pieces
    /// of at most <see cref="PIECE_LENGTH"/> characters, each ending after a full stop where it
    /// can, so that the time it takes grows with its length and not with its square.
    /// </summary>
    internal const int MAX_LINE_LENGTH = 4096;

    internal const int PIECE_LENGTH = 1024;

    // Work a line may do (see WorkAllowance). The heaviest lines of real cards, a whole card on
    // one line included, use about 9,000 units a character, and those of the fuzz corpus 17,000;
    // a line gets 100,000 a character up to the length of the longest card, and only a little for
    // each character beyond, so that a long line of garbage is cut short instead of taking time
    // that grows with the square of its length.
    private const long UNITS_PER_CHARACTER = 100_000;
    private const long UNITS_PER_CHARACTER_BEYOND = 2_000;
    private const int FULL_ALLOWANCE_LENGTH = 1200;
    private const int SHORT_LINE_ALLOWANCE = 50; // characters' worth every line gets besides its own

    internal static long LineAllowance(int length)
        => UNITS_PER_CHARACTER * (Math.Min(length, FULL_ALLOWANCE_LENGTH) + SHORT_LINE_ALLOWANCE)
            + UNITS_PER_CHARACTER_BEYOND * Math.Max(0, length - FULL_ALLOWANCE_LENGTH);

    /// <summary>
    /// How many lines, in this process and on all threads, came back partly or wholly untranslated
    /// because they reached a limit: the work allowance of their line, the longest line, or a match
    /// that ran out of time. Lines of real cards never do.
    /// </summary>
    public static int LinesCutShort => WorkAllowance.LinesCutShort;

    // Shown in grey when the single-card screen has nothing to translate yet.
    private const string EMPTY_INPUT_PASSAGE =
        "<color=#888>言葉は海を渡る舟だ。舵を取る者がいれば、意味は必ず向こう岸に届く。\r\n"
        + "――「渡し守の手記」</color>";

    /// <summary>
    /// Translates one card, which may span several lines, into Japanese rules text with
    /// <c>&lt;color&gt;</c> and <c>&lt;size&gt;</c> mark-up. With <paramref name="show_source"/> each
    /// English line stands above its translation in dark red; otherwise translations are
    /// separated by empty lines. Lines end with CR LF.
    /// </summary>
    public static string TranslateSingleCard(string? source_text, bool show_source)
        => TranslateSingleCard(source_text, show_source, trace: null);

    /// <summary>
    /// As <see cref="TranslateSingleCard(string?, bool)"/>, and reports every line's text after
    /// each pipeline stage to <paramref name="trace"/>, for dictionary authors.
    /// </summary>
    public static string TranslateSingleCard(string? source_text, bool show_source, Action<string, string>? trace)
    {
        if (source_text is null) return "";
        if (!show_source && source_text.Length == 0) return EMPTY_INPUT_PASSAGE;

        CardNameExclusion();
        target_id = 1;

        ForgetNameVerdicts();
        var lines = source_text.Replace('\r', '\n').Split('\n');
        dest_builder.Length = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            if (show_source) dest_builder.Append(SOURCE_OPEN).Append(line).Append(SOURCE_CLOSE);
            dest_builder.Append(TranslateLine(line, trace));
            dest_builder.Append(show_source ? "\r\n" : "\r\n\r\n");
        }
        dest_builder.Replace("＜", REMINDER_OPEN).Replace("＞", REMINDER_CLOSE);
        return dest_builder.ToString();
    }

    private static string TranslateLine(string line, Action<string, string>? trace)
    {
        if (line.Length <= MAX_LINE_LENGTH) return TranslatePiece(line, trace);
        WorkAllowance.CountLineCutShort();
        var translated = new StringBuilder(line.Length * 2);
        for (int start = 0; start < line.Length;)
        {
            int length = PieceLength(line, start);
            if (translated.Length > 0) translated.Append(' ');
            translated.Append(TranslatePiece(line.Substring(start, length), trace));
            start += length;
        }
        return translated.ToString();
    }

    // The next piece of an over-long line: up to and including the last full stop and space
    // within reach, else up to the last space, else as much as a piece holds.
    private static int PieceLength(string line, int start)
    {
        int left = line.Length - start;
        if (left <= PIECE_LENGTH) return left;
        int stop = line.LastIndexOf(". ", start + PIECE_LENGTH - 1, PIECE_LENGTH, StringComparison.Ordinal);
        if (stop > start) return stop + 2 - start;
        int space = line.LastIndexOf(' ', start + PIECE_LENGTH - 1, PIECE_LENGTH);
        return space > start ? space + 1 - start : PIECE_LENGTH;
    }

    private static string TranslatePiece(string line, Action<string, string>? trace)
    {
        using var allowance = WorkAllowance.Grant(LineAllowance(line.Length));
        string text = PublicLibrary.ToHankaku(line);
        trace?.Invoke(nameof(PublicLibrary.ToHankaku), text);
        text = ReplaceContraction(text);
        trace?.Invoke(nameof(ReplaceContraction), text);
        text = RewriteCurrentWording(text, Dictionary.Rewrite.BEFORE_CARD_NAMES);
        trace?.Invoke("RewriteBeforeCardNames", text);
        text = DetectCardName(text);
        trace?.Invoke(nameof(DetectCardName), text);
        text = RewriteCurrentWording(text, Dictionary.Rewrite.BEFORE_TRANSLATION);
        trace?.Invoke(nameof(RewriteCurrentWording), text);
        text = TranslateParagraph(text);
        trace?.Invoke(nameof(TranslateParagraph), text);
        text = TranslateUnit(text);
        trace?.Invoke(nameof(TranslateUnit), text);
        text = PostProcess(text);
        trace?.Invoke(nameof(PostProcess), text);
        return text;
    }

    // A candidate card name that is, as a whole, one word or prep key is no card name.
    private static Pattern BuildCardNameExclusion()
    {
        var text = new StringBuilder(16384);
        text.Append("^(");
        foreach (var word in Dictionary.word_pass) text.Append(word.source).Append('|');
        foreach (var prep in Dictionary.prep_pass) text.Append(prep.source).Append('|');
        text.Length--;
        text.Append(")$");
        return new Pattern(text.ToString(), ignoreCase: true);
    }
}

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
    /// because they reached a limit: the work allowance of their line, or the longest line. Lines of
    /// real cards never do.
    /// </summary>
    public static int LinesCutShort => WorkAllowance.LinesCutShortInProcess;

    /// <summary>
    /// Translates one card, which may span several lines, into Japanese rules text with
    /// <c>&lt;color&gt;</c> and <c>&lt;size&gt;</c> mark-up, in the form and with the trace of
    /// <paramref name="context"/>. With <paramref name="show_source"/> each English line stands
    /// above its translation in dark red; otherwise translations are separated by empty lines.
    /// Lines end with CR LF.
    /// </summary>
    public static string TranslateSingleCard(TranslationContext context, string? source_text, bool show_source)
    {
        // An empty card has an empty translation; what a screen shows in its place is the screen's.
        if (string.IsNullOrEmpty(source_text)) return "";

        CardNameExclusion();
        DictionaryIndex.CardStarted();
        context.StartCard();
        var lines = source_text.Replace('\r', '\n').Split('\n');
        var dest_builder = context.dest_builder;
        dest_builder.Length = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            context.line_number++;
            if (show_source) AppendMarkingReminders(dest_builder.Append(SOURCE_OPEN), line).Append(SOURCE_CLOSE);
            AppendMarkingReminders(dest_builder, TranslateLine(context, line));
            dest_builder.Append(show_source ? "\r\n" : "\r\n\r\n");
        }
        return dest_builder.ToString();
    }

    // Appends text with the brackets of reminder text (＜…＞) turned into its mark-up, as it goes:
    // replacing them in the finished card would open the buffer in the middle, once for each.
    private static StringBuilder AppendMarkingReminders(StringBuilder builder, string text)
    {
        var rest = text.AsSpan();
        for (int at; (at = rest.IndexOfAny('＜', '＞')) >= 0; rest = rest[(at + 1)..])
            builder.Append(rest[..at]).Append(rest[at] == '＜' ? REMINDER_OPEN : REMINDER_CLOSE);
        return builder.Append(rest);
    }

    private static string TranslateLine(TranslationContext context, string line)
    {
        if (line.Length <= MAX_LINE_LENGTH) return TranslatePiece(context, line);
        context.allowance.CountLineCutShort();
        var translated = new StringBuilder(line.Length * 2);
        for (int start = 0; start < line.Length;)
        {
            int length = PieceLength(line, start);
            if (translated.Length > 0) translated.Append(' ');
            translated.Append(TranslatePiece(context, line.Substring(start, length)));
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

    private static string TranslatePiece(TranslationContext context, string line)
    {
        using var allowance = context.allowance.Grant(LineAllowance(line.Length));
        return RunStages(context, line);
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

using System.Text;

namespace CardTranslator.Ocr;

/// <summary>
/// Builds the recognised text from the engine's words. Texture that layout analysis still takes
/// for text (wood grain, a patterned cloth, the edge of the art) comes back as lines of words the
/// engine is unsure of; a line is kept only when enough of its words are read with confidence.
/// Lines end with a line feed and paragraphs are parted by an empty line, as the engine's own text.
/// </summary>
internal static class RecognizedText
{
    /// <summary>A word read at least this confidently counts as read.</summary>
    public const float MIN_WORD_CONFIDENCE = 50f;

    /// <summary>A line is kept when at least this share of its words count as read.</summary>
    public const double MIN_READ_SHARE = 0.4;

    public static string Assemble(IEnumerable<RecognizedWord> words)
    {
        var text = new StringBuilder();
        var line = new List<RecognizedWord>();
        bool paragraphBreak = false;

        void EndLine()
        {
            if (line.Count == 0) return;
            // A dropped line that opened a paragraph still parts the kept lines around it.
            paragraphBreak |= line[0].startsParagraph;
            int read = line.Count(w => w.confidence >= MIN_WORD_CONFIDENCE);
            if (read >= MIN_READ_SHARE * line.Count)
            {
                if (paragraphBreak && text.Length > 0) text.Append('\n');
                text.AppendJoin(' ', line.Select(w => w.text)).Append('\n');
                paragraphBreak = false;
            }
            line.Clear();
        }

        foreach (RecognizedWord word in words)
        {
            if (word.startsLine) EndLine();
            if (!string.IsNullOrWhiteSpace(word.text)) line.Add(word);
        }
        EndLine();
        return text.ToString();
    }
}

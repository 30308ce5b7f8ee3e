/*
 * Feeds the engine oversized, unbalanced and random card text and checks that usable output still
 * comes back. MalformedCards builds the shared inputs: a theory translates each one with and
 * without the source shown, and a slow test sends the same inputs through Corpus.CorpusRun to
 * compare two forms of the translation and a second run. The last test takes one line above
 * TranslationEngine.MAX_LINE_LENGTH and uses a TranslationContext of its own, so that the count of
 * shortened lines can be read afterwards.
 */
using System.Text;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>Malformed input comes back translated as far as possible, never as an exception or a hang.</summary>
public class RobustnessTests
{
    public static TheoryData<string, string> MalformedCards()
    {
        // The fixed seed makes each call build the same cards, so a failure can be reproduced.
        // Garbage takes the first 3,000 draws and words the next 6,000, so an extra draw ahead of
        // either changes its text.
        var random = new Random(20261223);
        // The upper bound of Next is exclusive, so these characters end at U+D7FE, just below the
        // surrogates, which have a row of their own.
        var garbage = new StringBuilder();
        for (int i = 0; i < 3000; i++) garbage.Append((char)random.Next(0, 0xD7FF));
        string words = string.Join(" ", Enumerable.Range(0, 6000).Select(i => new[]
            { "target", "creature", "you", "control", "draw", "a", "card", "(", ")", "\"", "'", "—", ";", ",", "." }[random.Next(15)]));
        // A slice throws if its source is too short. The phrase has 58 characters, so 1,000 copies
        // give 58,000 for the 50,000 slice and 70 copies give 4,060 for the 4,000 slice. Rows of
        // the second group must stay within 4,000: the parentheses come to 1,990 + 11 + 1,990 =
        // 3,991, the dashes to 440 × 9 = 3,960.
        return new TheoryData<string, string>
        {
            { "50,000 characters", string.Concat(Enumerable.Repeat("Destroy target creature you control and draw a card, then ", 1000))[..50_000] },
            { "random rules words", words },
            { "binary garbage", garbage.ToString() },
            { "nested parentheses", new string('(', 2000) + "draw a card" + new string(')', 2000) },
            { "unbalanced brackets and quotes", "((( Draw \"a card' — ; (( 'x \" ] { } 《 》《 ＜ ＞ )" },
            { "thousands of dashes", string.Concat(Enumerable.Repeat("Flying — ", 3000)) },
            { "thousands of quotes", string.Concat(Enumerable.Repeat("'a b' \"c d.\" ", 1500)) },
            { "huge numbers", "Draw 99999999999999999999999999 cards and gain -1e309 life. Put x99999999999 +1/+1 counters on it." },
            { "control characters", "Draw\0 a\u0001 card\u0007\u001b[31m.\u2028\u2029\uFEFF" },
            { "lone surrogates", "Draw a \uD800 card \uDC00." },
            // The same kinds just within the longest line that is translated at all.
            { "4,000 characters without a full stop", string.Concat(Enumerable.Repeat("Destroy target creature you control and draw a card, then ", 70))[..4000] },
            { "4,000 characters of random rules words", words[..4000] },
            { "4,000 characters of binary garbage", garbage.ToString()[..3000] + garbage.ToString()[..1000] },
            { "nested parentheses within the longest line", new string('(', 1990) + "draw a card" + new string(')', 1990) },
            { "hundreds of dashes", string.Concat(Enumerable.Repeat("Flying — ", 440)) },
            { "hundreds of quotes", string.Concat(Enumerable.Repeat("'a b' \"c d.\" ", 300)) },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedCards))]
    public void Malformed_cards_translate_without_failing(string kind, string card)
    {
        foreach (bool showSource in new[] { false, true })
        {
            string translated = TranslationEngine.TranslateSingleCard(card, showSource);
            Assert.True(translated.Length > 0, kind);
        }
        // The engine is usable again straight afterwards.
        Assert.Contains("(※1)", TranslationEngine.TranslateSingleCard("Destroy target creature.", false));
    }

    /// <summary>
    /// Where malformed input reaches a limit, the limit counts work, not time: both forms stop at
    /// the same point and give the same text, every time. The cards are spread over the cores.
    /// </summary>
    [Fact]
    [Trait("Category", "Slow")]
    public void Malformed_cards_come_back_alike_in_both_forms_and_every_time()
    {
        var cards = MalformedCards().Select(row => ((string)row[0], (string)row[1])).ToList();
        var problems = Corpus.CorpusRun.Problems(cards, card =>
        {
            var first = Corpus.CorpusRun.Translate(card.Item2, showSource: false);
            var found = new List<string>();
            // Both forms come from the same Translate call; the check below compares the fast one
            // with a separate call to the engine.
            if (first.Reference != first.Fast) found.Add($"{card.Item1}: the two forms differ");
            if (first.Fast != TranslationEngine.TranslateSingleCard(card.Item2, false)) found.Add($"{card.Item1}: a second translation differs");
            return found;
        });
        // Problems are gathered first and joined here, so one run names each card that failed.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_line_longer_than_any_card_is_translated_in_pieces_that_end_at_full_stops()
    {
        string sentence = "Destroy target creature you control. ";
        string line = string.Concat(Enumerable.Repeat(sentence, 150));
        // Guards the premise: 150 sentences of 37 characters make 5,550. With a limit raised
        // beyond that, the line would no longer be split and the checks below would prove nothing
        // about splitting.
        Assert.True(line.Length > TranslationEngine.MAX_LINE_LENGTH);
        var context = new TranslationContext();
        string translated = context.TranslateSingleCard("Flying\n" + line + "\nDraw a card.", false);
        // Each translated line ends in this separator, which Split removes; the comparisons below
        // add it back to match a card translated alone.
        var lines = translated.Split("\r\n\r\n");
        Assert.Equal(TranslationEngine.TranslateSingleCard("Flying", false), lines[0] + "\r\n\r\n");
        Assert.Equal(TranslationEngine.TranslateSingleCard("Draw a card.", false), lines[2] + "\r\n\r\n");
        // Every sentence is translated, none is cut in two, and the notes go on counting.
        Assert.DoesNotContain("Destroy", lines[1]);
        // Splitting on the verb gives one part more than its occurrences, so 151 parts mean 150
        // translated sentences.
        Assert.Equal(150, lines[1].Split("破壊する").Length - 1);
        Assert.Contains("(※150)", lines[1]);
        Assert.Equal(1, context.LinesCutShort);
    }
}

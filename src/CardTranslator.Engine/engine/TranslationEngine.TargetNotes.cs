/*
 * Moves the targets of an English sentence into numbered Japanese declarations and leaves a
 * pronoun with the same number in their place. ReplaceTargets walks the target_kinds table; for a
 * match, the kind's two delegates build the pronoun and the note from the match and the analysed
 * text to its right. The reworked sentence is the return value, while the notes go out through the
 * two buffers the caller passes in. Numbers come from the context's target_id, so calls that share
 * a context keep counting on.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    /// <summary>
    /// The pronouns stop inside an open mark; ReplaceTargets appends the number and the closing ＞,
    /// so number 2 gives それ＜※2＞.
    /// </summary>
    private const string PRONOUN_IT = " それ＜※";
    private const string PRONOUN_THEM = " それら＜※";
    private const string PRONOUN_THAT_PLAYER = " そのプレイヤー＜※";
    private const string ANY_KIND = " クリーチャーやプレインズウォーカーやプレイヤー合わせて ";

    // How each kind of target phrase is noted: its pattern, which buffer takes the note (the
    // counted kinds go first, into the notes buffer), and how the pronoun and the note are made.
    private delegate string NoteBuilder(TranslationContext context, PatternMatch m, Sentence description, int n);

    /// <summary>
    /// The counted flag only picks the buffer and does not tell whether the phrase holds a number:
    /// target_word sets it, number_target does not.
    /// </summary>
    private sealed record TargetKind(Pattern pattern, bool counted, Func<PatternMatch, Sentence, string> pronoun, NoteBuilder note);

    /// <summary>
    /// Filled by the static constructor because the entries copy pattern fields, which may still be
    /// null while field initializers run.
    /// </summary>
    private static readonly TargetKind[] target_kinds;

    /// <summary>
    /// Place in the table is precedence: a kind sees the text only after the kinds above it have
    /// replaced their matches, so a broad pattern moved up would take phrases from narrower ones
    /// below.
    /// </summary>
    private static TargetKind[] TargetKinds() =>
    [
        new(any_target, false, It, (c, m, d, n) =>
            m["other"] + " クリーチャー1かプレインズウォーカー1かプレイヤー1を対象＜※" + n + "＞とする。 "),
        new(one_of_three_numbers_targets, true, Them, (c, m, d, n) =>
            ANY_KIND + G(m, "match1") + " つか " + G(m, "match2") + " つか " + G(m, "match3") + " つを対象＜※" + n + "＞とする。 "),
        new(one_of_two_numbers_targets, true, Them, (c, m, d, n) =>
            ANY_KIND + G(m, "match1") + " つか " + G(m, "match2") + " つを対象＜※" + n + "＞とする。 "),
        new(number_of_targets, false, Them, (c, m, d, n) =>
            m["other"] + ANY_KIND + G(m, "match") + " つを対象＜※" + n + "＞とする。"),
        new(any_number_of_target_token, false, Them, (c, m, d, n) =>
            " 望む数の " + TranslateWord(c, NotePhrase(c, d.subject)) + " を対象＜※" + n + "＞とする。 "),
        new(any_number_of_targets_token, false, Them, (c, m, d, n) =>
            " 望む数のクリーチャーやプレインズウォーカーやプレイヤーを対象＜※" + n + "＞とする。 "),
        new(up_to_number_target, true, Them, (c, m, d, n) =>
            TranslateWord(c, G(m, "match2") + " 最大 " + G(m, "match1") + " つの " + NotePhrase(c, d.subject)) + " を対象＜※" + n + "＞とする。 "),
        new(number_or_more_target, true, Them, (c, m, d, n) =>
            TranslateWord(c, G(m, "match2") + G(m, "match1") + " 以上の " + NotePhrase(c, d.subject)) + " を対象＜※" + n + "＞とする。 "),
        new(one_of_three_numbers_target, true, Them, (c, m, d, n) =>
            TranslateWord(c, NotePhrase(c, G(m, "match1") + " か " + G(m, "match2") + " か " + G(m, "match3") + " " + d.subject))
            + " を対象＜※" + n + "＞とする。 "),
        new(one_of_two_numbers_target, true, Them, (c, m, d, n) =>
            TranslateWord(c, NotePhrase(c, G(m, "match1") + " か " + G(m, "match2") + " " + d.subject)) + " を対象＜※" + n + "＞とする。"),
        new(number_target, false, Them, (c, m, d, n) =>
            TranslateWord(c, G(m, "match2").Trim() + " " + NotePhrase(c, d.subject) + " " + G(m, "match1").Trim()) + "を対象＜※" + n + "＞とする。"),
        new(another_target, false, It, (c, m, d, n) =>
            TranslateWord(c, G(m, "match").Trim() + " " + NotePhrase(c, d.subject) + " 1") + " を対象＜※" + n + "＞とする。"),
        new(target_word, true, ItOrThatPlayer, (c, m, d, n) =>
            TranslateWord(c, NotePhrase(c, d.subject)) + " 1 を対象＜※" + n + "＞とする。"),
    ];

    private static string It(PatternMatch m, Sentence d) => PRONOUN_IT;
    private static string Them(PatternMatch m, Sentence d) => PRONOUN_THEM;

    // "target player" and "target opponent" are referred to as that player.
    private static string ItOrThatPlayer(PatternMatch m, Sentence d)
    {
        bool player = d.subject.StartsWith("player", StringComparison.OrdinalIgnoreCase)
            || d.subject.StartsWith("opponent", StringComparison.OrdinalIgnoreCase);
        // A subject joined with または may be something other than a player, so "opponent" gives
        // そのプレイヤー but "player または creature" gives それ.
        return player && !d.subject.Contains("または", StringComparison.OrdinalIgnoreCase) ? PRONOUN_THAT_PLAYER : PRONOUN_IT;
    }

    private static string G(PatternMatch m, string group) => m[group];

    private static string NotePhrase(TranslationContext context, string text) => TranslatePhrase(context, text, false, false);

    /// <summary>
    /// Replaces every target phrase of the sentence by a numbered pronoun and writes the matching
    /// declaration (…を対象＜※N＞とする。) into the notes or lead buffer of the sentence.
    /// </summary>
    private static string ReplaceTargets(TranslationContext context, string text, StringBuilder notes_buffer, StringBuilder lead_buffer)
    {
        foreach (var kind in target_kinds)
        {
            PatternMatch? m;
            // Matches again on the rebuilt text, so repeated targets of one kind get a note each;
            // a spent work allowance also ends the loop, since patterns then report no match.
            while ((m = kind.pattern.Match(context, text)) is not null)
            {
                // The subject found here goes only into the note; the other parts are put back
                // after the pronoun.
                var description = AnalyzeSentence(context, Right(m), false, false);
                // Numbers follow table order, not position: from 1, an any_target match late in
                // the sentence takes 1 and a target_word match before it takes 2.
                int n = context.target_id;
                string pronoun = kind.pronoun(m, description);
                // Recorded before text is reassigned, so the trace shows the sentence the pattern
                // matched.
                if (context.recording) context.Decide(DecisionKind.TargetNoted, text, pronoun.Trim() + n + "＞", EntryTrace.Describe(kind.pattern));
                text = Left(m).Trim() + pronoun + n + "＞ " + description.predicate + " "
                    + description.complement + " " + description.prep + " " + description.modifier;
                (kind.counted ? notes_buffer : lead_buffer).Append(kind.note(context, m, description, n));
                context.target_id++;
            }
        }
        return text;
    }
}

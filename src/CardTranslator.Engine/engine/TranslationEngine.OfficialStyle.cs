using System.Text;

namespace CardTranslator.Engine;

// The printed cards' word order (TranslationStyle.Official). Each step takes the house form of a
// piece the engine has just built, together with what the engine knows of that piece (which verb
// ends a clause and in which form, whether the clause has a subject, which text is an ability's
// cost, which nouns the counters count), and gives the printed form. In the house form none of
// them runs, so the house output stays as it is.
public static partial class TranslationEngine
{
    /// <summary>
    /// Stands for a comma between the parts of an ability's cost until the last stage, so that the
    /// clean-ups, which turn a comma after Japanese into 、, leave it alone.
    /// </summary>
    private const char COST_COMMA = '\uE0C1';

    /// <summary>
    /// Stands where the house style gives a subject's は its comma, until the last stage drops it
    /// (「このクリーチャーは…」): the entries that read a subject's は、 find it there, so that they
    /// read the official form as they read the house form.
    /// </summary>
    private const char SUBJECT_COMMA = '\uE0C2';

    /// <summary>The subject particle without its comma: 「このクリーチャーは…」 (marked till the last stage).</summary>
    private static string PrintedParticle(string particle) => particle == " は、 " ? " は" + SUBJECT_COMMA + " " : particle;

    /// <summary>A particle as the reader sees it at the end.</summary>
    private static string ShownParticle(string particle) => particle.Replace(SUBJECT_COMMA.ToString(), "");

    // The frame of a modal ability, at the end of the text before its dash.
    private static readonly Pattern modal_frame = new(@"\bchoose (one|two|three|four|one or both|one or more|any number|up to (one|two|three))\s*$", ignoreCase: true);

    /// <summary>
    /// The dash after a label: after the frame of a modal ability the printed cards end the frame's
    /// sentence (以下から1つを選ぶ。) and list the modes with ・; any other dash stays, to become
    /// the printed one at the last stage.
    /// </summary>
    private static string PrintedDash(TranslationContext context, string label)
        => modal_frame.IsMatch(context, label) ? "。 " : " ── ";

    // What follows a keyword's dash when it is the keyword's cost: mana first, and no colon of an
    // ability of its own ("Flashback—{1}{B}, Pay 3 life.").
    private static readonly Pattern a_cost_alone = new(@"^\s*\{[^:]*$", ignoreCase: false);

    /// <summary>
    /// The text after a dash; a keyword's cost there has its parts joined as printed
    /// (フラッシュバック ― {1}{B},3点のライフを支払う).
    /// </summary>
    private static string PrintedAfterDash(TranslationContext context, string right)
    {
        if (!a_cost_alone.IsMatch(context, right)) return Recurse(context, right);
        context.cost_depth++;
        try { return Recurse(context, right); }
        finally { context.cost_depth--; }
    }

    /// <summary>
    /// Modes cut at semicolons, as the printed cards list them: each after a bullet (・ at the last
    /// stage) and ended with 。
    /// (the modes after the first come translated already, listed the same way).
    /// </summary>
    private static string PrintedModes(string first, string rest)
    {
        string listed = rest.TrimStart();
        if (!listed.StartsWith('•')) listed = "•" + listed;
        return "•" + first.TrimEnd().TrimEnd('。').TrimEnd() + "。 " + listed;
    }

    private const string THIS_TURN_FIRST = "このターン、";

    // "This turn" as the idiom pass leaves it for the phrase list (this_turn), as a word of its own.
    private static readonly Pattern this_turn = new(@"^(?<left>.*?)\s*\bthis_turn\b\s*(?<right>.*)$", ignoreCase: false);

    // The verbs whose own words hold "this turn" (attacked this turn): the phrase stays with them.
    private static readonly Lazy<Dictionary.Verb[]> verbs_of_this_turn
        = new(() => [.. Dictionary.verb_pass.Where(v => Dictionary.KeyOf(v).Contains("this_turn", StringComparison.Ordinal))]);

    /// <summary>
    /// "This turn" leads its clause on the printed cards (このターン、あなたはそれを唱えてもよい;
    /// このターン、クリーチャー1体が…戦場に出るたび): the phrase comes out of the clause, which is
    /// rendered without it, and the lead-in to put before the clause is returned (empty when the
    /// clause has no such phrase, or a verb of its own holds it).
    /// </summary>
    private static string PrintedThisTurn(TranslationContext context, ref string clause)
    {
        var m = this_turn.Match(context, clause);
        if (m is null) return "";
        foreach (var verb in verbs_of_this_turn.Value)
            if (verb.pattern.IsMatch(context, clause)) return "";
        string rest = (m["left"] + " " + m["right"]).Trim();
        if (rest.Length == 0) return "";
        if (context.recording) context.Decide(DecisionKind.LeadFirst, clause, THIS_TURN_FIRST, EntryTrace.Describe(this_turn) + "; printed cards lead the clause with it");
        clause = rest;
        return THIS_TURN_FIRST;
    }

    private static void ForgetPhrase(TranslationContext context)
    {
        context.phrase_verb = null;
        context.phrase_predicate = "";
        context.phrase_has_subject = true;
    }

    // Before a sentence is translated: nothing is known of it yet (a sentence that comes back at
    // once, empty, leaves these as they are).
    private static void ForgetSentence(TranslationContext context)
    {
        context.sentence_verb = null;
        context.sentence_predicate = "";
        context.sentence_notes = "";
        context.sentence_has_subject = false;
    }

    /// <summary>
    /// Notes, for the chains of the paragraph, what the printed order needs of the sentence just
    /// built: which verb, in which form, ends it (none when a trigger word or a joined clause
    /// comes after its clause), whether its clause has a subject, and the target notes it begins
    /// with. A target keeps its own sentence, as the current printed cards declare it
    /// (…を対象とする。それを破壊する。).
    /// </summary>
    private static void NoteSentence(TranslationContext context, StringBuilder notes, StringBuilder tail)
    {
        context.sentence_verb = tail.Length == 0 ? context.phrase_verb : null;
        context.sentence_predicate = context.phrase_predicate;
        context.sentence_has_subject = context.phrase_has_subject;
        context.sentence_notes = notes.ToString();
    }

    /// <summary>
    /// The sentences of a paragraph in the printed order: an action followed after a comma or an
    /// "and" by another action, or by a sentence of its own that goes on with "Then" and no subject
    /// ("…onto the battlefield. Then shuffle your library."), ends in its joining form and the next
    /// follows after 「、」 (カードを1枚引き、その後カードを1枚捨てる), その後 without its comma. Only a sentence that ends
    /// in its verb's plain rendering chains, and only into one that is an action itself (a verb, no
    /// condition or trigger word first, and not a subject's permission or prohibition: "then you may
    /// …", "and it can't be regenerated"); the parts of a cost never chain.
    /// </summary>
    private static string PrintedSentences(TranslationContext context, List<PrintedPiece> pieces)
    {
        var result = new StringBuilder(256);
        bool chained = false;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            string text = piece.text;
            // A duration cut off before a sentence that declares a target comes after the
            // declaration: …を対象とする。ターン終了時まで、それは….
            if (piece.duration && piece.delimiter == "," && i + 1 < pieces.Count && pieces[i + 1].notes.Length > 0
                && pieces[i + 1].text.StartsWith(pieces[i + 1].notes, StringComparison.Ordinal))
            {
                var next = pieces[i + 1];
                if (context.recording)
                    context.Decide(DecisionKind.LeadFirst, next.notes + text, text.Trim(), "a duration cut off before a sentence that declares a target comes after the declaration");
                result.Append(next.notes).Append(' ');
                pieces[i + 1] = next with { text = next.text[next.notes.Length..], notes = "" };
            }
            bool chains = context.cost_depth == 0 && i + 1 < pieces.Count
                && piece.verb is { } chaining && piece.predicate == chaining.dest_regular && pieces[i + 1].acts
                && (piece.delimiter is "," or "and"
                        && !(pieces[i + 1].has_subject && pieces[i + 1].predicate != pieces[i + 1].verb?.dest_regular)
                    || piece.delimiter == "." && pieces[i + 1].then && !pieces[i + 1].has_subject);
            if (chained && text.StartsWith("その後、", StringComparison.Ordinal)) text = "その後" + text["その後、".Length..];
            // The "and" that began the next action is the chain itself.
            if (chained && text.TrimStart().StartsWith("そして、", StringComparison.Ordinal)) text = text.TrimStart()["そして、".Length..];
            chained = false;
            string? joining = chains ? JoiningForm(piece.verb!) : null;
            string trimmed = text.TrimEnd();
            if (joining is not null && trimmed.EndsWith(piece.predicate, StringComparison.Ordinal))
            {
                if (context.recording)
                    context.Decide(DecisionKind.ActionsChained, trimmed + " " + pieces[i + 1].text.Trim(), joining,
                        EntryTrace.Describe(piece.verb!.pattern) + (piece.verb.dest_joining is null ? ", joining form worked out from its renderings" : ", joining form of the entry"));
                result.Append(trimmed, 0, trimmed.Length - piece.predicate.Length).Append(joining).Append('、');
                chained = true;
                continue;
            }
            // A comma that does not chain ends the sentence before a "then" the next one begins with
            // (占術4を行う。その後、あなたは…てもよい).
            // So does a comma before or after what a number is (…X枚見る。Xは…の数である。).
            bool ends = context.cost_depth == 0 && piece.delimiter == "," && i + 1 < pieces.Count
                && (pieces[i + 1].text.TrimStart().StartsWith("その後、", StringComparison.Ordinal)
                    || pieces[i + 1].number || piece.number);
            result.Append(text).Append(RenderDelimiter(context, ends ? "." : piece.delimiter));
        }
        return result.ToString();
    }

    /// <summary>
    /// One sentence of a paragraph as the printed order needs it: its text, the delimiter after
    /// it, the verb and rendering it ends with, whether its clause has a subject, and whether it is
    /// an action a chain may lead into, whether it begins with "Then", whether it says what a
    /// number is ("where X is …") and whether it is a duration alone; and the target notes it
    /// begins with.
    /// </summary>
    private sealed record PrintedPiece(string text, string notes, string delimiter, Dictionary.Verb? verb, string predicate,
        bool has_subject, bool acts, bool then, bool number, bool duration);

    /// <summary>What the paragraph's printed order needs of a sentence just translated (as the context has noted it).</summary>
    private static PrintedPiece PrintedPieceOf(TranslationContext context, string translated, string sentence, string delimiter)
        => new(translated, context.sentence_notes, delimiter, context.sentence_verb,
            context.sentence_predicate, context.sentence_has_subject, IsAction(context, sentence), BeginsWithThen(context, sentence),
            DescribesANumber(context, sentence), IsDuration(context, sentence, translated));

    // A duration alone, cut off by its comma: "Until end of turn".
    private static readonly Pattern opens_with_until = new(@"^\s*until\b", ignoreCase: true);

    // A duration alone: "until" and what it lasts to, rendered as …まで.
    private static bool IsDuration(TranslationContext context, string sentence, string translated)
        => opens_with_until.IsMatch(context, sentence) && translated.TrimEnd().EndsWith("まで", StringComparison.Ordinal);

    private static readonly Pattern begins_with_then = new(@"^\s*then\b", ignoreCase: true);

    private static bool BeginsWithThen(TranslationContext context, string sentence) => begins_with_then.IsMatch(context, sentence);

    // Whether a sentence (as cut, in English) is an action that a chain may lead into: a verb, no
    // condition or trigger word first, and no description of what a number is ("where X is").
    private static bool IsAction(TranslationContext context, string sentence)
        => FindVerb(context, sentence) is not null && FindTrigger(context, sentence) is null
            && !DescribesANumber(context, sentence);

    private static bool DescribesANumber(TranslationContext context, string sentence) => describes_a_number.IsMatch(context, sentence.TrimStart());

    private static readonly Pattern describes_a_number = new(@"^(where\b|[xy] (is|are)\b)", ignoreCase: true);

    /// <summary>
    /// The joining form (連用形) of a verb's plain rendering: the one its entry gives, else worked
    /// out from its plain and its
    /// "may" renderings (the latter gives the te-form): 捨てる, 捨ててもよい → 捨て; 引く → 引き;
    /// 失う → 失い; 戻す → 戻し; 破壊する → 破壊し; 戻る, 戻ってもよい → 戻り. A verb of one kanji and
    /// る joins in its te-form (見て, 得て). Null when the list gives no "may" rendering to tell
    /// the kind of verb by, or the two do not agree, and for a verb whose entry says it does not chain.
    /// </summary>
    internal static string? JoiningForm(Dictionary.Verb verb)
    {
        if (verb.dest_joining is { } given) return given == Dictionary.Verb.NO_JOINING ? null : given;
        string plain = verb.dest_regular;
        const string MAY = "もよい";
        if (plain.Length < 2 || !verb.dest_may.EndsWith(MAY, StringComparison.Ordinal)) return null;
        string te = verb.dest_may[..^MAY.Length];
        string stem = plain[..^1];
        char last = plain[^1];
        if (plain.EndsWith("する", StringComparison.Ordinal))
            return te == plain[..^2] + "して" ? plain[..^2] + "し" : null;
        if (last == 'る')
        {
            if (te == stem + "て")
                return stem.Length > 0 && IsKanji(stem[^1]) && (stem.Length == 1 || !IsKanji(stem[^2])) ? te : stem;
            return te == stem + "って" ? stem + "り" : null;
        }
        (string ending, char joined)? form = last switch
        {
            'う' => ("って", 'い'),
            'つ' => ("って", 'ち'),
            'く' => ("いて", 'き'),
            'ぐ' => ("いで", 'ぎ'),
            'す' => ("して", 'し'),
            'ぬ' => ("んで", 'に'),
            'ぶ' => ("んで", 'び'),
            'む' => ("んで", 'み'),
            _ => null,
        };
        if (form is not { } f) return null;
        // 行く is the one く verb whose te-form is 行って.
        bool agrees = te == stem + f.ending || (last == 'く' && te == stem + "って");
        return agrees ? stem + f.joined : null;
    }

    private static bool IsKanji(char c) => c is >= '\u4E00' and <= '\u9FFF';

    // The counters that follow their noun on the printed cards; 点 (damage, life) and the others
    // keep their place before it.
    private const string MOVED_COUNTERS = "枚体つ個人";

    private static readonly Lazy<(Pattern up_to_before, Pattern object_before, Pattern other_before, Pattern object_after)> counted_nouns = new(CountedNouns);

    private static readonly ReplacementTemplate up_to_after_noun = new("${x}最大${n}${c}${q}を");
    private static readonly ReplacementTemplate object_first = new("${x}を${n}${c}${q}");
    private static readonly ReplacementTemplate count_after_noun = new("${x}${n}${c}${q}${p}");

    // The nouns the unit pass counts, as its entries name them, in the forms the unit pass writes:
    // a count before its noun (1枚のカード) and a noun before its count (カウンター1個).
    private static (Pattern, Pattern, Pattern, Pattern) CountedNouns()
    {
        // A counted noun may run on into the words of a compound, katakana or kanji, as the unit
        // pass still has them apart (宝物 トークン, 基本 土地, ゴブリン カード).
        string nouns = "(?:" + string.Join("|", Dictionary.unit_pass.Select(u => "(?:" + Dictionary.KeyOf(u) + ")"))
            + ")(?:[ ・]*(?:でない *)?[\\u30a0-\\u30ff\\u4e00-\\u9fff])*";
        string count = "(?<n>[0-9xXｘ]+)(?<c>[" + MOVED_COUNTERS + "])";
        // A target counted "up to" stands as the target words leave it (最大 1 つの クリーチャー).
        string spaced = "(?<n>[0-9xXｘ]+) *(?<c>[" + MOVED_COUNTERS + "])";
        return (new Pattern("最大 *" + spaced + "(?<q>以上|以下)?の *(?<x>" + nouns + ") *を", ignoreCase: true),
            new Pattern(count + "(?<q>以上|以下)?の(?<x>" + nouns + ") *を(?!対象)", ignoreCase: true),
            new Pattern(count + "(?<q>以上|以下)?の(?<x>" + nouns + ") *(?<p>が|に|と|は|の)", ignoreCase: true),
            // を for any object (not a target note's), が only for counters on a permanent (カウンターがX個置かれた).
            // A reminder as the paragraph sets it apart (＜…＞) is passed over whole.
            new Pattern("(?<r>＜[^＜＞]*＞)|(?<x>" + nouns + ")(?<!最大)" + count + " *(?<p>を(?!対象)|(?<=個 *)が)", ignoreCase: true));
    }

    /// <summary>
    /// Counted nouns in the printed order, on the unit pass's result: the object before its count
    /// (カードを1枚引く, クリーチャーを1体生け贄に捧げる, +1/+1カウンターを1個置く, カウンターがX個
    /// 置かれた状態), an object or target counted "up to" with its count and then を (土地最大3つを
    /// アンタップする, クリーチャー最大1体を対象とする),
    /// any other noun with its count after it (プレイヤー1人に, クリーチャー1体が, 対戦相手1人の手札). A target note's count stays
    /// (クリーチャー1体を対象とする), and so does 点 (3点のダメージを与える).
    /// </summary>
    private static string PrintedCounts(TranslationContext context, string text)
    {
        var (up_to_before, object_before, other_before, object_after) = counted_nouns.Value;
        text = up_to_before.Replace(context, text, up_to_after_noun);
        text = object_before.Replace(context, text, object_first);
        text = other_before.Replace(context, text, count_after_noun);
        // Inside a reminder the noun before its count is the printed reminder's own order (the
        // keyword reminders are given in their printed wording: カード1枚を捨てる); elsewhere the
        // object goes before its count.
        return object_after.Replace(context, text, static (_, m)
            => m.Groups["r"].Success ? m.Value : m.Groups["x"].Value + m.Groups["p"].Value + m.Groups["n"].Value + m.Groups["c"].Value);
    }

    /// <summary>
    /// The last stage of a line: the parts of an ability's cost joined as printed ({1},{T},…を
    /// 生け贄に捧げる), a subject's は without its comma, and the printed marks for a dash (激昂 ― …, フラッシュバック ― {1}{B}) and a
    /// mode's bullet (・), which stand as the house marks (──, •) until the clean-ups are done,
    /// so that none of those takes them for a word's letters. With the house form the line passes
    /// unchanged.
    /// </summary>
    private static string OfficialStyle(TranslationContext context, string text)
        => context.Official ? text.Replace(COST_COMMA, ',').Replace(SUBJECT_COMMA.ToString(), "").Replace("──", " ― ").Replace('•', '・') : text;
}

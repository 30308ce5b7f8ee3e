/*
 * Holds the regular expressions with which the engine takes card text apart. TranslateParagraph
 * applies the framing patterns in a fixed order, reading the cut pieces with Left, Mid and Right,
 * and sends those pieces back through itself; CutSentence then takes sentences off the front, and
 * JoinRule uses the conjunction tests to decide whether an "and" really ends one. The later groups
 * serve conditions, targets, clauses and card names. A lazy left stops at the first occurrence and
 * a greedy one at the last, so changing a quantifier changes which piece is cut. Patterns with a
 * precompiled argument share a constant text with a generated method at the end.
 */
using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

// The engine's own patterns, compiled once when the engine is first used. Unless a comment says
// otherwise, `left` is the text before the recognised piece, `match` the piece, `right` the rest.
public static partial class TranslationEngine
{
    // Paragraphs: dashes, semicolon modes, quotes, reminder text, ability costs, sentence cuts and
    // the conjunction tests for "and". The dash splits are also known as detect_hyphen1 and
    // detect_hyphen2; the conjunction tests, from gains_gets_has_loses to opens_with_permission,
    // as pattern01 to pattern10.
    internal static readonly Pattern sentence_delimiter = new(@"^(?<left>.*?)(?<match>\.|,|;|\band\b|•)(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// The piece may hold no parentheses, so the innermost pair is taken first, and it needs two
    /// words with a space between them: "(draw a card)" is reminder text, "(x)" stays as it is.
    /// </summary>
    internal static readonly Pattern detect_reminder = new(@"^(?<left>.*?)\((?<match>([^\(\)]*)(\w +\w)([^\(\)]*))\)(?<right>.*)$", ignoreCase: false);
    /// <summary>
    /// The text after the dash may not begin with x or a digit, so a range such as "1–3" stays
    /// whole while "Choose one — Draw a card" is cut. A dash at the very end also matches, with no
    /// right group.
    /// </summary>
    internal static readonly Pattern dash_split = new(@"^(?<left>.*?)(?<match>[–—―]+)(?<right>[^xX\d].*)?$", ignoreCase: false);
    /// <summary>
    /// Tried only when dash_split finds nothing. The hyphen must be followed by something other
    /// than a word character, or end the text, so "first-strike" and "-1/-1" are not cut but
    /// "Kicker - Draw" is.
    /// </summary>
    internal static readonly Pattern hyphen_split = new(@"^(?<left>.*?)(?<match>[-―]+)(?<right>[^\d\w].*)?$", ignoreCase: false);
    /// <summary>
    /// Cuts at the first colon; later ones are met when the right side is translated in its turn.
    /// The output is written with a full-width ：, which this pattern does not match, so a cost
    /// already rendered inside a quotation is not cut again.
    /// </summary>
    internal static readonly Pattern detect_activate_ability = new(@"^(?<left>.*?)(?<match>:)(?<right>.*)$", ignoreCase: false);
    /// <summary>
    /// Both sides need at least two words, so "Flying; haste" is not read as modes. The forms with
    /// a conjunction stand before the bare semicolon so that it is swallowed: "Destroy target
    /// artifact; or draw a card" gives "; or" as match and " draw a card" as right.
    /// </summary>
    private const string DETECT_CHARM_TEXT = @"^(?<left>.*?[^ ]+ [^ ]+ *)(?<match>; *or|; *and\/or|;)(?<right> *[^ ]+ [^ ]+.*)$";
    internal static readonly Pattern detect_charm = new(DETECT_CHARM_TEXT, ignoreCase: true, precompiled: DetectCharm());
    /// <summary>
    /// The opening quote must stand at the start or after a space, which keeps the apostrophe of
    /// "player's" from opening a quotation. That space is consumed, and TranslateParagraph writes
    /// one back before 『.
    /// </summary>
    internal static readonly Pattern detect_single_quoted = new(@"^(?<left>.*?)(^| )'(?<match>[^']+)'(?<right>.*)$", ignoreCase: false);
    /// <summary>
    /// The greedy left makes this take the last pair first, so the loop works from the back: in "a"
    /// and "b" the first round frames b and the second a. Each framed piece gets 「」 in place of its
    /// quotes, which is what lets the loop move on.
    /// </summary>
    internal static readonly Pattern detect_double_quoted = new(@"^(?<left>.*)""(?<match>[^""]+)""(?<right>.*)$", ignoreCase: false);
    /// <summary>
    /// The piece runs through the first full stop or to the end: "You may have it deal 3 damage.
    /// Draw a card." gives "it deal 3 damage." and " Draw a card.". The left must end in a space,
    /// so a paragraph that opens with these words does not match.
    /// </summary>
    internal static readonly Pattern detect_may_have = new(@"^(?<left>.*? )may have (?<match>[^\.]+(\.|$))(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// No word end is required after the keyword and "when" is tried first, so "or whenever you
    /// cast" gives match "when" and right "ever you cast". TranslateParagraph joins the two without
    /// a space, which restores the word; keep that in mind before using the match alone.
    /// </summary>
    internal static readonly Pattern detect_or_when = new(@"^(?<left>.*? )or (?<match>when|whenever|as_long_as|unless)(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// First of the JoinRule tests, applied to the text before "and". In "Target creature gets
    /// +1/+1 and gains flying until end of turn" the left side holds "gets" and the clause a
    /// duration, so both stay in one sentence and the duration covers both.
    /// </summary>
    internal static readonly Pattern gains_gets_has_loses = new(@"\b(gains?|gets?|ha(ve|s)|loses?)\b", ignoreCase: true);
    /// <summary>
    /// Tested on the text before "and", where a hit switches the duration rule off; life_word does
    /// the same for the clause after it, but lets votes through.
    /// </summary>
    internal static readonly Pattern life_or_votes = new(@"\b(life|votes?)\b", ignoreCase: true);
    internal static readonly Pattern life_word = new(@"\blife\b", ignoreCase: true);
    /// <summary>
    /// Looks for the phrase with spaces. The joined token as_long_as, which the duration pattern
    /// expects, does not count here.
    /// </summary>
    internal static readonly Pattern duration_words = new(@"\b(until end of|as long as)\b", ignoreCase: true);
    /// <summary>
    /// Only the exact word counts, not "pays" or "paid". The payment rule needs it before the "and"
    /// and absent after it, so a clause with "rather than pay" falls through to the later tests.
    /// </summary>
    internal static readonly Pattern pay_word = new(@"\bpay\b", ignoreCase: true);
    internal static readonly Pattern rather_than_words = new(@"\brather than\b", ignoreCase: true);
    /// <summary>
    /// Like the payment rule, this one wants the word on the left only: "put it into your hand and
    /// you may play it" stays together, while a second "put" in the clause leaves the decision to
    /// the later tests.
    /// </summary>
    internal static readonly Pattern put_word = new(@"\bput\b", ignoreCase: true);
    internal static readonly Pattern play_word = new(@"\bplay\b", ignoreCase: true);
    /// <summary>
    /// The anchor relies on the sentence having been trimmed, as CutSentence does; a leading space
    /// would hide the "if".
    /// </summary>
    internal static readonly Pattern opens_with_if = new(@"^if\b", ignoreCase: true);
    /// <summary>
    /// Keeps the clause whatever it says, so it has to come before the verb test, which could
    /// otherwise split "Activate only during your turn and only once".
    /// </summary>
    internal static readonly Pattern opens_with_permission = new(@"^(activate|cast|play|spent)\b", ignoreCase: true);
    internal static readonly Pattern agent_of_sneak = new(@"\bagents of S.N.E.A.K.", ignoreCase: true);
    internal static readonly Pattern bob = new(@"\bB.O.B.", ignoreCase: true);

    // Sentences: white space, conditions, adverbs, instead and rounding phrases. The three
    // conditions are also known as conditions1 to conditions3, the three instead phrases as
    // adverb_instead1 to adverb_instead3.
    private const string DETECT_WHITESPACE_TEXT = @"[ \t　]+";
    /// <summary>
    /// Covers runs of spaces, tabs and full-width spaces, but not line breaks.
    /// </summary>
    internal static readonly Pattern detect_whitespace = new(DETECT_WHITESPACE_TEXT, ignoreCase: false, precompiled: DetectWhitespace());
    private const string CONDITION_FOR_AS_LONG_AS_TEXT = @"^(?<left>.+?) (?<right>(for as long as) ([^ ]+) (.+))$";
    /// <summary>
    /// Here right begins with the condition words themselves and there is no match group. On "gain
    /// control of it for as long as you live here", condition_after_clause would leave "for"
    /// hanging at the end of left; this pattern keeps it with the condition.
    /// </summary>
    internal static readonly Pattern condition_for_as_long_as = new(CONDITION_FOR_AS_LONG_AS_TEXT, ignoreCase: true, precompiled: ConditionForAsLongAs());
    private const string CONDITION_AFTER_CLAUSE_TEXT = @"^(?<left>.+?) (?<right>(if|when|unless|except|as long as|until|rather than) ([^ ]+) (.+))$";
    /// <summary>
    /// Text must stand before the condition word, so a sentence that opens with "If" is not cut. At
    /// least two words must follow it: "until end of turn" matches, "until tomorrow" does not.
    /// </summary>
    internal static readonly Pattern condition_after_clause = new(CONDITION_AFTER_CLAUSE_TEXT, ignoreCase: true, precompiled: ConditionAfterClause());
    private const string CONDITION_STARTING_WITH_TEXT = @"^(?<left>.+?) (?<right>(starting with)( )(.+))$";
    /// <summary>
    /// The lone space group keeps the unnamed groups in step with the other two conditions: words,
    /// second part, rest. One word is enough afterwards, as in "starting with you".
    /// </summary>
    internal static readonly Pattern condition_starting_with = new(CONDITION_STARTING_WITH_TEXT, ignoreCase: true, precompiled: ConditionStartingWith());
    /// <summary>
    /// For the adverbs that open a sentence, right keeps whatever follows the word, the space
    /// included: "Then draw a card" gives " draw a card".
    /// </summary>
    internal static readonly Pattern adverb_then = new(@"^then\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_simultaneously = new(@"^simultaneously\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_otherwise = new(@"^otherwise\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_immediately = new(@"^immediately\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// The only adverb here looked for at the end, so it yields left instead of right; a full stop
    /// still attached would prevent the match.
    /// </summary>
    internal static readonly Pattern adverb_afterwards = new(@"^(?<left>.*?)\bafterwards$", ignoreCase: true);
    internal static readonly Pattern adverb_but = new(@"^but\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_for_example = new(@"^for example\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_the_next_time = new(@"^the next time\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_also = new(@"^also\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern instead_after_comma = new(@"^(?<left>.*?), instead\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern opens_with_instead_of = new(@"^instead of\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// Also matches a sentence that opens with "instead of", leaving " of" at the front of right,
    /// so opens_with_instead_of has to be tested before it.
    /// </summary>
    internal static readonly Pattern opens_with_instead = new(@"^instead\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern rounded_up = new(@"^(?<left>.*?)\brounded up\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern rounded_down = new(@"^(?<left>.*?)\brounded down\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern round_up_each = new(@"^(?<left>.*?)\bround up each time\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern round_down_each = new(@"^(?<left>.*?)\bround down each time\b(?<right>.*)$", ignoreCase: true);

    // Target phrases; the number words one to twenty and x, after the idiom pass has rewritten "up
    // to" and "or more". Also known, in this order, as target1 to target9 (with target3a,
    // target4_2, target5a and target6a after the kind each follows).
    internal static readonly Pattern any_target = new(@"^(?<left>.*?)\bany(?<other> other)? target\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// The 最大 prefix and the number go into match together, and " other" is kept apart: "最大 two
    /// other targets" gives "最大 two" and " other".
    /// </summary>
    internal static readonly Pattern number_of_targets = new(@"^(?<left>.*?)(?<match>(最大 *|)\b(one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x))(?<other> other)? targets\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// Underscores are word characters, so target_word cannot see the "target" inside this token.
    /// The closing word boundary likewise rejects the plural token, which has its own pattern.
    /// </summary>
    internal static readonly Pattern any_number_of_target_token = new(@"^(?<left>.*?)\bany_number_of_target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern any_number_of_targets_token = new(@"^(?<left>.*?)\bany_number_of_targets\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// Unlike number_of_targets, this leaves 最大 out of the captured number: "最大 one target" gives
    /// match1 "one".
    /// </summary>
    internal static readonly Pattern up_to_number_target = new(@"^(?<left>.*?)最大 (?<match1>[^ ]+)(?<match2> other)? target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern number_or_more_target = new(@"^(?<left>.*?)(?<match1>[^ ]+) 以上(?<match2> other)? target\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// Only the first number is checked against the list; the others are whatever stands between
    /// the separators. "one か two か three target creatures" gives one, two and three.
    /// </summary>
    internal static readonly Pattern one_of_three_numbers_target = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *か *(?<match2>[^ ]*) *か *(?<match3>[^ ]*) *target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern one_of_three_numbers_targets = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *か *(?<match2>[^ ]*) *か *(?<match3>[^ ]*) *targets\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern one_of_two_numbers_target = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *or *(?<match2>[^ ]*) *target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern one_of_two_numbers_targets = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *or *(?<match2>[^ ]*) *targets\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// Also matches the tail of the longer forms: on "one or two target creatures" it finds just
    /// "two" and leaves "one or " in left. Those forms must therefore be tried earlier. A bare
    /// "another target" does not match, since "an" is not a word of its own there.
    /// </summary>
    internal static readonly Pattern number_target = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *(?<match2>another|) *target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern another_target = new(@"^(?<left>.*?)\b(?<match>another) *target\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// Matches any phrase with the word target in it, so it can only serve after the more exact
    /// patterns have failed.
    /// </summary>
    internal static readonly Pattern target_word = new(@"^(?<left>.*?)\btarget\b(?<right>.*)$", ignoreCase: true);

    // Sentences, after the targets: controller, duration, joined clauses.
    internal static readonly Pattern it_controls = new(@"^(.+?) (it|that player) controls?\b", ignoreCase: true);
    /// <summary>
    /// Expects the joined tokens, not "as long as" with spaces. The match runs from the keyword to
    /// the end, so there is no right group.
    /// </summary>
    internal static readonly Pattern duration = new(@"^(?<left>.+?) (?<match>(as_long_as|as_soon_as|until) ([^ ]+) (.+))$", ignoreCase: true);
    /// <summary>
    /// The greedy left cuts at the last conjunction: "draw a card and discard a card then shuffle"
    /// is cut at "then", with the "and" still inside left.
    /// </summary>
    private const string AND_OR_THEN_TEXT = @"^(?<left>.+)\b(?<match>and|or|then)\b(?<right>.*)$";
    internal static readonly Pattern and_or_then = new(AND_OR_THEN_TEXT, ignoreCase: true, precompiled: AndOrThen());

    // Clause analysis: target splits and the modal and negative words before a verb.
    internal static readonly Pattern target_players = new(@"^(?<left>(player|opponent))(?<match>')(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern graveyard = new(@"^(?<left>.*?)(?<match>'s (graveyard|that)\b)(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern apostrophe = new(@"^(?<left>.*?)(?<match>')(?<right>.*)$", ignoreCase: false);
    /// <summary>
    /// The end_of_target token needs its own alternative, because the underscore before its
    /// "target" is no word boundary.
    /// </summary>
    internal static readonly Pattern target_each = new(@"^(?<left>.*?)\b(?<match>target|each|or|and|and\/or|may|と|end_of_target)\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// Expects the negative as two words; "can't" and "cannot" do not match and must be spelled out
    /// beforehand.
    /// </summary>
    internal static readonly Pattern may_cant = new(@"^(?<left>.*?)\b(?<match>may|(can|could) not)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern no = new(@"^(?<left>.*?)\b(?<match>no)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern cant = new(@"^(?<left>.*?)\b(?<match>(can|could) not)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern dont = new(@"^(?<left>.*?)\b(?<match>not_to|(do|does|did|is|are) not)\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// Also finds the "not" of "can not" and "do not", so cant and dont have to be asked first
    /// where the difference matters. In the same way, can matches the start of "can not".
    /// </summary>
    internal static readonly Pattern not = new(@"^(?<left>.*?)\b(?<match>not)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern may = new(@"^(?<left>.*?)\b(?<match>may)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern can = new(@"^(?<left>.*?)\b(?<match>can)\b(?<right>.*)$", ignoreCase: true);
    /// <summary>
    /// For と the surrounding spaces belong to the match, so "A と B" gives left "A" and right "B";
    /// for "and" they stay in left and right.
    /// </summary>
    internal static readonly Pattern and = new(@"^(?<left>.*?)\b(?<match>and| と )\b(?<right>.*)$", ignoreCase: true);

    // Counters: 12 つ becomes 12個, one-digit numbers keep つ.
    internal static readonly Pattern regex_replace_unit = new(@"(\d{2,}|x|X) *つ", ignoreCase: false);

    // Candidates that are not card names: symbols, possessive or comma ends, rules words, ...
    // Also known as exclude_pattern1 to exclude_pattern7, in this order.
    private const string NAME_HOLDS_SYMBOL_TEXT = @"[\.\*\+\?\^\$\\\|\/\[\]\(\)\{\}《》•]";
    internal static readonly Pattern name_holds_symbol = new(NAME_HOLDS_SYMBOL_TEXT, ignoreCase: false, precompiled: NameHoldsSymbol());
    private const string NAME_ENDS_POSSESSIVE_OR_COMMA_TEXT = @"('s?|,)$";
    /// <summary>
    /// Only the end of the candidate counts: "Hunter's" matches, an apostrophe further inside does
    /// not.
    /// </summary>
    internal static readonly Pattern name_ends_possessive_or_comma = new(NAME_ENDS_POSSESSIVE_OR_COMMA_TEXT, ignoreCase: true, precompiled: NameEndsPossessiveOrComma());
    private const string NAME_STARTS_APOSTROPHE_OR_COMMA_TEXT = @"^[',]";
    internal static readonly Pattern name_starts_apostrophe_or_comma = new(NAME_STARTS_APOSTROPHE_OR_COMMA_TEXT, ignoreCase: false, precompiled: NameStartsApostropheOrComma());
    /// <summary>
    /// Anchored at both ends, so only a whole candidate counts: "Strike" matches, "Lightning
    /// Strike" does not. The lone dot covers any single character and the digits any plain number.
    /// </summary>
    private const string NAME_IS_RULES_PHRASE_TEXT = @"^(.|spend|long|soon|quests?|drafts?|names?|symbols?|the voter|died|surveilled|leaving|add|adapts?|\d+|judge|affinity|double the|deal|the number of|key|transforms|repeat|answer|go|from (sunrise|sunset)|infinite|enchant|strike|generic|fights?|summoning sickness)$";
    internal static readonly Pattern name_is_rules_phrase = new(NAME_IS_RULES_PHRASE_TEXT, ignoreCase: true, precompiled: NameIsRulesPhrase());
    /// <summary>
    /// One listed word anywhere is enough. The lone s catches a possessive, because the apostrophe
    /// makes a word boundary before it. The dot in "first.strike" accepts a space or a hyphen, and
    /// the entries with a comma need a word directly before it.
    /// </summary>
    private const string NAME_HOLDS_RULES_WORD_TEXT = @"\b(s|targets?|where|when|who|what|whenever|that|they|those|them|this|there|their|then|it|itself|its|only|as|cards?|counters?|coins?|life|converted|mana|cost|hand|you|your|players?|controllers?|owners?|opponents?|he|she|him|her|an?|any|no|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x|all|up|another|other|each|rest|enchanted|equipped|sources?|damage|permanents?|creatures?|artifacts?|enchantments?|lands?|planeswalkers?|instants?|sorcer(y|ies)|spells?|abilit(y|ies)|equipments?|power|toughness|total|protection|first.strike|double.strike|white|blue|black|red|green|colorless|if|unless|until|during|instead|turns?|phases?|steps?|upkeep|tap|untap|tapped|untapped|attach(ed)?|unattach(ed)?|sacrifice|whichever|remains?|last|can|could|ha(ve|s|d)|not|and|or|reveal(ed)?|either|less|more|greatest|fewest|least|highest|lowest|than|loses?|gain(s|ed)?|unused|tokens?|same|colors?|base|with(out)?|after|renowned|attack(s|ing|ed)?|block(s|ing|ed)?|beginning|main|combat|ending|reminder|actions|refers|addition|amount|zone|votes|would|dealt|is|are|be|was|were|been|do(es|n't)?|named|choose|difference|return|may|cop(y|ies)|switch(es)?|enter(s|ed)|dies?|plus|minus|trample|haste|flying|trigger|onto|exile|battlefield|create|casting|activation|entwine|madness|flashback|replicate|plains?|islands?|swamps?|mountains?|forests?|ponies?|say|rounded|type|bordered|pays?|cycling|mutates?|dinosaur|top|piles?|mills?|, warriors?|, wizards?)\b";
    internal static readonly Pattern name_holds_rules_word = new(NAME_HOLDS_RULES_WORD_TEXT, ignoreCase: true, precompiled: NameHoldsRulesWord());
    private const string NAME_STARTS_WITH_TO_TEXT = @"^(to)\b";
    /// <summary>
    /// The word boundary limits this to the word itself: "To Arms" matches, "Tower" does not.
    /// </summary>
    internal static readonly Pattern name_starts_with_to = new(NAME_STARTS_WITH_TO_TEXT, ignoreCase: true, precompiled: NameStartsWithTo());
    private const string NAME_ENDS_GOAT_OX_TEXT = @"\b(goat, ox)$";
    internal static readonly Pattern name_ends_goat_ox = new(NAME_ENDS_GOAT_OX_TEXT, ignoreCase: true, precompiled: NameEndsGoatOx());

    // The checks a candidate card name must pass, in order (built by the static constructor).
    private static readonly Pattern[] card_name_exclusions;

    // Copies generated into code at build time of the engine patterns that run most often (the
    // card-name checks run for every candidate name), a fixed list chosen by measurement. Each
    // finds the same matches as its pattern, which checks that the texts and options agree.
    [GeneratedRegex(DETECT_CHARM_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex DetectCharm();
    /// <summary>
    /// Has no IgnoreCase because detect_whitespace is built with ignoreCase false; change the flag
    /// and these options together.
    /// </summary>
    [GeneratedRegex(DETECT_WHITESPACE_TEXT, RegexOptions.CultureInvariant)] private static partial Regex DetectWhitespace();
    /// <summary>
    /// CultureInvariant keeps case matching the same under every culture; with Turkish rules, for
    /// instance, "I" and "i" would not pair and "If" could be missed.
    /// </summary>
    [GeneratedRegex(CONDITION_FOR_AS_LONG_AS_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex ConditionForAsLongAs();
    [GeneratedRegex(CONDITION_AFTER_CLAUSE_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex ConditionAfterClause();
    [GeneratedRegex(CONDITION_STARTING_WITH_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex ConditionStartingWith();
    [GeneratedRegex(AND_OR_THEN_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex AndOrThen();
    [GeneratedRegex(NAME_HOLDS_SYMBOL_TEXT, RegexOptions.CultureInvariant)] private static partial Regex NameHoldsSymbol();
    [GeneratedRegex(NAME_ENDS_POSSESSIVE_OR_COMMA_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex NameEndsPossessiveOrComma();
    [GeneratedRegex(NAME_STARTS_APOSTROPHE_OR_COMMA_TEXT, RegexOptions.CultureInvariant)] private static partial Regex NameStartsApostropheOrComma();
    [GeneratedRegex(NAME_IS_RULES_PHRASE_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex NameIsRulesPhrase();
    [GeneratedRegex(NAME_HOLDS_RULES_WORD_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex NameHoldsRulesWord();
    [GeneratedRegex(NAME_STARTS_WITH_TO_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex NameStartsWithTo();
    /// <summary>
    /// To add another generated copy, put the text in a constant, since an attribute accepts
    /// nothing else, declare the method here and pass its result as the precompiled argument.
    /// </summary>
    [GeneratedRegex(NAME_ENDS_GOAT_OX_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex NameEndsGoatOx();
}

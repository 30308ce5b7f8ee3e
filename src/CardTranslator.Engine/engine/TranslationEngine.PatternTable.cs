using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

// The engine's own patterns, compiled once when the engine is first used. Unless a comment says
// otherwise, `left` is the text before the recognised piece, `match` the piece, `right` the rest.
public static partial class TranslationEngine
{
    // Paragraphs: dashes, semicolon modes, quotes, reminder text, ability costs, sentence cuts and the conjunction tests for "and".
    internal static readonly Pattern sentence_delimiter = new(@"^(?<left>.*?)(?<match>\.|,|;|\band\b|•)(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern detect_reminder = new(@"^(?<left>.*?)\((?<match>([^\(\)]*)(\w +\w)([^\(\)]*))\)(?<right>.*)$", ignoreCase: false);
    internal static readonly Pattern detect_hyphen1 = new(@"^(?<left>.*?)(?<match>[–—―]+)(?<right>[^xX\d].*)?$", ignoreCase: false);
    internal static readonly Pattern detect_hyphen2 = new(@"^(?<left>.*?)(?<match>[-―]+)(?<right>[^\d\w].*)?$", ignoreCase: false);
    internal static readonly Pattern detect_activate_ability = new(@"^(?<left>.*?)(?<match>:)(?<right>.*)$", ignoreCase: false);
    private const string DETECT_CHARM_TEXT = @"^(?<left>.*?[^ ]+ [^ ]+ *)(?<match>; *or|; *and\/or|;)(?<right> *[^ ]+ [^ ]+.*)$";
    internal static readonly Pattern detect_charm = new(DETECT_CHARM_TEXT, ignoreCase: true, precompiled: DetectCharm());
    internal static readonly Pattern detect_single_quoted = new(@"^(?<left>.*?)(^| )'(?<match>[^']+)'(?<right>.*)$", ignoreCase: false);
    internal static readonly Pattern detect_double_quoted = new(@"^(?<left>.*)""(?<match>[^""]+)""(?<right>.*)$", ignoreCase: false);
    internal static readonly Pattern detect_may_have = new(@"^(?<left>.*? )may have (?<match>[^\.]+(\.|$))(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern detect_or_when = new(@"^(?<left>.*? )or (?<match>when|whenever|as_long_as|unless)(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern pattern01 = new(@"\b(gains?|gets?|ha(ve|s)|loses?)\b", ignoreCase: true);
    internal static readonly Pattern pattern02 = new(@"\b(life|votes?)\b", ignoreCase: true);
    internal static readonly Pattern pattern03 = new(@"\blife\b", ignoreCase: true);
    internal static readonly Pattern pattern04 = new(@"\b(until end of|as long as)\b", ignoreCase: true);
    internal static readonly Pattern pattern05 = new(@"\bpay\b", ignoreCase: true);
    internal static readonly Pattern pattern06 = new(@"\brather than\b", ignoreCase: true);
    internal static readonly Pattern pattern07 = new(@"\bput\b", ignoreCase: true);
    internal static readonly Pattern pattern08 = new(@"\bplay\b", ignoreCase: true);
    internal static readonly Pattern pattern09 = new(@"^if\b", ignoreCase: true);
    internal static readonly Pattern pattern10 = new(@"^(activate|cast|play|spent)\b", ignoreCase: true);
    internal static readonly Pattern agent_of_sneak = new(@"\bagents of S.N.E.A.K.", ignoreCase: true);
    internal static readonly Pattern bob = new(@"\bB.O.B.", ignoreCase: true);

    // Sentences: white space, conditions, adverbs, instead and rounding phrases.
    private const string DETECT_WHITESPACE_TEXT = @"[ \t　]+";
    internal static readonly Pattern detect_whitespace = new(DETECT_WHITESPACE_TEXT, ignoreCase: false, precompiled: DetectWhitespace());
    private const string CONDITIONS1_TEXT = @"^(?<left>.+?) (?<right>(for as long as) ([^ ]+) (.+))$";
    internal static readonly Pattern conditions1 = new(CONDITIONS1_TEXT, ignoreCase: true, precompiled: Conditions1());
    private const string CONDITIONS2_TEXT = @"^(?<left>.+?) (?<right>(if|when|unless|except|as long as|until|rather than) ([^ ]+) (.+))$";
    internal static readonly Pattern conditions2 = new(CONDITIONS2_TEXT, ignoreCase: true, precompiled: Conditions2());
    private const string CONDITIONS3_TEXT = @"^(?<left>.+?) (?<right>(starting with)( )(.+))$";
    internal static readonly Pattern conditions3 = new(CONDITIONS3_TEXT, ignoreCase: true, precompiled: Conditions3());
    internal static readonly Pattern adverb_then = new(@"^then\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_simultaneously = new(@"^simultaneously\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_otherwise = new(@"^otherwise\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_immediately = new(@"^immediately\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_afterwards = new(@"^(?<left>.*?)\bafterwards$", ignoreCase: true);
    internal static readonly Pattern adverb_but = new(@"^but\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_for_example = new(@"^for example\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_the_next_time = new(@"^the next time\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_also = new(@"^also\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_instead1 = new(@"^(?<left>.*?), instead\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_instead2 = new(@"^instead of\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern adverb_instead3 = new(@"^instead\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern rounded_up = new(@"^(?<left>.*?)\brounded up\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern rounded_down = new(@"^(?<left>.*?)\brounded down\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern round_up_each = new(@"^(?<left>.*?)\bround up each time\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern round_down_each = new(@"^(?<left>.*?)\bround down each time\b(?<right>.*)$", ignoreCase: true);

    // Target phrases; the number words one to twenty and x, after the idiom pass has rewritten "up to" and "or more".
    internal static readonly Pattern target1 = new(@"^(?<left>.*?)\bany(?<other> other)? target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target2 = new(@"^(?<left>.*?)(?<match>(最大 *|)\b(one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x))(?<other> other)? targets\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target3 = new(@"^(?<left>.*?)\bany_number_of_target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target3a = new(@"^(?<left>.*?)\bany_number_of_targets\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target4 = new(@"^(?<left>.*?)最大 (?<match1>[^ ]+)(?<match2> other)? target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target4_2 = new(@"^(?<left>.*?)(?<match1>[^ ]+) 以上(?<match2> other)? target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target5 = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *か *(?<match2>[^ ]*) *か *(?<match3>[^ ]*) *target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target5a = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *か *(?<match2>[^ ]*) *か *(?<match3>[^ ]*) *targets\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target6 = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *or *(?<match2>[^ ]*) *target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target6a = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *or *(?<match2>[^ ]*) *targets\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target7 = new(@"^(?<left>.*?)\b(?<match1>an?|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x) *(?<match2>another|) *target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target8 = new(@"^(?<left>.*?)\b(?<match>another) *target\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern target9 = new(@"^(?<left>.*?)\btarget\b(?<right>.*)$", ignoreCase: true);

    // Sentences, after the targets: controller, duration, joined clauses.
    internal static readonly Pattern it_controls = new(@"^(.+?) (it|that player) controls?\b", ignoreCase: true);
    internal static readonly Pattern duration = new(@"^(?<left>.+?) (?<match>(as_long_as|as_soon_as|until) ([^ ]+) (.+))$", ignoreCase: true);
    private const string AND_OR_THEN_TEXT = @"^(?<left>.+)\b(?<match>and|or|then)\b(?<right>.*)$";
    internal static readonly Pattern and_or_then = new(AND_OR_THEN_TEXT, ignoreCase: true, precompiled: AndOrThen());

    // Clause analysis: target splits and the modal and negative words before a verb.
    internal static readonly Pattern target_players = new(@"^(?<left>(player|opponent))(?<match>')(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern graveyard = new(@"^(?<left>.*?)(?<match>'s (graveyard|that)\b)(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern apostrophe = new(@"^(?<left>.*?)(?<match>')(?<right>.*)$", ignoreCase: false);
    internal static readonly Pattern target_each = new(@"^(?<left>.*?)\b(?<match>target|each|or|and|and\/or|may|と|end_of_target)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern may_cant = new(@"^(?<left>.*?)\b(?<match>may|(can|could) not)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern no = new(@"^(?<left>.*?)\b(?<match>no)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern cant = new(@"^(?<left>.*?)\b(?<match>(can|could) not)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern dont = new(@"^(?<left>.*?)\b(?<match>not_to|(do|does|did|is|are) not)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern not = new(@"^(?<left>.*?)\b(?<match>not)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern may = new(@"^(?<left>.*?)\b(?<match>may)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern can = new(@"^(?<left>.*?)\b(?<match>can)\b(?<right>.*)$", ignoreCase: true);
    internal static readonly Pattern and = new(@"^(?<left>.*?)\b(?<match>and| と )\b(?<right>.*)$", ignoreCase: true);

    // Counters: 12 つ becomes 12個, one-digit numbers keep つ.
    internal static readonly Pattern regex_replace_unit = new(@"(\d{2,}|x|X) *つ", ignoreCase: false);

    // Candidates that are not card names: symbols, possessive or comma ends, rules words, ...
    private const string EXCLUDE_PATTERN1_TEXT = @"[\.\*\+\?\^\$\\\|\/\[\]\(\)\{\}《》•]";
    internal static readonly Pattern exclude_pattern1 = new(EXCLUDE_PATTERN1_TEXT, ignoreCase: false, precompiled: ExcludePattern1());
    private const string EXCLUDE_PATTERN2_TEXT = @"('s?|,)$";
    internal static readonly Pattern exclude_pattern2 = new(EXCLUDE_PATTERN2_TEXT, ignoreCase: true, precompiled: ExcludePattern2());
    private const string EXCLUDE_PATTERN3_TEXT = @"^[',]";
    internal static readonly Pattern exclude_pattern3 = new(EXCLUDE_PATTERN3_TEXT, ignoreCase: false, precompiled: ExcludePattern3());
    private const string EXCLUDE_PATTERN4_TEXT = @"^(.|spend|long|soon|quests?|drafts?|names?|symbols?|the voter|died|surveilled|leaving|add|adapts?|\d+|judge|affinity|double the|deal|the number of|key|transforms|repeat|answer|go|from (sunrise|sunset)|infinite|enchant|strike|generic|fights?|summoning sickness)$";
    internal static readonly Pattern exclude_pattern4 = new(EXCLUDE_PATTERN4_TEXT, ignoreCase: true, precompiled: ExcludePattern4());
    private const string EXCLUDE_PATTERN5_TEXT = @"\b(s|targets?|where|when|who|what|whenever|that|they|those|them|this|there|their|then|it|itself|its|only|as|cards?|counters?|coins?|life|converted|mana|cost|hand|you|your|players?|controllers?|owners?|opponents?|he|she|him|her|an?|any|no|one|two|three|four|five|six|seven|eight|nine|ten|eleven|twelve|thirteen|fourteen|fifteen|sixteen|seventeen|eighteen|nineteen|twenty|x|all|up|another|other|each|rest|enchanted|equipped|sources?|damage|permanents?|creatures?|artifacts?|enchantments?|lands?|planeswalkers?|instants?|sorcer(y|ies)|spells?|abilit(y|ies)|equipments?|power|toughness|total|protection|first.strike|double.strike|white|blue|black|red|green|colorless|if|unless|until|during|instead|turns?|phases?|steps?|upkeep|tap|untap|tapped|untapped|attach(ed)?|unattach(ed)?|sacrifice|whichever|remains?|last|can|could|ha(ve|s|d)|not|and|or|reveal(ed)?|either|less|more|greatest|fewest|least|highest|lowest|than|loses?|gain(s|ed)?|unused|tokens?|same|colors?|base|with(out)?|after|renowned|attack(s|ing|ed)?|block(s|ing|ed)?|beginning|main|combat|ending|reminder|actions|refers|addition|amount|zone|votes|would|dealt|is|are|be|was|were|been|do(es|n't)?|named|choose|difference|return|may|cop(y|ies)|switch(es)?|enter(s|ed)|dies?|plus|minus|trample|haste|flying|trigger|onto|exile|battlefield|create|casting|activation|entwine|madness|flashback|replicate|plains?|islands?|swamps?|mountains?|forests?|ponies?|say|rounded|type|bordered|pays?|cycling|mutates?|dinosaur|top|piles?|mills?|, warriors?|, wizards?)\b";
    internal static readonly Pattern exclude_pattern5 = new(EXCLUDE_PATTERN5_TEXT, ignoreCase: true, precompiled: ExcludePattern5());
    private const string EXCLUDE_PATTERN6_TEXT = @"^(to)\b";
    internal static readonly Pattern exclude_pattern6 = new(EXCLUDE_PATTERN6_TEXT, ignoreCase: true, precompiled: ExcludePattern6());
    private const string EXCLUDE_PATTERN7_TEXT = @"\b(goat, ox)$";
    internal static readonly Pattern exclude_pattern7 = new(EXCLUDE_PATTERN7_TEXT, ignoreCase: true, precompiled: ExcludePattern7());

    // The checks a candidate card name must pass, in order (built by the static constructor).
    private static readonly Pattern[] card_name_exclusions;

    // Copies generated into code at build time of the engine patterns that run most often (the
    // card-name checks run for every candidate name), a fixed list chosen by measurement. Each
    // finds the same matches as its pattern, which checks that the texts and options agree.
    [GeneratedRegex(DETECT_CHARM_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex DetectCharm();
    [GeneratedRegex(DETECT_WHITESPACE_TEXT, RegexOptions.CultureInvariant)] private static partial Regex DetectWhitespace();
    [GeneratedRegex(CONDITIONS1_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex Conditions1();
    [GeneratedRegex(CONDITIONS2_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex Conditions2();
    [GeneratedRegex(CONDITIONS3_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex Conditions3();
    [GeneratedRegex(AND_OR_THEN_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex AndOrThen();
    [GeneratedRegex(EXCLUDE_PATTERN1_TEXT, RegexOptions.CultureInvariant)] private static partial Regex ExcludePattern1();
    [GeneratedRegex(EXCLUDE_PATTERN2_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex ExcludePattern2();
    [GeneratedRegex(EXCLUDE_PATTERN3_TEXT, RegexOptions.CultureInvariant)] private static partial Regex ExcludePattern3();
    [GeneratedRegex(EXCLUDE_PATTERN4_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex ExcludePattern4();
    [GeneratedRegex(EXCLUDE_PATTERN5_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex ExcludePattern5();
    [GeneratedRegex(EXCLUDE_PATTERN6_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex ExcludePattern6();
    [GeneratedRegex(EXCLUDE_PATTERN7_TEXT, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)] private static partial Regex ExcludePattern7();
}

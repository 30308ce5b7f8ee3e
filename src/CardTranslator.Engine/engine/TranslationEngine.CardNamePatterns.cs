using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    // Card names: the context a name stands in. Four texts that the nine card-name patterns share.
    private const string beginning = "(?<rest>" + verb_context + ".*)$";
    // The verb (or the possessive before it) that follows a name at the beginning of a clause.
    private const string verb_context = possessive + " (" + verb_words + @")\b";
    private const string verb_words = @"mana|power|toughness|echo|cumulative|deals?|enters?|comes?|gains?|loses?|gets?|ha(ve|s)|is|can|could|can't|do(|es|n't)|may|must|becomes?|phases?|attacks?|blocks?|assembles?|controller|costs?|fights?|escapes?";
    // Nothing, an apostrophe with or without an s, or a comma: what may stand between a name and the word after it.
    private const string possessive = "(|'s?|,)";
    private const string end = @"\b(" + end_words + @") (?<rest>(?<name>";
    private const string end_words = @"counters? on|put( on)?|(counters?|away|cost) from|cast|damage to|attached to|dealt to|power to|exiled with|partner with|melds with|regenerate|sacrifice|exile|destroy|named|tap|untap|flip|transform|copy of|crank|into|cycle|including|controls?( of)?|by|discard|exert|encounters?|targets|onto|create";
    private const string before = @"\b(" + before_words + @") (?<rest>(?<name>";
    private const string before_words = @",|when|whenever|if|as|return|ha(ve|s)|attach|remove|than|sacrifice|pay|play|cast|reveal|switch|by|counters? on|put( on)?|counters? from|double|exile|named|attacks?|blocks?|turns?|drafts?|exiled with|partner with|total with|that|dealt to|equal to|activates?|abilit(y|ies) of|creatures?|shuffle|controls?( of)?|exert|instead|until|only|targets?|tap|untap|players?|opponents?";
    private const string after = after_context + ".*)$";
    // The verb (or the possessive before it) that follows a name standing after a context word.
    private const string after_context = possessive + " (" + after_words + @")\b";
    private const string after_words = @"s|mana|power|toughness|echo|cumulative|attacks?|blocks?|attacked|assign|deals?|enters?|comes?|leaves?|is|was|from|to|becomes?|remains|ha(ve|s)|unless|phases|in|on|only|this|dies|surge|for|can|face|controlled|if|during|or|and\/or|would|onto|outlast|exploits?|haunts?|by|into|exile|as|gains?|loses?|gets?|reveals?|madness|costs?|do|four";

    // Three families: names that may hold commas and apostrophes, names cut at the first comma,
    // names cut at the first apostrophe as well. Each family has its start, middle and end text.
    private const string start1 = @"^.*?(,|\.|:|""|\(|\)|•)?(?<name>[^\.:""\(\)]+?(,[^\.:""\(\)]+?)?)";
    private const string start2 = @"^.*?(,|\.|:|""|\(|\)|•)?(?<name>[^\.,:""\(\)]+?(,[^\.,:""\(\)]+?)?)";
    private const string start3 = @"^.*?(,|\.|:|""|\(|\)|•)?(?<name>[^\.,':""\(\)]+?(,[^\.,':""\(\)]+?)?)";
    private const string middle1 = @"[^\.:""\(\)]+?)";
    private const string middle2 = @"[^\.,:""\(\)]+?)";
    private const string middle3 = @"[^\.,':""\(\)]+?)";
    private const string finish1 = @"[^\.:""\(\)]+)\b.*)$";
    private const string finish2 = @"[^\.,:""\(\)]+)\b.*)$";
    private const string finish3 = @"[^\.,':""\(\)]+)\b.*)$";

    private const RegexOptions CARD_NAME_OPTIONS = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;

    // The generated copies keep the groups name and rest only: the detection reads no other.
    private const RegexOptions CARD_NAME_COPY_OPTIONS = CARD_NAME_OPTIONS | RegexOptions.ExplicitCapture;

    /// <summary>
    /// The nine card-name patterns: in each family a name before a verb, a name between a context
    /// word and a verb, a name after a context word (built by the static constructor from the
    /// fields below). They run on every line and every piece of one, so the fast form finds their
    /// matches in one pass over the text (<see cref="NameBeforeVerbMatcher"/>,
    /// <see cref="NameAfterWordMatcher"/>), with tables of the text that all nine share, and runs
    /// copies generated into code at build time (same expressions, same matches) on the rare text
    /// that holds a line feed.
    /// </summary>
    internal static readonly Pattern[] regex_list_detect_cardname;

    // The characters each family's names leave out.
    private const string any_name = ".:\"()", name_to_comma = ".,:\"()", name_to_apostrophe = ".,':\"()";

    // The one-pass matchers (made here, not kept in fields: see the static constructor).
    private static NameBeforeVerbMatcher BeforeVerb(string not_name) => new(new NameCharacters(not_name), CardNameContext.Verb);
    private static NameAfterWordMatcher Between(string not_name) => new(CardNameContext.Before, new NameCharacters(not_name), CardNameContext.After);
    private static NameAfterWordMatcher After(string not_name) => new(CardNameContext.End, new NameCharacters(not_name), verb_context: null);

    // The context words the three families share, spelled out once for all of them rather than once
    // per matcher (spelling them out is a start-up cost). A class of their own, so that they are made
    // on first use whatever the order of the fields above and below.
    private static class CardNameContext
    {
        public static readonly VerbContext Verb = new(verb_words);
        public static readonly ContextWords Before = new(before_words);
        public static readonly VerbContext After = new(after_words);
        public static readonly ContextWords End = new(end_words);
    }

    // The first family: names that may hold commas and apostrophes.
    internal static readonly Pattern name_before_verb =
        new(start1 + beginning, ignoreCase: true, BeforeVerb(any_name));
    internal static readonly Pattern name_between_context_and_verb = new(before + middle1 + after, ignoreCase: true, Between(any_name), NameBetween1(), captures_named_only: true);
    internal static readonly Pattern name_after_context = new(end + finish1, ignoreCase: true, After(any_name), NameAfter1(), captures_named_only: true);

    // The second family: names cut at the first comma.
    internal static readonly Pattern name_to_comma_before_verb =
        new(start2 + beginning, ignoreCase: true, BeforeVerb(name_to_comma));
    internal static readonly Pattern name_to_comma_between_context_and_verb = new(before + middle2 + after, ignoreCase: true, Between(name_to_comma), NameBetween2(), captures_named_only: true);
    internal static readonly Pattern name_to_comma_after_context = new(end + finish2, ignoreCase: true, After(name_to_comma), NameAfter2(), captures_named_only: true);

    // The third family: names cut at the first comma or apostrophe.
    internal static readonly Pattern name_to_apostrophe_before_verb =
        new(start3 + beginning, ignoreCase: true, BeforeVerb(name_to_apostrophe));
    internal static readonly Pattern name_to_apostrophe_between_context_and_verb = new(before + middle3 + after, ignoreCase: true, Between(name_to_apostrophe), NameBetween3(), captures_named_only: true);
    internal static readonly Pattern name_to_apostrophe_after_context = new(end + finish3, ignoreCase: true, After(name_to_apostrophe), NameAfter3(), captures_named_only: true);

    [GeneratedRegex(before + middle1 + after, CARD_NAME_COPY_OPTIONS)] private static partial Regex NameBetween1();
    [GeneratedRegex(end + finish1, CARD_NAME_COPY_OPTIONS)] private static partial Regex NameAfter1();
    [GeneratedRegex(before + middle2 + after, CARD_NAME_COPY_OPTIONS)] private static partial Regex NameBetween2();
    [GeneratedRegex(end + finish2, CARD_NAME_COPY_OPTIONS)] private static partial Regex NameAfter2();
    [GeneratedRegex(before + middle3 + after, CARD_NAME_COPY_OPTIONS)] private static partial Regex NameBetween3();
    [GeneratedRegex(end + finish3, CARD_NAME_COPY_OPTIONS)] private static partial Regex NameAfter3();
}

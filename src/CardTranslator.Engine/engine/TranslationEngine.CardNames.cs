namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    /// <summary>
    /// Finds card names by the context they stand in and sets each in 《》 in full-width letters,
    /// which no dictionary pattern matches, so the name passes the later passes untouched.
    /// </summary>
    internal static string DetectCardName(string source)
    {
        using var nesting = Nesting.Enter();
        if (nesting.TooDeep) return source;
        var m = detect_hyphen1.Match(source) ?? detect_hyphen2.Match(source);
        if (m is not null)
            return DetectCardName(Left(m)) + Mid(m) + DetectCardName(Right(m));

        foreach (var pattern in regex_list_detect_cardname)
        {
            // Candidates are found in the text as it stood when this pattern's turn began; each
            // accepted one is replaced in the whole current text.
            string scan = source;
            while (scan.Length > 0)
            {
                var found = pattern.Match(scan);
                if (found is null) break;
                string rest = found["rest"];
                if (rest.Length >= scan.Length) break; // cannot happen for these patterns; guards the loop
                scan = rest;
                source = ReplaceCardName(source, found["name"].Trim());
            }
        }
        return source;
    }

    /// <summary>Quotes every occurrence of <paramref name="card_name"/> unless it fails a check.</summary>
    internal static string ReplaceCardName(string source, string card_name)
    {
        string wide = PublicLibrary.ToZenkaku(card_name);
        // Nothing to shield: no ASCII letter, digit, apostrophe, comma or hyphen.
        if (string.Equals(wide, card_name, StringComparison.Ordinal)) return source;

        string narrow = PublicLibrary.ToHankaku(card_name);
        if (exclude_pattern1.IsMatch(narrow) || exclude_pattern2.IsMatch(narrow) || exclude_pattern3.IsMatch(narrow)
            || exclude_pattern4.IsMatch(narrow) || exclude_pattern5.IsMatch(narrow) || exclude_pattern6.IsMatch(narrow)
            || exclude_pattern7.IsMatch(narrow))
            return source;

        // "A, A" is a repetition, not a name.
        var pieces = narrow.Split(',');
        if (pieces.Length >= 2 && string.Equals(pieces[0].Trim(), pieces[1].Trim(), StringComparison.Ordinal))
            return source;

        if (CardNameExclusion().IsMatch(narrow)) return source;

        string quoted = source.Replace(narrow, "《" + wide + "》", StringComparison.Ordinal);
        EntryTrace.Current?.Changed("card name", source, quoted);
        return quoted;
    }
}

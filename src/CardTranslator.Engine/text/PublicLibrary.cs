using System.Text;

namespace CardTranslator.Engine;

/// <summary>
/// Text operations shared by the engine and the screens: conversion between
/// full-width and half-width Latin letters, digits and a few punctuation marks,
/// and the display limit of result texts.
/// </summary>
public static class PublicLibrary
{
    /// <summary>The longest result text, in UTF-16 code units, that a result widget is given.</summary>
    public const int MAX_TEXT_LENGTH = 16249;

    private static readonly CharMap hankaku_table = BuildHankakuTable();
    private static readonly CharMap zenkaku_table = BuildZenkakuTable();

    /// <summary>Full-width letters, digits, punctuation, curly quotes and parentheses to ASCII.</summary>
    public static string ToHankaku(string source) => Map(source, hankaku_table);

    /// <summary>The in-place form of <see cref="ToHankaku(string)"/>; returns the same buffer.</summary>
    public static StringBuilder ToHankaku(StringBuilder source)
    {
        Map(source, hankaku_table);
        return source;
    }

    /// <summary>
    /// ASCII letters and digits to full width, the apostrophe to U+2019, the comma to U+FF0C
    /// and the hyphen-minus to U+2010; everything else, spaces included, stays as it is.
    /// </summary>
    public static string ToZenkaku(string source) => Map(source, zenkaku_table);

    // A new string only when some character changes.
    private static string Map(string text, CharMap table)
    {
        int first = table.FirstChanged(text);
        if (first < 0) return text;
        return string.Create(text.Length, (text, table, first), static (span, state) =>
        {
            var (source, map, from) = state;
            source.AsSpan(0, from).CopyTo(span);
            map.MapInto(source.AsSpan(from), span[from..]);
        });
    }

    private static void Map(StringBuilder text, CharMap table)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            char mapped = table[c];
            if (mapped != c) text[i] = mapped;
        }
    }

    private static CharMap BuildHankakuTable()
    {
        var table = new CharMap();
        table['\u2019'] = '\'';
        table['\u2018'] = '\'';
        table['\uFF0E'] = '.';
        table['\uFF1B'] = ';';
        table['\uFF1A'] = ':';
        table['\u201D'] = '"';
        table['\u201C'] = '"';
        table['\uFF08'] = '(';
        table['\uFF09'] = ')';
        table['\uFF0B'] = '+';
        table['\uFF0D'] = '-';
        table['\u2010'] = '-';
        table['\uFF0F'] = '/';
        table['\uFF0C'] = ',';
        for (int i = 0; i < 26; i++)
        {
            table['\uFF21' + i] = (char)('A' + i);
            table['\uFF41' + i] = (char)('a' + i);
        }
        for (int i = 0; i < 10; i++) table['\uFF10' + i] = (char)('0' + i);
        return table;
    }

    private static CharMap BuildZenkakuTable()
    {
        var table = new CharMap();
        for (int i = 0; i < 26; i++)
        {
            table['A' + i] = (char)('\uFF21' + i);
            table['a' + i] = (char)('\uFF41' + i);
        }
        for (int i = 0; i < 10; i++) table['0' + i] = (char)('\uFF10' + i);
        table['\''] = '\u2019';
        table[','] = '\uFF0C';
        table['-'] = '\u2010';
        return table;
    }
}

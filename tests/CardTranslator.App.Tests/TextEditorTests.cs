using System.Text.RegularExpressions;
using CardTranslator.App.Ui;

namespace CardTranslator.App.Tests;

public class TextEditorTests
{
    /// <summary>
    /// Runs a sequence: plain text is typed a character at a time, {NAME} is a command (C- Ctrl, S- Shift). The result is
    /// the text with | at the caret, and [ ] around the selection when there is one.
    /// </summary>
    private static string Run(string steps, int? maxLength = null)
    {
        var editor = new TextEditor { MaxLength = maxLength };
        string clipboard = "";
        foreach (Match m in Regex.Matches(steps, @"\{(?<cmd>[^}]+)\}|(?<text>[^{]+)"))
        {
            if (m.Groups["text"].Success)
            {
                // One key at a time, as typing comes.
                foreach (var rune in m.Groups["text"].Value.EnumerateRunes()) editor.Type(rune.ToString());
                continue;
            }
            string cmd = m.Groups["cmd"].Value;
            switch (cmd)
            {
                case "BS": editor.Backspace(false); break;
                case "C-BS": editor.Backspace(true); break;
                case "DEL": editor.Delete(false); break;
                case "C-DEL": editor.Delete(true); break;
                case "LEFT": editor.MoveLeft(false, false); break;
                case "S-LEFT": editor.MoveLeft(false, true); break;
                case "C-LEFT": editor.MoveLeft(true, false); break;
                case "RIGHT": editor.MoveRight(false, false); break;
                case "C-RIGHT": editor.MoveRight(true, false); break;
                case "HOME": editor.Home(false, false); break;
                case "S-HOME": editor.Home(false, true); break;
                case "C-HOME": editor.Home(true, false); break;
                case "END": editor.End(false, false); break;
                case "S-END": editor.End(false, true); break;
                case "C-A": editor.SelectAll(); break;
                case "UNDO": editor.Undo(); break;
                case "REDO": editor.Redo(); break;
                case "CUT": clipboard = editor.Cut() ?? clipboard; break;
                case "PASTE": editor.Paste(clipboard); break;
                default:
                    if (cmd.StartsWith("SET:")) { editor.Sync(cmd[4..], cmd.Length - 4, cmd.Length - 4); break; }
                    throw new ArgumentException(cmd);
            }
        }
        string text = editor.Text;
        if (!editor.HasSelection) return text.Insert(editor.Caret, "|");
        return text.Insert(editor.SelectionEnd, "]").Insert(editor.SelectionStart, "[").Replace(editor.Caret == editor.SelectionStart ? "[" : "]", editor.Caret == editor.SelectionStart ? "|[" : "]|");
    }

    [Theory]
    // Backspace at the end, then typing, goes on at the end.
    [InlineData("Trample{BS}X", "TramplX|")]
    [InlineData("Flyingg{BS}, haste", "Flying, haste|")]
    [InlineData("abc{LEFT}{LEFT}{BS}", "|bc")]
    [InlineData("abc{LEFT}{DEL}", "ab|")]
    [InlineData("abc{HOME}x", "x|abc")]
    [InlineData("line one\nline two{HOME}{BS}", "line one|line two")]
    [InlineData("line one\nline two{C-HOME}{END}!", "line one!|\nline two")]
    // By word: Ctrl+Backspace, Ctrl+Delete, Ctrl+arrows; an apostrophe inside a word belongs to it.
    [InlineData("one two three{C-BS}", "one two |")]
    [InlineData("one two three  {C-BS}{C-BS}", "one |")]
    [InlineData("one two{C-HOME}{C-DEL}", "| two")]
    [InlineData("don't stop{C-LEFT}{C-LEFT}", "|don't stop")]
    [InlineData("one two{C-HOME}{C-RIGHT}{C-RIGHT}", "one two|")]
    [InlineData("+1/+1 counter{C-LEFT}{C-BS}", "+1/+|counter")]
    // Selecting with Shift; typing, Backspace and paste replace the selection.
    [InlineData("hello world{S-HOME}X", "X|")]
    [InlineData("hello world{C-A}{BS}", "|")]
    [InlineData("hello{S-LEFT}{S-LEFT}", "hel|[lo]")]
    [InlineData("hello{S-LEFT}{S-LEFT}{CUT}", "hel|")]
    [InlineData("hello{S-LEFT}{S-LEFT}{CUT}{HOME}{PASTE}", "lo|hel")]
    [InlineData("abc{S-LEFT}{LEFT}", "ab|c")]
    // Undo takes back a word of typing, a run of Backspace, a paste; redo brings it back until the next edit.
    [InlineData("hello world{UNDO}", "hello|")]
    [InlineData("hello world{UNDO}{UNDO}", "|")]
    [InlineData("hello world{UNDO}{UNDO}{REDO}", "hello|")]
    [InlineData("abcd{BS}{BS}{BS}{UNDO}", "abcd|")]
    [InlineData("ab{S-LEFT}{CUT}{PASTE}{PASTE}{UNDO}", "ab|")]
    [InlineData("ab{UNDO}x{REDO}", "x|")]
    [InlineData("typed{SET:Flying}{UNDO}", "typed|")]
    // A surrogate pair is one character.
    [InlineData("a😀{BS}", "a|")]
    [InlineData("😀b{HOME}{DEL}", "|b")]
    [InlineData("😀{LEFT}x", "x|😀")]
    [InlineData("one\ntwo{UNDO}", "one|")]
    public void Editing_keys_behave_as_in_a_desktop_text_field(string steps, string expected) => Assert.Equal(expected, Run(steps));

    [Theory]
    [InlineData("abcdefg", "abcde|")]
    [InlineData("abc{LEFT}{LEFT}XYZ", "aXY|bc")]
    [InlineData("abcd😀", "abcd|")]
    [InlineData("abc{S-LEFT}{CUT}{PASTE}{PASTE}{PASTE}{PASTE}", "abccc|")]
    public void Typing_and_pasting_stop_at_the_length_limit_never_inside_a_surrogate_pair(string steps, string expected) =>
        Assert.Equal(expected, Run(steps, maxLength: 5));
}

namespace CardTranslator.App.Ui;

/// <summary>
/// The editing of a desktop text field, apart from any widget: a text with a caret and a selection
/// (from <see cref="Anchor"/> to <see cref="Caret"/>), the usual editing commands, and undo and
/// redo. Typing replaces the selection; Backspace and Delete remove the selection or one character
/// (a surrogate pair counts as one), by word with Ctrl; undo takes back a run of typing or of
/// deleting a word at a time, and any other edit as one step. Line ends are line feeds.
/// </summary>
public sealed class TextEditor
{
    /// <summary>Undo steps kept; older ones are forgotten.</summary>
    public const int MaxUndoSteps = 200;

    private readonly List<State> undo = [];
    private readonly List<State> redo = [];
    private EditKind lastEdit = EditKind.None;

    private readonly record struct State(string Text, int Caret, int Anchor);

    private enum EditKind { None, Typing, DeletingBack, DeletingForward }

    public string Text { get; private set; } = "";
    public int Caret { get; private set; }
    public int Anchor { get; private set; }

    /// <summary>The most characters the text may hold; typing and pasting stop there. Null for no limit.</summary>
    public int? MaxLength { get; set; }

    public int SelectionStart => Math.Min(Anchor, Caret);
    public int SelectionEnd => Math.Max(Anchor, Caret);
    public bool HasSelection => Anchor != Caret;
    public string SelectedText => Text[SelectionStart..SelectionEnd];

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>
    /// Takes the caret and selection as the widget has them (the mouse moves them there). A text
    /// that differs from the editor's was changed from outside (set by the program): that change
    /// becomes an undo step of its own.
    /// </summary>
    public void Sync(string text, int caret, int anchor)
    {
        text ??= "";
        if (text != Text)
        {
            PushUndo();
            redo.Clear();
            Text = text;
            lastEdit = EditKind.None;
        }
        if (caret != Caret || anchor != Anchor) lastEdit = EditKind.None;
        MoveCaret(caret, anchor);
    }

    /// <summary>Sets the caret and the selection's other end (both kept inside the text, never inside a surrogate pair).</summary>
    public void Select(int anchor, int caret)
    {
        MoveCaret(caret, anchor);
        lastEdit = EditKind.None;
    }

    public void SelectAll() => Select(0, Text.Length);

    /// <summary>Moves the caret to an index; with <paramref name="extend"/> the selection follows it.</summary>
    public void MoveTo(int index, bool extend) => Select(extend ? Anchor : index, index);

    public void MoveLeft(bool word, bool extend)
    {
        if (HasSelection && !extend) { MoveTo(SelectionStart, false); return; }
        MoveTo(word ? PreviousWordStart(Caret) : PreviousCharacter(Caret), extend);
    }

    public void MoveRight(bool word, bool extend)
    {
        if (HasSelection && !extend) { MoveTo(SelectionEnd, false); return; }
        MoveTo(word ? NextWordEnd(Caret) : NextCharacter(Caret), extend);
    }

    /// <summary>To the start of the caret's line, or of the whole text.</summary>
    public void Home(bool wholeText, bool extend) =>
        MoveTo(wholeText || Caret == 0 ? 0 : Text.LastIndexOf('\n', Caret - 1) + 1, extend);

    /// <summary>To the end of the caret's line, or of the whole text.</summary>
    public void End(bool wholeText, bool extend)
    {
        int end = wholeText ? -1 : Text.IndexOf('\n', Caret);
        MoveTo(end < 0 ? Text.Length : end, extend);
    }

    /// <summary>Types text at the caret, over the selection. Line ends become line feeds.</summary>
    public void Type(string text)
    {
        text = Normalise(text);
        if (text.Length == 0) return;
        // A run of typing is one undo step, ending where a word does.
        bool continues = lastEdit == EditKind.Typing && !HasSelection
            && !(char.IsWhiteSpace(text[0]) && Caret > 0 && !char.IsWhiteSpace(Text[Caret - 1]));
        ReplaceSelection(text, continues ? EditKind.Typing : EditKind.None);
        lastEdit = EditKind.Typing;
    }

    /// <summary>Puts text at the caret, over the selection, as one undo step.</summary>
    public void Paste(string text)
    {
        text = Normalise(text);
        if (text.Length == 0 && !HasSelection) return;
        ReplaceSelection(text, EditKind.None);
        lastEdit = EditKind.None;
    }

    /// <summary>Removes the selection, or the character (with <paramref name="word"/>: the word) before the caret.</summary>
    public void Backspace(bool word)
    {
        if (!HasSelection && Caret == 0) return;
        int from = HasSelection ? SelectionStart : word ? PreviousWordStart(Caret) : PreviousCharacter(Caret);
        bool continues = lastEdit == EditKind.DeletingBack && !HasSelection;
        Replace(from, HasSelection ? SelectionEnd : Caret, "", continues ? EditKind.DeletingBack : EditKind.None);
        lastEdit = word ? EditKind.None : EditKind.DeletingBack;
    }

    /// <summary>Removes the selection, or the character (with <paramref name="word"/>: the word) after the caret.</summary>
    public void Delete(bool word)
    {
        if (!HasSelection && Caret == Text.Length) return;
        int to = HasSelection ? SelectionEnd : word ? NextWordEnd(Caret) : NextCharacter(Caret);
        bool continues = lastEdit == EditKind.DeletingForward && !HasSelection;
        Replace(HasSelection ? SelectionStart : Caret, to, "", continues ? EditKind.DeletingForward : EditKind.None);
        lastEdit = word ? EditKind.None : EditKind.DeletingForward;
    }

    /// <summary>Removes the selection and returns it; null when nothing is selected.</summary>
    public string? Cut()
    {
        if (!HasSelection) return null;
        string cut = SelectedText;
        ReplaceSelection("", EditKind.None);
        lastEdit = EditKind.None;
        return cut;
    }

    public bool Undo() => Restore(undo, redo);

    public bool Redo() => Restore(redo, undo);

    private bool Restore(List<State> from, List<State> to)
    {
        if (from.Count == 0) return false;
        to.Add(new State(Text, Caret, Anchor));
        var state = from[^1];
        from.RemoveAt(from.Count - 1);
        (Text, Caret, Anchor) = (state.Text, state.Caret, state.Anchor);
        lastEdit = EditKind.None;
        return true;
    }

    private void ReplaceSelection(string text, EditKind continuing) => Replace(SelectionStart, SelectionEnd, text, continuing);

    private void Replace(int start, int end, string text, EditKind continuing)
    {
        if (MaxLength is int max)
        {
            int room = Math.Max(0, max - (Text.Length - (end - start)));
            if (text.Length > room) text = text[..(room > 0 && char.IsHighSurrogate(text[room - 1]) ? room - 1 : room)];
        }
        if (text.Length == 0 && start == end) return;
        if (continuing == EditKind.None || continuing != lastEdit) PushUndo();
        redo.Clear();
        Text = string.Concat(Text.AsSpan(0, start), text, Text.AsSpan(end));
        Caret = Anchor = start + text.Length;
    }

    private void PushUndo()
    {
        undo.Add(new State(Text, Caret, Anchor));
        if (undo.Count > MaxUndoSteps) undo.RemoveAt(0);
    }

    private void MoveCaret(int caret, int anchor)
    {
        Caret = Inside(caret);
        Anchor = Inside(anchor);
    }

    private int Inside(int index)
    {
        index = Math.Clamp(index, 0, Text.Length);
        if (index > 0 && index < Text.Length && char.IsLowSurrogate(Text[index]) && char.IsHighSurrogate(Text[index - 1])) index--;
        return index;
    }

    private static string Normalise(string text) => text.Replace("\r\n", "\n").Replace('\r', '\n');

    private int PreviousCharacter(int at) =>
        at >= 2 && char.IsLowSurrogate(Text[at - 1]) && char.IsHighSurrogate(Text[at - 2]) ? at - 2 : Math.Max(0, at - 1);

    private int NextCharacter(int at) =>
        at + 1 < Text.Length && char.IsHighSurrogate(Text[at]) && char.IsLowSurrogate(Text[at + 1]) ? at + 2 : Math.Min(Text.Length, at + 1);

    // Words are runs of letters and digits (an apostrophe inside one, as in "don't", belongs to
    // it); a run of other marks counts as a word of its own; white space lies between words.
    private enum CharClass { Space, Word, Mark }

    private CharClass ClassAt(int i)
    {
        char c = Text[i];
        if (char.IsWhiteSpace(c)) return CharClass.Space;
        if (char.IsLetterOrDigit(c) || char.IsSurrogate(c) || c == '_') return CharClass.Word;
        if (c is '\'' or '’' && i > 0 && i + 1 < Text.Length && char.IsLetter(Text[i - 1]) && char.IsLetter(Text[i + 1])) return CharClass.Word;
        return CharClass.Mark;
    }

    /// <summary>Selects the word at an index, as a double click does: the run of letters and digits, of other marks or of white space there (at a word's end, that word).</summary>
    public void SelectWordAt(int at)
    {
        if (Text.Length == 0) return;
        at = Math.Clamp(at, 0, Text.Length);
        int i = at == Text.Length || (at > 0 && ClassAt(at) == CharClass.Space && ClassAt(at - 1) != CharClass.Space) ? at - 1 : at;
        var kind = ClassAt(i);
        int start = i, end = i + 1;
        while (start > 0 && ClassAt(start - 1) == kind) start--;
        while (end < Text.Length && ClassAt(end) == kind) end++;
        Select(start, end);
    }

    /// <summary>The start of the word before the caret (past the white space between).</summary>
    public int PreviousWordStart(int at)
    {
        while (at > 0 && ClassAt(at - 1) == CharClass.Space) at--;
        if (at == 0) return 0;
        var kind = ClassAt(at - 1);
        while (at > 0 && ClassAt(at - 1) == kind) at--;
        return at;
    }

    /// <summary>The end of the word after the caret (past the white space between).</summary>
    public int NextWordEnd(int at)
    {
        while (at < Text.Length && ClassAt(at) == CharClass.Space) at++;
        if (at == Text.Length) return at;
        var kind = ClassAt(at);
        while (at < Text.Length && ClassAt(at) == kind) at++;
        return at;
    }
}

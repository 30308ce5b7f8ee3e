using CardTranslator.App.Elements;
using CardTranslator.App.Translation;
using CardTranslator.App.Ui;
using CardTranslator.Engine;

namespace CardTranslator.App.Screens;

/// <summary>
/// The single-card screen: the input is translated whole at the next fixed-rate tick after any
/// change; the result can be copied as it is shown (without its mark-up), the clipboard pasted into the input.
/// Translations run on the gate's worker thread, so typing never waits for the engine: a frame
/// shows each translation as soon as it is done, and a change made meanwhile is translated next.
/// </summary>
public sealed class TextTranslator : ScreenController
{
    /// <summary>Put before a result that is cut at the display limit.</summary>
    public static readonly string OverflowNotice = $"({PublicLibrary.MAX_TEXT_LENGTH}文字を超えました\r\n全部を表示できません)\r\n\r\n";

    /// <summary>Shown in grey in place of a result while the input is empty.</summary>
    public const string EmptyInputPassage =
        "<color=#888>言葉は海を渡る舟だ。舵を取る者がいれば、意味は必ず向こう岸に届く。\r\n"
        + "――「渡し守の手記」</color>";

    internal IInputField inputField_Source = null!;
    internal ITextWidget text_Result = null!;
    private ITextWidget label_Style = null!;
    internal bool changed;

    // The translation under way, and whether its text was cut to the display limit.
    private TranslationRequest? running;
    private bool runningWasCut;
    // True while the input is full: an over-long text was cut to the limit.
    private bool inputWasCut;
    private bool cutting;
    // False while no translation is shown: the layout's hint and the passage for an empty input
    // are not results to copy.
    private bool hasResult;
    // A copy asked for while a translation was on its way.
    private bool copyWhenDone;

    public override void OnOpen()
    {
        inputField_Source = Require<IInputField>("InputField_Source");
        inputField_Source.MaxLength = PublicLibrary.MAX_TEXT_LENGTH;
        // The card typed last time comes back, from another screen or an earlier run.
        if (Services.Session.SingleCardInput.Length > 0) inputField_Source.Text = Services.Session.SingleCardInput;
        text_Result = Require<ITextWidget>("Content_Result");
        label_Style = Require<ITextWidget>(StyleToggle.LabelName);
        StyleToggle.Show(label_Style, Services.Settings);
    }

    /// <summary>Bound to the 「公式の語順」 toggle: the input is translated again in the form chosen.</summary>
    public void OfficialStyle_OnClick()
    {
        StyleToggle.Flip(label_Style, Services.Settings);
        changed = true;
    }

    /// <summary>Bound to the input's value-changed notification.</summary>
    public void CheckChanged()
    {
        changed = true;
        Services.Session.SingleCardInput = inputField_Source.Text;
        if (cutting) return;
        // A text longer than the limit is never kept whole: the field itself slows down with its
        // size, and no more than the limit could be shown translated. (The window's field stops at
        // the limit by itself; a full field is taken to have been cut.)
        string text = inputField_Source.Text;
        inputWasCut = text.Length >= PublicLibrary.MAX_TEXT_LENGTH - 1;
        if (text.Length <= PublicLibrary.MAX_TEXT_LENGTH) return;
        cutting = true;
        try
        {
            inputField_Source.Text = CutToLimit(text, atBreak: false);
        }
        finally
        {
            cutting = false;
        }
    }

    public override void OnFixedTick()
    {
        if (changed) ShowResult();
    }

    public override void OnFrame()
    {
        if (running is not { IsDone: true } done) return;
        running = null;
        Show(done.Result, runningWasCut);
        // A change made while that translation ran has waited long enough.
        if (changed) ShowResult();
        else if (copyWhenDone) CopyShown();
    }

    public override void OnClose() => running?.Cancel();

    public override bool IsBusy => running is not null || changed || copyWhenDone;

    /// <summary>
    /// Starts translating the input. While an earlier translation is still running the change
    /// stays pending; it is taken up on the frame that shows the earlier result.
    /// </summary>
    public void ShowResult()
    {
        if (running is not null) return;
        changed = false;
        string text = inputField_Source.Text;
        if (text.Length == 0)
        {
            // Nothing to translate: the screen shows its passage, which is no translation to copy.
            Show(EmptyInputPassage, cut: false);
            hasResult = false;
            return;
        }
        runningWasCut = inputWasCut || text.Length > PublicLibrary.MAX_TEXT_LENGTH;
        if (text.Length > PublicLibrary.MAX_TEXT_LENGTH) text = CutToLimit(text);
        running = Services.Translator.Submit(text, false, Services.Settings.Style);
    }

    private void Show(string result, bool cut)
    {
        if (cut || result.Length > PublicLibrary.MAX_TEXT_LENGTH)
        {
            result = OverflowNotice + result;
            if (result.Length > PublicLibrary.MAX_TEXT_LENGTH) result = result[..PublicLibrary.MAX_TEXT_LENGTH];
        }
        // An edit that leaves the translation as it was (most keys typed inside a word) costs the
        // result widget nothing.
        if (result != text_Result.Text) text_Result.Text = result;
        hasResult = true;
    }

    /// <summary>
    /// Copies the result as the screen shows it: its text without the mark-up, reminder text
    /// included, with the screen's spacing and the platform's line ends. While the input's
    /// translation is still on its way the copy waits for it, so what is copied is always the
    /// translation of the text as it stands.
    /// </summary>
    public void Copy_OnClick()
    {
        if (running is not null || changed)
        {
            copyWhenDone = true;
            return;
        }
        CopyShown();
    }

    private void CopyShown()
    {
        copyWhenDone = false;
        string text = text_Result.Text;
        if (!hasResult || text.Length == 0)
        {
            Services.Notice.Show(Notices.NothingToCopy);
            return;
        }
        Services.Clipboard.SetText(MarkupRuns.ForClipboard(MarkupRuns.PlainText(text)));
    }

    public void Paste_OnClick()
    {
        string text = Services.Clipboard.GetText();
        if (text.Trim().Length == 0)
        {
            // An empty clipboard, or one holding a picture: the input stays as it is.
            Services.Notice.Show(Notices.EmptyClipboard);
            return;
        }
        bool cut = text.Length > PublicLibrary.MAX_TEXT_LENGTH;
        inputField_Source.Text = CutToLimit(text);
        inputWasCut = cut;
        changed = true;
        ShowResult();
    }

    public void ToMainMenu_OnClick() => Context.OpenScreen(0);

    /// <summary>
    /// The text's first <see cref="PublicLibrary.MAX_TEXT_LENGTH"/> code units, never ending between
    /// the two halves of a surrogate pair; with <paramref name="atBreak"/>, ending at a line break or
    /// a space when one falls in the last quarter, so that no word is translated half.
    /// </summary>
    internal static string CutToLimit(string text, bool atBreak = true)
    {
        const int limit = PublicLibrary.MAX_TEXT_LENGTH;
        if (text.Length <= limit) return text;
        int end = limit;
        if (char.IsHighSurrogate(text[end - 1])) end--;
        if (!atBreak) return text[..end];
        int lineEnd = text.LastIndexOfAny(['\n', '\r'], end - 1);
        int space = text.LastIndexOf(' ', end - 1);
        if (lineEnd >= limit * 3 / 4) end = lineEnd;
        else if (space >= limit * 3 / 4) end = space;
        return text[..end];
    }
}

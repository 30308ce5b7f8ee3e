using System.Collections;
using System.Numerics;
using CardTranslator.App.Elements;
using CardTranslator.App.Host;
using CardTranslator.App.Settings;
using CardTranslator.App.Translation;
using CardTranslator.App.Ui;
using CardTranslator.Engine;

namespace CardTranslator.App.Screens;

/// <summary>
/// The spoiler list screen: every non-empty clipboard line becomes one row (the English line in
/// small dark red above its translation), one row per frame, the list growing downwards. The
/// lines are translated on the gate's worker thread a few rows ahead of the list, so a frame never
/// waits for the engine.
/// </summary>
public sealed class SpoilerTranslator : ScreenController
{
    internal IElement content_Result = null!;
    internal IRectTransform rectTransform_Result = null!;
    internal ITextWidget text_Result = null!;
    private ITextWidget? label_Rule;
    private ITextWidget label_Style = null!;
    // Lines handed to the worker ahead of the row being added.
    private const int Lookahead = 16;

    private TaskHandle? building;
    private Queue<(TranslationRequest request, bool cut)>? ahead;
    private float laidOutWidth = float.NaN;

    public override void OnOpen()
    {
        content_Result = Require<IElement>("Content_Result");
        rectTransform_Result = content_Result.RectTransform;
        text_Result = Require<ITextWidget>("Text_Result");
        label_Rule = Context.Find("Label_Rule") as ITextWidget;
        label_Style = Require<ITextWidget>(StyleToggle.LabelName);
        StyleToggle.Show(label_Style, Services.Settings);
        // The last list comes back, translated again, when the screen is opened again or the app restarted.
        if (Services.Session.CardList is { Cards.Count: > 0 } saved) Build(saved.Cards, saved.Blocks);
        if (!ReferenceEquals(text_Result.Parent, content_Result) && text_Result.Parent?.Name != content_Result.Name)
            throw new InvalidOperationException("The row template \"Text_Result\" must be a child of \"Content_Result\".");
    }

    /// <summary>Said above the list: which rule made the cards of the clipboard.</summary>
    public const string LinesRule = "1行を1枚のカードとして翻訳しています";
    public const string BlocksRule = "空行で区切られたまとまりを1枚のカードとして翻訳しています";


    /// <summary>
    /// The cards of a clipboard text. When blank lines stand between its lines (as a card list
    /// page copies), each block of lines between blank lines is one card; otherwise each line is.
    /// Lines are trimmed; line ends of every kind count.
    /// </summary>
    public static (List<string> cards, bool blocks) Cards(string text)
    {
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n').Select(l => l.Trim()).ToList();
        int first = lines.FindIndex(l => l.Length > 0), last = lines.FindLastIndex(l => l.Length > 0);
        if (first < 0) return ([], false);
        bool blocks = lines.Skip(first).Take(last - first + 1).Any(l => l.Length == 0);
        if (!blocks) return (lines.Where(l => l.Length > 0).ToList(), false);
        var cards = new List<string>();
        var card = new List<string>();
        foreach (var line in lines)
        {
            if (line.Length > 0) { card.Add(line); continue; }
            if (card.Count > 0) cards.Add(string.Join("\n", card));
            card.Clear();
        }
        if (card.Count > 0) cards.Add(string.Join("\n", card));
        return (cards, true);
    }

    /// <summary>A row as shown: its number in grey before the card's first line.</summary>
    public static string Numbered(int number, string translation) => $"<color=#555><size=24>{number}. </size></color>{translation}";

    public void Translate_OnClick()
    {
        var (cards, blocks) = Cards(Services.Clipboard.GetText());
        if (cards.Count == 0)
        {
            // An empty clipboard, or one holding a picture, clears nothing.
            Services.Notice.Show(Notices.EmptyClipboard);
            return;
        }
        Services.Session.CardList = new SavedCardList(cards, blocks);
        Build(cards, blocks);
    }

    // Clears the list and builds it anew from these cards.
    private void Build(IReadOnlyList<string> cards, bool blocks)
    {
        if (label_Rule is not null) label_Rule.Text = $"{(blocks ? BlocksRule : LinesRule)}（{cards.Count}枚）";
        // A list still being built is abandoned: its remaining rows would land in the new list.
        building?.Stop();
        CancelAhead();
        foreach (var child in content_Result.Children)
            if (!IsTemplate(child)) child.Destroy();
        rectTransform_Result.SizeDelta = Vector2.Zero;
        laidOutWidth = rectTransform_Result.Size.X;
        building = Context.StartTask(ShowResult(cards));
    }

    public void ToMainMenu_OnClick() => Context.OpenScreen(0);

    /// <summary>Bound to the 「公式の語順」 toggle: the list on show is translated again in the form chosen.</summary>
    public void OfficialStyle_OnClick()
    {
        StyleToggle.Flip(label_Style, Services.Settings);
        if (Services.Session.CardList is { Cards.Count: > 0 } saved) Build(saved.Cards, saved.Blocks);
    }


    /// <summary>Copies every row as the screen shows it, the rows apart by a blank line.</summary>
    public void CopyAll_OnClick()
    {
        var rows = content_Result.Children.Where(c => !IsTemplate(c)).OfType<ITextWidget>()
            .Select(r => MarkupRuns.ForClipboard(MarkupRuns.PlainText(r.Text))).Where(t => t.Length > 0).ToList();
        if (rows.Count == 0)
        {
            Services.Notice.Show(Notices.NothingToCopy);
            return;
        }
        Services.Clipboard.SetText(string.Join(Environment.NewLine + Environment.NewLine, rows));
    }

    public override void OnClose() => CancelAhead();

    // The rows were measured at the old size: their heights are worked out again.
    public override void OnTextSizeChanged() => Relayout();

    public override bool IsBusy => building is { IsRunning: true };

    private void CancelAhead()
    {
        if (ahead is null) return;
        foreach (var (request, _) in ahead) request.Cancel();
        ahead = null;
    }

    public override void OnFrame()
    {
        // Rows keep the height they were given; when the list's width changes (the window was
        // resized) they are measured and stacked again at the new width.
        float width = rectTransform_Result.Size.X;
        if (float.IsNaN(laidOutWidth) || width == laidOutWidth || width <= 0) return;
        laidOutWidth = width;
        Relayout();
    }

    /// <summary>The task that adds one row per card, one per frame, in order.</summary>
    public IEnumerator ShowResult(IReadOnlyList<string> cards)
    {
        var queue = ahead = new Queue<(TranslationRequest request, bool cut)>();
        int next = 0, number = 0;
        void TopUp()
        {
            for (; queue.Count < Lookahead && next < cards.Count; next++)
            {
                string card = cards[next];
                // A row shows at most the display limit of its card; more would stall the list.
                bool cut = card.Length > PublicLibrary.MAX_TEXT_LENGTH;
                queue.Enqueue((Services.Translator.Submit(cut ? TextTranslator.CutToLimit(card) : card, true, Services.Settings.Style), cut));
            }
        }
        TopUp();
        while (queue.Count > 0)
        {
            var (request, cut) = queue.Peek();
            while (!request.IsDone) yield return null;
            queue.Dequeue();
            TopUp();
            string translated = cut ? TextTranslator.OverflowNotice + request.Result : request.Result;

            var row = (ITextWidget)Context.Instantiate(text_Result, content_Result);
            row.Text = Numbered(++number, translated);
            var rowRect = row.RectTransform;
            rowRect.SizeDelta = Vector2.Zero;
            float height = row.GetPreferredHeight(rowRect.Size.X);
            rowRect.SizeDelta = new Vector2(0, height);
            rectTransform_Result.SizeDelta = new Vector2(0, rectTransform_Result.Size.Y + rowRect.Size.Y);
            var container = rectTransform_Result.Size;
            rowRect.LocalPosition = new Vector3(container.X * 0.5f, rowRect.Size.Y * 0.5f - container.Y, 0);
            yield return null;
        }
        if (ReferenceEquals(ahead, queue)) ahead = null;
    }

    private bool IsTemplate(IElement element) => ReferenceEquals(element, text_Result);

    private void Relayout()
    {
        float top = 0;
        foreach (var child in content_Result.Children)
        {
            if (IsTemplate(child) || child is not ITextWidget row) continue;
            var rect = row.RectTransform;
            rect.SizeDelta = Vector2.Zero;
            float height = row.GetPreferredHeight(rect.Size.X);
            rect.SizeDelta = new Vector2(0, height);
            top += height;
            rect.LocalPosition = new Vector3(rectTransform_Result.Size.X * 0.5f, height * 0.5f - top, 0);
        }
        rectTransform_Result.SizeDelta = new Vector2(0, top);
    }
}

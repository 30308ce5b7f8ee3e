using System.Collections;
using System.Numerics;
using CardTranslator.App.Elements;
using CardTranslator.App.Host;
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
        if (!ReferenceEquals(text_Result.Parent, content_Result) && text_Result.Parent?.Name != content_Result.Name)
            throw new InvalidOperationException("The row template \"Text_Result\" must be a child of \"Content_Result\".");
    }

    public void Translate_OnClick()
    {
        // A list still being built is abandoned: its remaining rows would land in the new list.
        building?.Stop();
        CancelAhead();
        foreach (var child in content_Result.Children)
            if (!IsTemplate(child)) child.Destroy();
        rectTransform_Result.SizeDelta = Vector2.Zero;
        laidOutWidth = rectTransform_Result.Size.X;
        building = Context.StartTask(ShowResult());
    }

    public void ToMainMenu_OnClick() => Context.OpenScreen(0);

    /// <summary>Shown when there is no row to copy yet.</summary>
    public const string NothingToCopyMessage = "コピーする翻訳がまだありません";

    /// <summary>Copies every row as the screen shows it, the rows apart by a blank line.</summary>
    public void CopyAll_OnClick()
    {
        var rows = content_Result.Children.Where(c => !IsTemplate(c)).OfType<ITextWidget>()
            .Select(r => MarkupRuns.ForClipboard(MarkupRuns.PlainText(r.Text))).Where(t => t.Length > 0).ToList();
        if (rows.Count == 0)
        {
            Services.Notice.Show(NothingToCopyMessage);
            return;
        }
        Services.Clipboard.SetText(string.Join(Environment.NewLine + Environment.NewLine, rows));
    }

    public override void OnClose() => CancelAhead();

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

    public IEnumerator ShowResult()
    {
        string[] pieces = Services.Clipboard.GetText().Replace('\r', '\n').Split('\n');
        var queue = ahead = new Queue<(TranslationRequest request, bool cut)>();
        int next = 0;
        void TopUp()
        {
            for (; queue.Count < Lookahead && next < pieces.Length; next++)
            {
                string line = pieces[next].Trim();
                if (line.Length == 0) continue;
                // A row shows at most the display limit of its line; more would stall the list.
                bool cut = line.Length > PublicLibrary.MAX_TEXT_LENGTH;
                queue.Enqueue((Services.Translator.Submit(cut ? TextTranslator.CutToLimit(line) : line, true), cut));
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
            row.Text = translated;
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

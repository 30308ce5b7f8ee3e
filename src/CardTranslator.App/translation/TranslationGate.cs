using CardTranslator.Engine;

namespace CardTranslator.App.Translation;

/// <summary>
/// The one way into the translation engine. The main thread never waits on a translation (a frame
/// must not stall behind one): it hands its texts to the gate's own worker thread with
/// <see cref="Submit"/> and picks the results up on a later frame; the camera screen's worker
/// thread translates with <see cref="Translate"/>. Each translation has a working state of its
/// own in the engine, so the camera's translation and the queue's run side by side. Either way a
/// fault of the engine comes back as <see cref="FailureNotice"/>.
/// </summary>
public sealed class TranslationGate(ICardTranslator translator)
{
    private readonly Queue<TranslationRequest> queue = new();
    private readonly Queue<(string Text, TranslationStyle Style)> warmUps = new();
    private Thread? worker;
    private int unfinished;
    private int warmUpsLeft;
    private readonly List<string> warmUpResults = [];

    /// <summary>Translates on the calling thread; for worker threads.</summary>
    public string Translate(string? source_text, bool show_source, TranslationStyle style = TranslationStyle.House)
        => Run(source_text, show_source, style);

    /// <summary>
    /// Queues a translation for the gate's worker thread and returns at once. Requests are
    /// translated one at a time in the order they were made; a cancelled one that has not started
    /// is skipped.
    /// </summary>
    public TranslationRequest Submit(string? source_text, bool show_source, TranslationStyle style = TranslationStyle.House)
    {
        var request = new TranslationRequest(source_text, show_source, style);
        lock (queue)
        {
            queue.Enqueue(request);
            unfinished++;
            Wake();
        }
        return request;
    }

    /// <summary>
    /// Hands the worker texts to translate, results unused, whenever no request is waiting: the
    /// engine builds what a translation needs on first use, and that one-time work (and the
    /// collections its allocations cause) is better done before the user types than while the
    /// frames of typing wait on it. A request made meanwhile goes first; it waits at most for the
    /// one text under way. Warm-up texts do not count as unfinished work (<see cref="IsIdle"/>).
    /// </summary>
    public void WarmUp(IEnumerable<string> texts, TranslationStyle style = TranslationStyle.House)
    {
        lock (queue)
        {
            foreach (var text in texts)
            {
                warmUps.Enqueue((text, style));
                warmUpsLeft++;
            }
            Wake();
        }
    }

    // Called with the queue's lock held.
    private void Wake()
    {
        if (worker is null)
        {
            worker = new Thread(Work) { IsBackground = true, Name = "translation" };
            worker.Start();
        }
        Monitor.Pulse(queue);
    }

    /// <summary>True when no submitted request is waiting or running.</summary>
    public bool IsIdle
    {
        get { lock (queue) return unfinished == 0; }
    }

    /// <summary>True once every warm-up text has been translated.</summary>
    public bool IsWarmedUp
    {
        get { lock (queue) return warmUpsLeft == 0; }
    }

    /// <summary>
    /// What the warm-up texts translated to so far, in the order they were done: results like the
    /// user's, for warming up the drawing of results as well.
    /// </summary>
    public IReadOnlyList<string> WarmUpResults
    {
        get { lock (queue) return [.. warmUpResults]; }
    }

    /// <summary>Waits until every submitted request has finished or been skipped; false on time-out.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (queue)
        {
            while (unfinished > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(queue, left)) return unfinished == 0;
            }
            return true;
        }
    }

    /// <summary>Shown instead of a result when the engine fails on a text.</summary>
    public const string FailureNotice = "(この文章は翻訳できませんでした)";

    private void Work()
    {
        while (true)
        {
            TranslationRequest? request = null;
            (string Text, TranslationStyle Style) warmUp = default;
            lock (queue)
            {
                while (queue.Count == 0 && warmUps.Count == 0) Monitor.Wait(queue);
                if (queue.Count > 0) request = queue.Dequeue();
                else warmUp = warmUps.Dequeue();
            }
            if (request is null)
            {
                string result = Run(warmUp.Text, false, warmUp.Style);
                lock (queue)
                {
                    warmUpResults.Add(result);
                    warmUpsLeft--;
                }
                continue;
            }
            if (!request.IsCancelled) request.Complete(Translate(request.SourceText, request.ShowSource, request.Style));
            lock (queue)
            {
                unfinished--;
                Monitor.PulseAll(queue);
            }
        }
    }

    private string Run(string? source_text, bool show_source, TranslationStyle style)
    {
        try
        {
            return style == TranslationStyle.House
                ? translator.TranslateSingleCard(source_text, show_source)
                : translator.TranslateSingleCard(source_text, show_source, style);
        }
        catch (Exception e)
        {
            // A fault in the engine must not take the screen (or a worker thread) down with it.
            Console.Error.WriteLine($"Translation failed: {e}");
            return FailureNotice;
        }
    }
}

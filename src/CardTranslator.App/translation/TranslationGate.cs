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
    private Thread? worker;
    private int unfinished;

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
            if (worker is null)
            {
                worker = new Thread(Work) { IsBackground = true, Name = "translation" };
                worker.Start();
            }
            Monitor.Pulse(queue);
        }
        return request;
    }

    /// <summary>True when no submitted request is waiting or running.</summary>
    public bool IsIdle
    {
        get { lock (queue) return unfinished == 0; }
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
            TranslationRequest request;
            lock (queue)
            {
                while (queue.Count == 0) Monitor.Wait(queue);
                request = queue.Dequeue();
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

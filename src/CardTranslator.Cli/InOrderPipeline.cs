using System.Collections.Concurrent;

namespace CardTranslator.Cli;

/// <summary>
/// Runs one piece of work per item on several threads and hands the results back in the order the
/// items came, each as soon as it and every earlier one are done. At most <c>window</c> items are
/// read ahead of the results handed back, so the memory used does not grow with the input.
/// </summary>
internal sealed class InOrderPipeline<TIn, TOut>
    where TIn : class
{
    // Worker threads get the stack of a main thread: the engine's passes recurse.
    private const int STACK_SIZE = 8 << 20;

    private readonly Func<TIn?> read;
    private readonly Func<TIn, TOut> work;
    private readonly int threads;
    private readonly int window;

    // One slot per item in flight, item i in slot i % window.
    private readonly Slot[] slots;
    private readonly SemaphoreSlim room;
    private readonly BlockingCollection<(long index, TIn item)> waiting = new();
    private readonly CancellationTokenSource stop = new();
    private int started;

    private sealed class Slot
    {
        public readonly ManualResetEventSlim Ready = new(false);
        public TOut Result = default!;
        public Exception? Fault;
        public bool End;
    }

    /// <param name="read">The next item, null at the end; called on a reading thread of its own.</param>
    /// <param name="work">The work on one item; called on up to <paramref name="threads"/> threads at once.</param>
    public InOrderPipeline(Func<TIn?> read, Func<TIn, TOut> work, int threads, int window)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(window, threads);
        this.read = read;
        this.work = work;
        this.threads = threads;
        this.window = window;
        slots = new Slot[window];
        for (int i = 0; i < window; i++) slots[i] = new Slot();
        room = new SemaphoreSlim(window, window);
    }

    /// <summary>
    /// Hands every result to <paramref name="emit"/> on the calling thread, in input order. A fault
    /// of <c>read</c> or <c>work</c> is rethrown here, wrapped in a <see cref="PipelineFault"/>, once
    /// every result before it has been handed back; a fault of <paramref name="emit"/> stops the
    /// pipeline and goes on as it stands.
    /// </summary>
    public void Run(Action<TOut> emit)
    {
        StartThread(ReadAll, "input");
        try
        {
            for (long index = 0; ; index++)
            {
                var slot = slots[index % window];
                slot.Ready.Wait();
                if (slot.Fault is { } fault) throw new PipelineFault(fault);
                if (slot.End) return;
                var result = slot.Result;
                slot.Result = default!;
                slot.Ready.Reset();
                room.Release();
                emit(result);
            }
        }
        finally
        {
            stop.Cancel();
            waiting.CompleteAdding();
        }
    }

    private void ReadAll()
    {
        try
        {
            for (long index = 0; ; index++)
            {
                room.Wait(stop.Token);
                var slot = slots[index % window];
                TIn? item;
                try
                {
                    item = read();
                }
                catch (Exception e)
                {
                    slot.Fault = e;
                    item = null;
                }
                if (item is null)
                {
                    slot.End = true;
                    slot.Ready.Set();
                    waiting.CompleteAdding();
                    return;
                }
                waiting.Add((index, item));
                // Threads are started as work comes, so a short input starts few of them.
                if (started < threads && waiting.Count > 0)
                {
                    started++;
                    StartThread(WorkAll, "translation " + started);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException)
        {
            // Stopped: the results are no longer wanted.
        }
    }

    private void WorkAll()
    {
        try
        {
            foreach (var (index, item) in waiting.GetConsumingEnumerable(stop.Token))
            {
                var slot = slots[index % window];
                try
                {
                    slot.Result = work(item);
                }
                catch (Exception e)
                {
                    slot.Fault = e;
                }
                slot.Ready.Set();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static void StartThread(ThreadStart body, string name) =>
        new Thread(body, STACK_SIZE) { IsBackground = true, Name = name }.Start();

    /// <summary>A fault of reading or of the work, carried to the thread that hands the results back.</summary>
    public sealed class PipelineFault(Exception inner) : Exception(inner.Message, inner);
}

using System.Collections.Concurrent;

namespace CardTranslator.Cli;

/// <summary>
/// Runs one piece of work per item on several threads and hands the results back in the order the
/// items came, each as soon as it and every earlier one are done. At most <c>window</c> items are
/// read ahead of the results handed back, and, when the items have a weight, at most a budget of
/// it (beyond one item), so the memory used does not grow with the input.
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
    private readonly Func<TIn, long>? weight;
    private readonly long budget;

    // The weight of the items read and not yet handed back, under the gate.
    private readonly object gate = new();
    private long weight_ahead;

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
        public long Weight;
    }

    /// <param name="read">The next item, null at the end; called on a reading thread of its own.</param>
    /// <param name="work">The work on one item; called on up to <paramref name="threads"/> threads at once.</param>
    /// <param name="weight">What an item weighs (its size), or null for no budget.</param>
    /// <param name="budget">
    /// The most weight read ahead of the results handed back; an item that would go beyond it
    /// waits, unless it is the only one ahead.
    /// </param>
    public InOrderPipeline(Func<TIn?> read, Func<TIn, TOut> work, int threads, int window, Func<TIn, long>? weight = null, long budget = long.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(window, threads);
        ArgumentOutOfRangeException.ThrowIfLessThan(budget, 1);
        this.read = read;
        this.work = work;
        this.threads = threads;
        this.window = window;
        this.weight = weight;
        this.budget = budget;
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
    /// <param name="idle">
    /// Called whenever the next result is not ready yet, and before the run ends: the moment to
    /// flush what <paramref name="emit"/> wrote, so that no result waits for a later one.
    /// </param>
    public void Run(Action<TOut> emit, Action? idle = null)
    {
        StartThread(ReadAll, "input");
        try
        {
            for (long index = 0; ; index++)
            {
                var slot = slots[index % window];
                if (!slot.Ready.IsSet)
                {
                    idle?.Invoke();
                    slot.Ready.Wait();
                }
                if (slot.Fault is { } fault)
                {
                    idle?.Invoke();
                    throw new PipelineFault(fault);
                }
                if (slot.End)
                {
                    idle?.Invoke();
                    return;
                }
                var result = slot.Result;
                slot.Result = default!;
                slot.Ready.Reset();
                if (weight is not null) Unweigh(slot.Weight);
                room.Release();
                emit(result);
            }
        }
        finally
        {
            stop.Cancel();
            waiting.CompleteAdding();
            lock (gate) Monitor.PulseAll(gate);
        }
    }

    // Waits until an item of weight w fits in the budget (or is the only one ahead), and counts it.
    private void Weigh(long w)
    {
        lock (gate)
        {
            while (weight_ahead > 0 && weight_ahead + w > budget)
            {
                stop.Token.ThrowIfCancellationRequested();
                Monitor.Wait(gate);
            }
            stop.Token.ThrowIfCancellationRequested();
            weight_ahead += w;
        }
    }

    private void Unweigh(long w)
    {
        lock (gate)
        {
            weight_ahead -= w;
            Monitor.PulseAll(gate);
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
                    if (item is not null && weight is not null) slot.Weight = weight(item);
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
                if (weight is not null) Weigh(slot.Weight);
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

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

    private readonly object gate = new();
    private readonly Queue<(long index, TIn item)> waiting = new();
    private readonly (TOut result, Exception? fault, bool done)[] results;
    private long readCount;
    private long handedCount;
    private bool inputEnded;
    private Exception? readFault;
    private bool stopped;
    private int started;
    private int idle;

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
        results = new (TOut, Exception?, bool)[window];
    }

    /// <summary>
    /// Hands every result to <paramref name="emit"/> on the calling thread, in input order. A fault
    /// of <c>read</c> or <c>work</c> is rethrown here once every result before it has been handed
    /// back; a fault of <paramref name="emit"/> stops the pipeline and is rethrown as it stands.
    /// </summary>
    public void Run(Action<TOut> emit)
    {
        StartThread(ReadAll, "input");
        try
        {
            while (true)
            {
                TOut result;
                lock (gate)
                {
                    int slot = (int)(handedCount % window);
                    while (!results[slot].done && !(inputEnded && handedCount == readCount))
                        Monitor.Wait(gate);
                    if (!results[slot].done)
                    {
                        if (readFault is not null) throw new PipelineFault(readFault);
                        return;
                    }
                    (result, var fault, _) = results[slot];
                    results[slot] = default;
                    handedCount++;
                    Monitor.PulseAll(gate);
                    if (fault is not null) throw new PipelineFault(fault);
                }
                emit(result);
            }
        }
        finally
        {
            lock (gate)
            {
                stopped = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void ReadAll()
    {
        while (true)
        {
            lock (gate)
            {
                while (readCount - handedCount >= window && !stopped) Monitor.Wait(gate);
                if (stopped) return;
            }
            TIn? item;
            try
            {
                item = read();
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    readFault = e;
                    inputEnded = true;
                    Monitor.PulseAll(gate);
                }
                return;
            }
            lock (gate)
            {
                if (item is null)
                {
                    inputEnded = true;
                    Monitor.PulseAll(gate);
                    return;
                }
                waiting.Enqueue((readCount++, item));
                // Threads are started as work comes, so a short input starts few of them.
                if (idle == 0 && started < threads)
                {
                    started++;
                    StartThread(WorkAll, "translation " + started);
                }
                Monitor.PulseAll(gate);
            }
        }
    }

    private void WorkAll()
    {
        while (true)
        {
            (long index, TIn item) job;
            lock (gate)
            {
                while (waiting.Count == 0 && !inputEnded && !stopped)
                {
                    idle++;
                    Monitor.Wait(gate);
                    idle--;
                }
                if (waiting.Count == 0 || stopped) return;
                job = waiting.Dequeue();
            }
            TOut result = default!;
            Exception? fault = null;
            try
            {
                result = work(job.item);
            }
            catch (Exception e)
            {
                fault = e;
            }
            lock (gate)
            {
                results[(int)(job.index % window)] = (result, fault, true);
                Monitor.PulseAll(gate);
            }
        }
    }

    private static void StartThread(ThreadStart body, string name) =>
        new Thread(body, STACK_SIZE) { IsBackground = true, Name = name }.Start();

    /// <summary>A fault of reading or of the work, carried to the thread that hands the results back.</summary>
    public sealed class PipelineFault(Exception inner) : Exception(inner.Message, inner);
}

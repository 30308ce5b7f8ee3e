namespace CardTranslator.Engine.Tests.Corpus;

/// <summary>Keeps every core busy with spinning threads until disposed: several a core, so that the
/// translating thread gets only a share of one.</summary>
internal sealed class BusyCores : IDisposable
{
    private const int SPINNERS_PER_CORE = 4;
    private volatile bool stop;
    private readonly List<Thread> threads;

    public BusyCores()
    {
        threads = Enumerable.Range(0, SPINNERS_PER_CORE * Environment.ProcessorCount).Select(_ => new Thread(Spin) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
    }

    private void Spin()
    {
        long n = 0;
        while (!stop) n++;
        GC.KeepAlive(n);
    }

    public void Dispose()
    {
        stop = true;
        threads.ForEach(t => t.Join());
    }
}

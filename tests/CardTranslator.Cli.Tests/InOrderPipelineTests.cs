namespace CardTranslator.Cli.Tests;

public sealed class InOrderPipelineTests
{
    private sealed record Item(int Index);

    private static Func<Item?> Items(int count, Action<int>? onRead = null)
    {
        int next = 0;
        return () =>
        {
            if (next == count) return null;
            onRead?.Invoke(next);
            return new Item(next++);
        };
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(8, 32)]
    public void Results_come_back_in_input_order_however_long_each_takes(int threads, int window)
    {
        // Early items take longest, so that later ones finish first.
        var pipeline = new InOrderPipeline<Item, string>(Items(200), item =>
        {
            Thread.Sleep(item.Index % 10 == 0 ? 5 : 0);
            return "result " + item.Index;
        }, threads, window);
        var results = new List<string>();

        pipeline.Run(results.Add);

        Assert.Equal(Enumerable.Range(0, 200).Select(i => "result " + i), results);
    }

    // The window alone; then a budget of weight where items weigh 10 and item 20 weighs 100:
    // three fit in 35 (and the one read that waits for room), the heavy one goes alone.
    [Theory]
    [InlineData(6, 0, 6)]
    [InlineData(50, 35, 35 / 10 + 1)]
    public void Never_reads_more_than_the_window_or_the_budget_ahead_of_the_results_handed_back(int window, int budget, int most)
    {
        int handed = 0;
        int mostAhead = 0;
        var pipeline = new InOrderPipeline<Item, int>(Items(200, read =>
        {
            int ahead = read - Volatile.Read(ref handed);
            if (ahead > mostAhead) mostAhead = ahead;
        }), item => item.Index, threads: 3, window, budget > 0 ? item => item.Index == 20 ? 100 : 10 : null, budget > 0 ? budget : long.MaxValue);

        pipeline.Run(result =>
        {
            Thread.Sleep(result % 25 == 0 ? 15 : 0);
            Volatile.Write(ref handed, result + 1);
        });

        Assert.Equal(200, handed);
        Assert.InRange(mostAhead, 1, most);
    }

    [Fact]
    public void Idle_is_called_before_every_wait_and_after_the_last_result()
    {
        var results = new List<int>();
        int handed = 0;
        var flushed = new List<int>();
        // Items 8 and 32 start only once every item before them is handed back, and then take a while.
        var pipeline = new InOrderPipeline<Item, int>(Items(40), item =>
        {
            if (item.Index is 8 or 32)
            {
                SpinWait.SpinUntil(() => Volatile.Read(ref handed) == item.Index);
                Thread.Sleep(20);
            }
            return item.Index;
        }, threads: 3, window: 10);

        pipeline.Run(result =>
        {
            results.Add(result);
            Volatile.Write(ref handed, results.Count);
        }, idle: () => flushed.Add(results.Count));

        Assert.Equal(Enumerable.Range(0, 40), results);
        Assert.Equal(40, flushed[^1]);
        // The output waited for the slow items: what came before each was flushed then.
        Assert.Contains(8, flushed);
        Assert.Contains(32, flushed);
    }

    [Fact]
    public void A_fault_of_reading_comes_after_every_result_before_it()
    {
        var pipeline = new InOrderPipeline<Item, int>(Items(50, read =>
        {
            if (read == 40) throw new IOException("disk gone");
        }), item => item.Index, threads: 4, window: 8);
        var results = new List<int>();

        var fault = Assert.Throws<InOrderPipeline<Item, int>.PipelineFault>(() => pipeline.Run(results.Add));

        Assert.IsType<IOException>(fault.InnerException);
        Assert.Equal(Enumerable.Range(0, 40), results);
    }

    [Fact]
    public void A_fault_of_the_work_comes_in_its_place_and_a_fault_of_the_output_stops_the_run()
    {
        var failing = new InOrderPipeline<Item, int>(Items(50), item => item.Index == 30 ? throw new InvalidOperationException("bad card") : item.Index, 4, 8);
        var results = new List<int>();
        var fault = Assert.Throws<InOrderPipeline<Item, int>.PipelineFault>(() => failing.Run(results.Add));
        Assert.Equal("bad card", fault.InnerException!.Message);
        Assert.Equal(Enumerable.Range(0, 30), results);

        int worked = 0;
        var stopping = new InOrderPipeline<Item, int>(Items(100_000), item => Interlocked.Increment(ref worked), 4, 8);
        Assert.Throws<OutputFailedException>(() => stopping.Run(_ => throw new OutputFailedException("gone", readerGone: true)));
        Thread.Sleep(100);
        Assert.InRange(Volatile.Read(ref worked), 1, 1000);
    }
}

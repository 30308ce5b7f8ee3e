namespace CardTranslator.App.Tests;

public class IdleCollectionTests
{
    private const double LongWait = 0.010;

    // A collector whose young generation holds a fixed budget: a collection comes by itself when
    // the bytes since the last one reach it, and the waits' own collections are counted apart.
    private sealed class FakeHeap(long budget)
    {
        public long Budget = budget;
        public long Allocated;
        public int Collections;
        public int Ours;
        private long sinceLast;

        public void Allocate(long bytes)
        {
            Allocated += bytes;
            sinceLast += bytes;
            if (sinceLast >= Budget)
            {
                Collections++;
                sinceLast = 0;
            }
        }

        public IdleCollection Collection() => new(() => Allocated, () => Collections, () =>
        {
            Collections++;
            Ours++;
            sinceLast = 0;
        });

        public long SinceLast => sinceLast;

        public void CollectElsewhere()
        {
            Collections++;
            sinceLast = 0;
        }
    }

    // Frames that allocate the same each, each followed by a wait of the given length.
    private static void Frames(FakeHeap heap, IdleCollection collection, int frames, long perFrame, double wait)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            heap.Allocate(perFrame);
            collection.CollectIfDue(wait);
        }
    }

    [Fact]
    public void Once_the_budget_is_learnt_the_waits_collect_before_the_collector_would()
    {
        var heap = new FakeHeap(10_000);
        var collection = heap.Collection();
        int cameByThemselves = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            int before = heap.Collections;
            heap.Allocate(700);
            if (heap.Collections != before) cameByThemselves++;
            collection.CollectIfDue(LongWait);
        }
        // The first two collections teach the budget (up to a look's lag over it); after that
        // three in four are the waits'.
        Assert.InRange(collection.Budget, 10_000, 10_700);
        int all = cameByThemselves + heap.Ours;
        Assert.InRange(cameByThemselves, 2, 2 + all / 4 + 1);
        Assert.InRange(heap.Ours, all * 3 / 4 - 3, all);
        // Each is made once the share of the budget is used: not later (the collector would come
        // first) and not earlier (no more collections than needed).
        Assert.True(all <= 400 * 700 / (IdleCollection.DueShare * 10_000) + 2);
        Assert.True(heap.SinceLast < collection.Budget);
    }

    [Fact]
    public void A_budget_that_grows_after_it_was_learnt_is_learnt_again()
    {
        // The collector's budget is small while the app starts and grows as its heap settles.
        var heap = new FakeHeap(2_000);
        var collection = heap.Collection();
        Frames(heap, collection, 60, 700, LongWait);
        Assert.InRange(collection.Budget, 2_000, 2_700);
        heap.Budget = 10_000;
        int before = heap.Ours;
        Frames(heap, collection, 400, 700, LongWait);
        Assert.InRange(collection.Budget, 10_000, 10_700);
        // Not a collection every few frames, as the small budget would have it.
        Assert.True(heap.Ours - before <= 400 * 700 / (IdleCollection.DueShare * 10_000) + 4, $"{heap.Ours - before} collections");
    }

    [Theory]
    // A wait too short for a collection, and a heap that allocates nothing: nothing is collected.
    [InlineData(IdleCollection.MinWaitSeconds / 2, 700)]
    [InlineData(LongWait, 0)]
    public void A_short_wait_or_no_allocation_collects_nothing(double wait, long perFrame)
    {
        var heap = new FakeHeap(10_000);
        var collection = heap.Collection();
        // The budget is learnt first, in waits too short to collect in.
        Frames(heap, collection, 60, 700, 0);
        Assert.NotEqual(0, collection.Budget);
        Frames(heap, collection, 200, perFrame, wait);
        Assert.Equal(0, heap.Ours);
    }

    [Fact]
    public void A_collection_asked_for_elsewhere_does_not_make_the_waits_collect_sooner()
    {
        var heap = new FakeHeap(10_000);
        var collection = heap.Collection();
        Frames(heap, collection, 60, 700, 0);
        long learnt = collection.Budget;
        // A full collection asked for by the app after a mere 1,400 bytes.
        heap.Allocate(700);
        collection.CollectIfDue(0);
        heap.CollectElsewhere();
        heap.Allocate(700);
        collection.CollectIfDue(0);
        Assert.Equal(learnt, collection.Budget);
    }
}

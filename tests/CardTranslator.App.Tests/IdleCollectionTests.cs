namespace CardTranslator.App.Tests;

public class IdleCollectionTests
{
    private const double LongWait = 0.010;

    // A collector whose young generation holds a fixed budget: a collection comes by itself when
    // the bytes since the last one reach it, and the waits' own collections are counted apart.
    private sealed class FakeHeap(long budget)
    {
        public long Allocated;
        public int Collections;
        public int Ours;
        private long sinceLast;

        public void Allocate(long bytes)
        {
            Allocated += bytes;
            sinceLast += bytes;
            if (sinceLast >= budget)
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
        // The first few collections teach the budget (up to a look's lag over it); after that
        // every one is the wait's.
        Assert.InRange(collection.Budget, 10_000, 10_700);
        Assert.InRange(cameByThemselves, 2, 3);
        // Each is made once the share of the budget is used: not later (the collector would come
        // first) and not earlier (no more collections than needed).
        const long total = 400 * 700;
        Assert.InRange(heap.Ours, total / 10_000 - 3, (int)(total / (IdleCollection.DueShare * 10_000)) + 1);
        Assert.True(heap.SinceLast < collection.Budget * IdleCollection.DueShare + 700);
    }

    [Theory]
    // A wait too short for a collection, and a heap that allocates nothing: nothing is collected.
    [InlineData(IdleCollection.MinWaitSeconds / 2, 700)]
    [InlineData(LongWait, 0)]
    public void A_short_wait_or_no_allocation_collects_nothing(double wait, long perFrame)
    {
        var heap = new FakeHeap(10_000);
        var collection = heap.Collection();
        // The budget is learnt first, in long waits, without the waits collecting.
        for (int i = 0; i < 60; i++)
        {
            heap.Allocate(700);
            collection.CollectIfDue(0);
        }
        Assert.NotEqual(0, collection.Budget);
        for (int frame = 0; frame < 200; frame++)
        {
            heap.Allocate(perFrame);
            collection.CollectIfDue(wait);
        }
        Assert.Equal(0, heap.Ours);
    }

    [Fact]
    public void A_collection_asked_for_elsewhere_does_not_make_the_waits_collect_sooner()
    {
        var heap = new FakeHeap(10_000);
        var collection = heap.Collection();
        for (int i = 0; i < 60; i++)
        {
            heap.Allocate(700);
            collection.CollectIfDue(0);
        }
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

namespace CardTranslator.App;

/// <summary>
/// Moves the young-generation collections that typing causes into the waits between frames. The
/// translations of a long card allocate about a megabyte a frame, so the collector stops every
/// thread for 1–5 ms every quarter of a second; where such a stop falls in a frame's own work,
/// the frame is late. Before a wait that is long enough, <see cref="CollectIfDue"/> collects
/// the youngest generation itself once most of its allocation budget is used up.
/// The budget is not published by the runtime: it is learnt from the collections that came by
/// themselves, as the most bytes allocated between two collections in the last few; every few
/// collections one is left to come by itself, so that the budget follows the collector's.
/// </summary>
internal sealed class IdleCollection(Func<long> allocatedBytes, Func<int> collections, Action collect)
{
    /// <summary>The share of the budget after which a wait collects.</summary>
    public const double DueShare = 0.8;

    /// <summary>The shortest wait before a frame in which a collection is started.</summary>
    public const double MinWaitSeconds = 0.006;

    // How many of the last gaps between collections the budget is learnt from. The most of them
    // is taken: a gap that ended early (a collection asked for elsewhere, or one of an older
    // generation) must not make the waits collect more often than the collector would.
    private const int GapsKept = 4;

    // After this many of its own collections in a row, the next one is left to come by itself:
    // a budget learnt too small (the collector grows it as the heap settles) is learnt again.
    private const int OwnInARow = 3;
    private int ownInARow;

    private readonly Queue<long> gaps = new();
    private int seenCollections = -1;
    private long allocatedAtLastCollection;

    /// <summary>The young generation's budget as learnt so far, in bytes; 0 before two collections came by themselves.</summary>
    public long Budget => gaps.Count == 0 ? 0 : gaps.Max();

    public IdleCollection() : this(() => GC.GetTotalAllocatedBytes(), () => GC.CollectionCount(0), () => GC.Collect(0, GCCollectionMode.Forced, blocking: true))
    {
    }

    /// <summary>
    /// Called before a wait of <paramref name="waitSeconds"/> before the next frame; collects the
    /// youngest generation when the wait is long enough and the budget mostly used. True when it did.
    /// </summary>
    public bool CollectIfDue(double waitSeconds)
    {
        long allocated = allocatedBytes();
        int count = collections();
        if (count != seenCollections)
        {
            // A collection came since the last look. The bytes since the collection before it are
            // about the budget (those allocated between a collection and the look that sees it
            // count for the gap it ends, not for the next one). The first look only notes where
            // the count stands: no gap starts there.
            if (seenCollections >= 0 && allocatedAtLastCollection >= 0)
            {
                gaps.Enqueue(allocated - allocatedAtLastCollection);
                if (gaps.Count > GapsKept) gaps.Dequeue();
            }
            allocatedAtLastCollection = seenCollections >= 0 ? allocated : -1;
            seenCollections = count;
            ownInARow = 0;
        }
        long budget = Budget;
        if (budget == 0 || allocatedAtLastCollection < 0 || ownInARow >= OwnInARow || waitSeconds < MinWaitSeconds || allocated - allocatedAtLastCollection < budget * DueShare) return false;
        collect();
        // Its own collection starts the next gap but is no gap's end.
        seenCollections = collections();
        allocatedAtLastCollection = allocatedBytes();
        ownInARow++;
        return true;
    }
}

// Some tests compare the process-wide count of matches that ran out of time before and after
// their translations, so the tests of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Some tests compare the process-wide count of matches that ran out of time before and after
// their translations, so the test classes of this assembly run one after another; the corpus
// tests spread their own cards over all cores.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Some tests set process-wide state (environment variables of the OCR data folder) and some start
// whole processes against files of their own: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

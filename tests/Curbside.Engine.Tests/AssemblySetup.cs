// The log is one static sink list; tests that read it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

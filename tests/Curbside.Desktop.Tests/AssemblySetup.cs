// Game scripts share static state (play-state flags, single instances); tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

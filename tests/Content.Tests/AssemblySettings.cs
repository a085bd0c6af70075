// The tests share one picture loader, which is made for the game's single main thread, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

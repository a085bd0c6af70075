// The game's managers keep one static instance each, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

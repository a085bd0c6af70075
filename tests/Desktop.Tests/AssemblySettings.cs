// Window tests run one at a time: each class starts and stops a display of its own, and two classes starting at
// once can end up on the same display, which the first to finish then takes away from the other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

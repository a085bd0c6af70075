// SDL is one per process: its audio subsystem, its hints and the device the tests open are shared, so one test at
// a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

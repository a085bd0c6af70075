// One browser and at most one game window at a time: a window test must not share its display, and the browser
// tests are quick enough in a row.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

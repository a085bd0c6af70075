// Window tests start real programs on virtual displays and send them real X input: one at a time, so that no two
// share a display number or catch each other's clicks.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

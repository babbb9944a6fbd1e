// Each test starts the real game in a window; one at a time keeps them from fighting over the display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

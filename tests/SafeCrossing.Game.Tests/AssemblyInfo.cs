// The game's class-wide state is shared by every test of this process: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

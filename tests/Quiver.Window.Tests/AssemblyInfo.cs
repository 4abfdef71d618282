// One window at a time in a process: the window tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The window tests share one display: two windows open at once would take each other's keys and focus.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

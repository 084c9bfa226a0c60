// The headless tests share one collection and run one after another: the game's static events
// and flags are the game session's, but a few things (the log's sinks, the console) are the process's.
// Tests that run the real executable in a process of its own each have a collection of their own
// ([Collection] on the class), and run beside the headless ones.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]

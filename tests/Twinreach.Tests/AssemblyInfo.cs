// The game's static events and flags are process-wide, as they are in play; tests that touch
// them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

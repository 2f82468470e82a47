using Xunit;

// The runtime and the game's single instances are process-wide; tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

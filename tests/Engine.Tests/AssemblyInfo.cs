using Xunit;

// The runtime is process-wide state; tests that drive it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

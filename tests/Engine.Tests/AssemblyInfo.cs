// Each test's world, services, log and clock belong to its own flow of execution, so test
// classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

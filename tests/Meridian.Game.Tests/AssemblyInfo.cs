// The progress counters are process-wide statics: test classes that touch them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

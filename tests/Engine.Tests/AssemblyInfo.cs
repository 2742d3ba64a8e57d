// Several engine services are process-wide (the log, device facts, the current runtime): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

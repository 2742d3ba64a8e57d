// The game keeps its state in class-wide fields and the engine has process-wide services: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

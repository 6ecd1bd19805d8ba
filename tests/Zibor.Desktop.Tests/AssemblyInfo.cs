// Each test class is a collection; the log lines a test captures belong to its own flow.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

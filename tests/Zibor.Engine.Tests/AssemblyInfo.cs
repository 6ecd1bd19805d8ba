// Each test class is a collection and collections run in parallel: every game runtime, its layers
// and the log lines a test captures belong to the flow of the test that made them. The few tests
// that flip a switch of the whole process join the ProcessWide collection, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

// The engine keeps one current runtime per process, so these tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

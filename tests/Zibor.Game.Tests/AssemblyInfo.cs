// The engine keeps one current runtime per process (game code reaches it through statics), so the
// tests of an assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

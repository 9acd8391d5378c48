// The engine keeps one current runtime and static services; tests share them, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

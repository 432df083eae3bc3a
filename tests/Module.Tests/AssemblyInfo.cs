// Module singletons are static fields: tests run one at a time, each on a fresh runtime.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

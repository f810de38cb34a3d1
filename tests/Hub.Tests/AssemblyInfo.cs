// The engine has one running host and static services per process, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Game tests share statics such as the managers' Instance, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

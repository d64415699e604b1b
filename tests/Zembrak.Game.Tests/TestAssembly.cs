// The ad orchestrator is reached through one static; sessions running side by side would take it from each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

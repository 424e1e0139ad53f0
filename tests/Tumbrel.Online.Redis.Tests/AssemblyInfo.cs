// The fault tests stop and pause their own servers and time what follows; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

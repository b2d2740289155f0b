// The tests open real windows on one X display and send it X input, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The tests run the game in windows on one private X server and send it X input, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Tests share process-wide engine state (time, settings, scenes), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Many tests use the SDK without starting an engine runtime, so they share the process's detached one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

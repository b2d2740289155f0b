// Each test starts its own backend on a free loopback port; running them one at a time keeps the
// PBKDF2 work of one test from slowing the others' time-outs.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

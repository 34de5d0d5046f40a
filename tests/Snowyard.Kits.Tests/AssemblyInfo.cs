// The engine keeps one current host per process (the game's static blackboard relies on the same
// rule), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

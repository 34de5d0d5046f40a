// Tests run side by side: each test has hosts of its own, and each host its own blackboard, singletons, clock,
// input and settings (GameHost.Current is the host running on the test's thread).

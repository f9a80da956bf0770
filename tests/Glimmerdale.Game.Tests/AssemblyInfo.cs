// Every test runs on a game state of its own (the run's state follows the test's flow, not the process), so the
// test classes run side by side: each has its own headless world, its own services on loopback and its own folder.
// A few at a time: the solution's test run plays the window tests and the real-time journeys at the same time,
// and they need the machine's cores to keep their clocks.
[assembly: Glimmerdale.Tests.Shared.OwnGameState]
[assembly: CollectionBehavior(MaxParallelThreads = 4)]

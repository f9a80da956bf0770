// Every test runs on a game state of its own (the run's state follows the test's flow, not the process), so the
// test classes run side by side: each has its own headless world, its own services on loopback and its own folder.
[assembly: Glimmerdale.Tests.Shared.OwnGameState]

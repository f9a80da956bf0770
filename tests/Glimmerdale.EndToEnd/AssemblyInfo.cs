// Every test runs on a game state of its own (the run's state follows the test's flow, not the process).
[assembly: Glimmerdale.Tests.Shared.OwnGameState]
// The window tests share one display: a game window opened by one test would sit over another's and take the
// clicks meant for it, so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

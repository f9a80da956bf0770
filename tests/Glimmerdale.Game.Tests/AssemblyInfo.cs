// Every test runs on a game state of its own (the run's state follows the test's flow, not the process).
[assembly: Glimmerdale.Tests.Shared.OwnGameState]
// The game keeps process-wide state (the player, the board statics), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

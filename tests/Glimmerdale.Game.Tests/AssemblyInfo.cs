// The game keeps process-wide state (the player, the board statics), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

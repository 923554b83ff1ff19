// The game keeps process-wide fight flags and the engine one current instance, as the game is written;
// tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Corsa.Tests;

/// <summary>Game classes keep process-wide statics (each class's live instance, the swipe event):
/// tests that run the game's scenes in this process run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }

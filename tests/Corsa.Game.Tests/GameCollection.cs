namespace Corsa.Game.Tests;

/// <summary>Game classes keep process-wide statics (each class's live instance, the swipe event):
/// tests that touch them run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }

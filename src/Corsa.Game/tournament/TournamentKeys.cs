namespace Corsa.Game.Tournament;

/// <summary>The keys of the settings store that a tournament lives under: the confirmed names and each
/// player's result, by player number 1 to 4.</summary>
public static class TournamentKeys
{
    public static readonly string[] Names = { "Player1", "Player2", "Player3", "Player4" };
    public static readonly string[] Scores = { "ScoreP1", "ScoreP2", "ScoreP3", "ScoreP4" };
    public static readonly string[] Gems = { "GemP1", "GemP2", "GemP3", "GemP4" };

    /// <summary>The name key of player <paramref name="k"/> (1 to 4).</summary>
    public static string Name(int k) => Names[k - 1];
}

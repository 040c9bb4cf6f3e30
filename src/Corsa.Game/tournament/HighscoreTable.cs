namespace Corsa.Game.Tournament;

/// <summary>The ranking of a score-mode tournament.</summary>
public sealed class HighscoreTable : RankingTable
{
    protected override string[] ResultKeys => TournamentKeys.Scores;
}

namespace Corsa.Game.Tournament;

/// <summary>The ranking of a gem-mode tournament.</summary>
public sealed class highgemTable : RankingTable
{
    protected override string[] ResultKeys => TournamentKeys.Gems;
}

namespace Corsa.Game.Tests.Tournament;

/// <summary>The ranking built at the end: highest first, ties kept in the order the exchanges leave them.</summary>
[Collection("Game")]
public sealed class RankingTableTests
{
    [Theory]
    // results of players 1..n, then the players in rank order
    [InlineData(new[] { 5, 9, 9, 2 }, new[] { 2, 3, 1, 4 })]
    [InlineData(new[] { 3, 8 }, new[] { 2, 1 })]
    [InlineData(new[] { 4, 4 }, new[] { 1, 2 })]
    [InlineData(new[] { 1, 1, 2 }, new[] { 3, 2, 1 })]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 1, 2, 3, 4 })]
    public void ThePlayersAreRankedFromTheHighestResultDown(int[] results, int[] order)
    {
        using var s = new TorneoSession();
        var names = results.Select((_, i) => "P" + (i + 1)).ToArray();
        s.Start("Score", names);
        foreach (var r in results) s.Turn(gates: r);

        string[] ranks = { "1ST", "2ND", "3TH", "4TH" };
        var expected = order.Select((k, row) => (ranks[row], results[k - 1].ToString(), "P" + k, -60f * row)).ToArray();
        Assert.Equal(expected, s.Ranking("HighscoreTable"));
        Assert.Equal("The Winner is: P" + order[0], s.Winner);
        Assert.False(s.Object("highscoreEntryTemplate").activeSelf);
    }
}

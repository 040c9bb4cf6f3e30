using Corsa.Game.Scenes;

namespace Corsa.Game.Tests.Levels;

/// <summary>The obstacle pieces of the six levels: always a way through, and harder as the levels go.</summary>
public sealed class LevelDesignTests
{
    [Fact]
    public void EveryRowLeavesAGapTwoCellsWideOnceItsBlocksHaveRisen()
    {
        foreach (var level in LevelDesigns.All)
            foreach (var piece in level.Rows)
                foreach (var row in Templates.FinalRows(piece))
                {
                    Assert.Equal(Templates.Cells, row.Length);
                    Assert.True(Templates.WidestGap(row) >= 2, $"level {level.Number}: '{piece}' has no way through");
                }
    }

    [Fact]
    public void RisingBlocksComeFromLevel3AndDoubleRowsFromLevel4()
    {
        foreach (var level in LevelDesigns.All)
        {
            bool rising = level.Rows.Any(r => r.Contains('^'));
            bool doubled = level.Rows.Any(r => r.Contains('|'));
            Assert.Equal(level.Number >= 3, rising);
            Assert.Equal(level.Number >= 4, doubled);
        }
        // Later levels block more of the track.
        double Density(LevelDesign d) => d.Rows.SelectMany(Templates.FinalRows).Average(r => r.Count(c => c == '#'));
        Assert.True(Density(LevelDesigns.For(6)) > Density(LevelDesigns.For(1)));
    }

    [Fact]
    public void APieceIsBuiltWithItsBlocksItsGateAndItsDespawner()
    {
        var m = new Assets.Materials(Assets.Palette.ForLevel(5));
        var piece = Templates.Row("##..##|^....^", m);
        Assert.NotNull(piece.GetComponent<Corsa.Game.Track.DestroyScript>());
        var blocks = new List<Engine.Core.GameObject>();
        Engine.Core.GameObject? gate = null;
        foreach (var t in piece.transform.Children)
        {
            if (t.gameObject.tag == "Bloc") blocks.Add(t.gameObject);
            if (t.gameObject.tag == "Score") gate = t.gameObject;
        }
        Assert.Equal(4, blocks.Count);
        Assert.All(blocks, b => Assert.True(b.GetComponent<Engine.Physics.BoxCollider>()!.isTrigger));
        Assert.Equal(2, blocks.Count(b => b.GetComponent<Corsa.Game.Track.upBloc>() is { digitalOb: not null }));
        Assert.NotNull(gate);
        Assert.True(gate!.transform.localPosition.Z > Templates.RowSpacing);
        Assert.Equal(Templates.Cells * Templates.CellWidth, gate.transform.localScale.X);
    }
}

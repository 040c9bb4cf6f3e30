/*
 * Checks the strings that describe obstacle pieces, and the objects built from them. In a row each
 * character is one cell: '.' is free, '#' a block, '^' a block that rises, and '|' separates two
 * rows of one piece. The first tests read only the strings of the level designs, while the later
 * ones have the templates build pieces and inspect the resulting children and components.
 */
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
                    // The narrowest row that passes is one like "##..##", whose widest gap is
                    // exactly 2.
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
            // Equality checks both directions: levels 1 and 2 must have no rising block, and each
            // level from 3 on must have at least one.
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
        // Neighbouring '#' cells share one block: "##..##" gives two and "^....^" two more, so six
        // marked cells make four blocks.
        Assert.Equal(4, blocks.Count);
        Assert.All(blocks, b => Assert.True(b.GetComponent<Engine.Physics.BoxCollider>()!.isTrigger));
        Assert.Equal(2, blocks.Count(b => b.GetComponent<Corsa.Game.Track.upBloc>() is { digitalOb: not null }));
        Assert.NotNull(gate);
        // The gate lies beyond the second row, so a point is reached only after both rows are
        // passed.
        Assert.True(gate!.transform.localPosition.Z > Templates.RowSpacing);
        Assert.Equal(Templates.Cells * Templates.CellWidth, gate.transform.localScale.X);
    }

    /// <summary>A fireball homes onto the ball wherever it goes: it is met on open track, in a piece with free rows
    /// only, and a piece that would hide it behind a row's gap is refused.</summary>
    [Fact]
    public void AFireballHoversInAPieceOfItsOwnOnOpenTrack()
    {
        int fireballs = 0;
        foreach (var level in LevelDesigns.All)
            foreach (var piece in level.HazardPieces)
            {
                var parts = piece.Split(':');
                // A digit before the colon marks a fireball piece and names its cell; hazard
                // pieces without one are skipped.
                if (!parts[0].Any(char.IsAsciiDigit)) continue;
                fireballs++;
                Assert.All(Templates.FinalRows(parts[1]), row => Assert.Equal(new string('.', Templates.Cells), row));
            }
        Assert.True(fireballs >= 4, $"{fireballs} fireball pieces");

        var kit = new PowerupTemplates(Assets.Palette.ForLevel(5));
        var m = new Assets.Materials(Assets.Palette.ForLevel(5));
        // Cell 2 of "##..##" is itself free, yet the piece is refused, because the whole row has
        // to be open.
        Assert.Throws<ArgumentException>(() => kit.HazardPiece("2:##..##", m));
        var open = kit.HazardPiece("2:......", m);
        var fireball = open.GetComponentsInChildren<Corsa.Game.Powerups.FireShot>()[0].transform;
        Assert.Equal(Templates.CellX(2), fireball.localPosition.X);
        Assert.Equal(PowerupTemplates.FireballBehindRow, fireball.localPosition.Z);
        // The homing object is never turned: only its look spins.
        Assert.Null(fireball.gameObject.GetComponent<Corsa.Game.Powerups.PickupSpin>());
        Assert.NotNull(fireball.GetComponentInChildren<Corsa.Game.Powerups.PickupSpin>());
    }
}

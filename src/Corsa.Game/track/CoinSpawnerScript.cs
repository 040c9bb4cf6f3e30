/*
 * Lays at most one coin group a frame while the player is within 150 units of coinPosition, which
 * Place moves on before copying a template there.
 */
using System.Numerics;

namespace Corsa.Game.Track;

/// <summary>Places coin groups ahead of the player.</summary>
public sealed class CoinSpawnerScript : TrackSpawner
{
    /// <summary>
    /// From z 0 the groups land at 55, 67, 79 and so on, the first at height 0 and the rest at 3.
    /// </summary>
    public static readonly SpawnRule Numbers = new(Threshold: 150f, PlaceWhenFarther: false, FirstHeight: 0f, FirstStep: 55f, LaterHeight: 3f, LaterStep: 12f);

    public GameObject? player;
    public List<GameObject> coinTemplates = new();
    Vector3 coinPosition;
    bool started;

    public CoinSpawnerScript() : base(Numbers) { }

    protected override void Start() => RequireFields(nameof(player), player, nameof(coinTemplates), coinTemplates);

    protected override void Update()
    {
        if (Due(player, coinTemplates, coinPosition)) SpawnCoin();
    }

    void SpawnCoin() => Place(coinTemplates, ref coinPosition, ref started);
}

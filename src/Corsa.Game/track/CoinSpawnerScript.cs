using System.Numerics;
using Corsa.Engine;

namespace Corsa.Game.Track;

/// <summary>Places coin groups ahead of the player.</summary>
public sealed class CoinSpawnerScript : TrackSpawner
{
    public static readonly SpawnRule Numbers = new(Threshold: 150f, PlaceWhenFarther: false, FirstHeight: 0f, FirstStep: 55f, LaterHeight: 3f, LaterStep: 12f);

    public GameObject? player;
    public List<GameObject> coinTemplates = new();
    Vector3 coinPosition;
    bool started;

    public CoinSpawnerScript() : base(Numbers) { }

    protected override GameObject? Player => player;
    protected override List<GameObject>? Templates => coinTemplates;
    protected override ref Vector3 LastPosition => ref coinPosition;
    protected override ref bool Started => ref started;
    protected override string PlayerField => nameof(player);
    protected override string TemplatesField => nameof(coinTemplates);

    protected override void PlaceNext() => SpawnCoin();

    void SpawnCoin() => Place();
}

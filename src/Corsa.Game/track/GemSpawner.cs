using System.Numerics;
using Corsa.Engine;

namespace Corsa.Game.Track;

/// <summary>Places gem groups ahead of the player.</summary>
public sealed class GemSpawner : TrackSpawner
{
    public static readonly SpawnRule Numbers = new(Threshold: 150f, PlaceWhenFarther: false, FirstHeight: 0f, FirstStep: 6f, LaterHeight: 3f, LaterStep: 12f);

    public GameObject? player;
    public List<GameObject> gemTemplates = new();
    public Vector3 gemPosition;
    public bool started;

    public GemSpawner() : base(Numbers) { }

    protected override GameObject? Player => player;
    protected override List<GameObject>? Templates => gemTemplates;
    protected override ref Vector3 LastPosition => ref gemPosition;
    protected override ref bool Started => ref started;
    protected override string PlayerField => nameof(player);
    protected override string TemplatesField => nameof(gemTemplates);

    protected override void PlaceNext() => SpawnGem();

    void SpawnGem() => Place();
}

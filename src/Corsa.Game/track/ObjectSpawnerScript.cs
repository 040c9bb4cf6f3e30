using System.Numerics;
using Corsa.Engine;

namespace Corsa.Game.Track;

/// <summary>Places obstacle rows with their score gates ahead of the player.</summary>
public sealed class ObjectSpawnerScript : TrackSpawner
{
    public static readonly SpawnRule Numbers = new(Threshold: 200f, PlaceWhenFarther: false, FirstHeight: 0f, FirstStep: 45f, LaterHeight: 0f, LaterStep: 20f);

    public GameObject? player;
    public List<GameObject> obstacleTemplates = new();
    public Vector3 spawnPosition;
    public bool started;

    public ObjectSpawnerScript() : base(Numbers) { }

    protected override GameObject? Player => player;
    protected override List<GameObject>? Templates => obstacleTemplates;
    protected override ref Vector3 LastPosition => ref spawnPosition;
    protected override ref bool Started => ref started;
    protected override string PlayerField => nameof(player);
    protected override string TemplatesField => nameof(obstacleTemplates);

    protected override void PlaceNext() => SpawnObstacle();

    void SpawnObstacle() => Place();
}

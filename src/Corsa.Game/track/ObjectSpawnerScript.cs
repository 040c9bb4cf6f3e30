/*
 * Keeps obstacle rows laid out about 200 units ahead: in each frame that finds spawnPosition
 * nearer than that, Place moves it on and copies one random template there.
 */
using System.Numerics;

namespace Corsa.Game.Track;

/// <summary>Places obstacle rows with their score gates ahead of the player.</summary>
public sealed class ObjectSpawnerScript : TrackSpawner
{
    public static readonly SpawnRule Numbers = new(Threshold: 200f, PlaceWhenFarther: false, FirstHeight: 0f, FirstStep: 45f, LaterHeight: 0f, LaterStep: 20f);

    public GameObject? player;
    public List<GameObject> obstacleTemplates = new();
    public Vector3 spawnPosition;
    /// <summary>
    /// While false, the next placement advances 45 units; Place then sets it, and later rows follow
    /// 20 apart.
    /// </summary>
    public bool started;

    public ObjectSpawnerScript() : base(Numbers) { }

    protected override void Start() => RequireFields(nameof(player), player, nameof(obstacleTemplates), obstacleTemplates);

    protected override void Update()
    {
        if (Due(player, obstacleTemplates, spawnPosition)) SpawnObstacle();
    }

    void SpawnObstacle() => Place(obstacleTemplates, ref spawnPosition, ref started);
}

/*
 * Update places at most one gem group a frame, as long as Due finds the player nearer than 150
 * units to gemPosition.
 */
using System.Numerics;

namespace Corsa.Game.Track;

/// <summary>Places gem groups ahead of the player.</summary>
public sealed class GemSpawner : TrackSpawner
{
    /// <summary>
    /// Start stocks 16 copies of each template: (150 + 20) / 12 rounds up to 15, plus one.
    /// </summary>
    public static readonly SpawnRule Numbers = new(Threshold: 150f, PlaceWhenFarther: false, FirstHeight: 0f, FirstStep: 6f, LaterHeight: 3f, LaterStep: 12f);

    public GameObject? player;
    public List<GameObject> gemTemplates = new();
    public Vector3 gemPosition;
    public bool started;

    public GemSpawner() : base(Numbers) { }

    protected override void Start() => RequireFields(nameof(player), player, nameof(gemTemplates), gemTemplates);

    protected override void Update()
    {
        if (Due(player, gemTemplates, gemPosition)) SpawnGem();
    }

    void SpawnGem() => Place(gemTemplates, ref gemPosition, ref started);
}

/*
 * Places a shield pickup once the player is nearer than 100 units to spawnPosition, the last
 * placement; the next one lands 220 units beyond it.
 */
using System.Numerics;

namespace Corsa.Game.Track;

/// <summary>Places shield pickups ahead of the player.</summary>
public sealed class ShieldSpawner : TrackSpawner
{
    /// <summary>
    /// Start stocks 6 copies per template: 120 / 220 rounds up to 1, plus 1, and KeptInUse adds 4
    /// (500 / 220 rounded up, plus 1).
    /// </summary>
    public static readonly SpawnRule Numbers = new(Threshold: 100f, PlaceWhenFarther: false, FirstHeight: 0f, FirstStep: 100f, LaterHeight: 0f, LaterStep: 220f);

    public GameObject? player;
    public List<GameObject> powerupTemplates = new();
    Vector3 spawnPosition;
    bool started;

    public ShieldSpawner() : base(Numbers) { }

    // The shields taken while one protects (5 s).
    protected override int KeptInUse => TakenWithin(5f, Numbers.LaterStep);

    protected override void Start() => RequireFields(nameof(player), player, nameof(powerupTemplates), powerupTemplates);

    protected override void Update()
    {
        if (Due(player, powerupTemplates, spawnPosition)) SpawnShield();
    }

    void SpawnShield() => Place(powerupTemplates, ref spawnPosition, ref started);
}

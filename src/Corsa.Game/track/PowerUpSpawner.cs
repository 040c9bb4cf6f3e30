using System.Numerics;

namespace Corsa.Game.Track;

/// <summary>Places power-up pickups ahead of the player.</summary>
public sealed class PowerUpSpawner : TrackSpawner
{
    public static readonly SpawnRule Numbers = new(Threshold: 90f, PlaceWhenFarther: true, FirstHeight: 0f, FirstStep: 140f, LaterHeight: 0f, LaterStep: 160f);

    public GameObject? player;
    public List<GameObject> powerupTemplates = new();
    Vector3 spawnPosition;
    bool started;

    public PowerUpSpawner() : base(Numbers) { }

    // The longest power (the fire's 10 s) of the pickups taken while it runs.
    protected override int KeptInUse => TakenWithin(10f, Numbers.LaterStep);

    protected override void Start() => RequireFields(nameof(player), player, nameof(powerupTemplates), powerupTemplates);

    protected override void Update()
    {
        if (Due(player, powerupTemplates, spawnPosition)) SpawnPowerUp();
    }

    void SpawnPowerUp() => Place(powerupTemplates, ref spawnPosition, ref started);
}

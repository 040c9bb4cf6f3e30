using System.Numerics;
using Corsa.Engine;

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

    protected override GameObject? Player => player;
    protected override List<GameObject>? Templates => powerupTemplates;
    protected override ref Vector3 LastPosition => ref spawnPosition;
    protected override ref bool Started => ref started;
    protected override string PlayerField => nameof(player);
    protected override string TemplatesField => nameof(powerupTemplates);

    protected override void PlaceNext() => SpawnPowerUp();

    void SpawnPowerUp() => Place();
}


namespace Corsa.Game.Track;

/// <summary>Removes a coin at the end of the frame in which anything touched it. The removal is asked for at the
/// contact itself (an object goes at the end of its frame whenever it is asked), so the coin needs no Update of
/// its own: a track holds dozens of coins, and each one called every frame cost the frame a little.</summary>
public sealed class CoinDestroyScript : Behaviour
{
    GameObject? player;
    GameObject? coin;

    /// <summary>The avatar and a coin as found on start; kept for inspection only.</summary>
    public GameObject? Player => player;
    public GameObject? Coin => coin;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
        coin = Scene.FindWithTag("Coin");
    }

    protected override void OnTriggerEnter(Collider other) => Destroy(gameObject);
}


namespace Corsa.Game.Track;

/// <summary>Removes a coin at the end of the frame in which anything touched it (contacts come before Update).</summary>
public sealed class CoinDestroyScript : Behaviour
{
    GameObject? player;
    GameObject? coin;
    bool collisione = false;

    /// <summary>The avatar and a coin as found on start; kept for inspection only.</summary>
    public GameObject? Player => player;
    public GameObject? Coin => coin;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
        coin = Scene.FindWithTag("Coin");
    }

    protected override void OnTriggerEnter(Collider other) => collisione = true;

    protected override void Update()
    {
        if (collisione) Destroy(gameObject);
    }
}

using Corsa.Game.Run;

namespace Corsa.Game.Powerups;

/// <summary>On the avatar of a level: when it hits an obstacle it vanishes behind <see cref="effectP"/>, or in
/// "Level5" drops instead; in "Level6" a protecting shield spares it.</summary>
public sealed class DestroyPlayer : Behaviour
{
    public GameObject? player;
    public GameObject? effectP;
    public ShieldScript? shieldScript;
    public PlayerScript? playerScript;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
        playerScript = GetComponent<PlayerScript>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string? level = playerScript.IsAlive() ? playerScript.level : null;
        bool bloc = other.gameObject.tag == "Bloc";
        if (level == "Level6")
        {
            var found = Scene.FindWithTag("Shield");
            shieldScript = found?.GetComponent<ShieldScript>();
            if (shieldScript is not null && shieldScript.protection) return;
            if (bloc) Invoke(nameof(Effetto), 0f);
        }
        else if (level == "Level5")
        {
            if (bloc) Invoke(nameof(GoDown), 0f);
        }
        else if (bloc) Invoke(nameof(Effetto), 0f);
    }

    /// <summary>The avatar bursts: the effect where it stands, its look and its touch gone.</summary>
    public void Effetto() => Vanishing.Burst(this, effectP);

    /// <summary>The avatar stops touching things and sinks a little, once.</summary>
    public void GoDown()
    {
        if (!player.IsAlive()) return;
        var touch = player.GetComponent<Collider>();
        if (touch is not null) touch.enabled = false;
        player.transform.Translate(new System.Numerics.Vector3(0f, -1f, 0f) * Time.deltaTime * 0.5f);
    }
}

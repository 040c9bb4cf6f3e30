using Corsa.Game.Progress;

namespace Corsa.Game.Tournament;

/// <summary>Counts the gems of the running turn in gem mode: "Gem" is worth 1, "GemX" 10; a counted gem goes at once.</summary>
public sealed class CheckGemCollision : Behaviour
{
    public int gem;
    public Text? gemText;

    public static CheckGemCollision? current;

    bool gameOn = false;
    NumberLabel label = new(TorneoScoreScript.CountPrefix);

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }

    protected override void Start() => gem = 0;

    protected override void Update() => label.Show(gemText, gem);

    protected override void OnTriggerEnter(Collider other)
    {
        var run = PlayerTorneo.current;
        gameOn = run.IsAlive() && run.gameIsOn;
        if (!gameOn) return;
        var go = other.gameObject;
        if (go.tag == "Gem")
        {
            gem += 1;
            Destroy(go);
        }
        if (go.tag == "GemX")
        {
            gem += 10;
            Destroy(go);
        }
    }
}

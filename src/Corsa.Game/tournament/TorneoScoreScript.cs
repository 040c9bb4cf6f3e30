using Corsa.Game.Progress;

namespace Corsa.Game.Tournament;

/// <summary>Counts the score gates of the running turn in score mode and speeds the avatar up every ten.</summary>
public sealed class TorneoScoreScript : Behaviour
{
    public const float SpeedStep = 20f;
    /// <summary>What the tournament's counters show before their number.</summary>
    public const string CountPrefix = ": ";

    public int score;
    public Text? scoreText;

    public static TorneoScoreScript? current;

    NumberLabel label = new(CountPrefix);

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }

    protected override void Start() => score = 0;

    protected override void Update() => label.Show(scoreText, score);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Score") return;
        score++;
        if (score % 10 == 0)
        {
            var run = PlayerTorneo.current;
            if (run.IsAlive()) run.playerSpeed += SpeedStep;
        }
    }
}

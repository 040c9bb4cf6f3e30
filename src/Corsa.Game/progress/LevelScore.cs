using Corsa.Game.Run;
using Corsa.Game.Shell;

namespace Corsa.Game.Progress;

/// <summary>What the six level score classes share: a point per score gate, a speed-up every ten points,
/// the win at exactly 100 and the best score at game over. Each level's class gives its own numbers
/// and keeps its own <c>current</c>.</summary>
public abstract class LevelScore : Behaviour
{
    public const int WinningScore = 100;
    public const float ApplauseVolume = 0.3f;
    public const string UnlockAnimation = "Unlock Level Animation";

    public int score;
    public Text? scoreText;
    public Text? highScoreText;
    bool winLevel;
    public GameObject? unlockLevel;
    public AudioClip? applauseAudio;
    public string nextLevel;
    public int levelToUnlock;

    readonly string bestScoreKey;

    /// <summary>The store key of this level's best score.</summary>
    public string BestScoreKey => bestScoreKey;
    // Forward speed added to the run controller every ten points.
    readonly float speedStep;
    AudioSource? audioSource;
    Animator? unlockAnimator;
    NumberLabel scoreLabel;

    protected LevelScore(string bestScoreKey, float speedStep, string nextLevel, int levelToUnlock)
    {
        this.bestScoreKey = bestScoreKey;
        this.speedStep = speedStep;
        this.nextLevel = nextLevel;
        this.levelToUnlock = levelToUnlock;
    }

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(scoreText), scoreText);
        SceneChecks.Require(this, nameof(highScoreText), highScoreText);
        SceneChecks.Require(this, nameof(unlockLevel), unlockLevel);
        SceneChecks.Require(this, nameof(applauseAudio), applauseAudio);
        audioSource = SceneChecks.RequireOwn<AudioSource>(this);
        unlockAnimator = unlockLevel.IsAlive() ? unlockLevel.GetComponent<Animator>() : null;

        score = 0;
        if (unlockLevel.IsAlive()) unlockLevel.SetActive(false);
    }

    protected override void Update()
    {
        scoreLabel.Show(scoreText, score);
        WinLevel();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Score") return;
        score++;
        if (score % 10 == 0)
        {
            var run = PlayerScript.current;
            if (run.IsAlive()) run.playerSpeed += speedStep;
        }
    }

    /// <summary>Stores the run's score when it beats the level's best (or there is none yet) and shows the best.</summary>
    public void CheckHighScore()
    {
        if (!Store.HasKey(bestScoreKey)) Store.SetInt(bestScoreKey, score);
        else if (Store.GetInt(bestScoreKey) < score) Store.SetInt(bestScoreKey, score);
        if (highScoreText.IsAlive())
            highScoreText.text = Store.GetInt(bestScoreKey).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the level selector up to <see cref="levelToUnlock"/>. A win never locks levels again:
    /// replaying an early level after reaching a later one keeps the later levels open.</summary>
    void UnlockNextLevel()
    {
        if (Store.GetInt(ProgressKeys.LevelReached, 1) < levelToUnlock)
            Store.SetInt(ProgressKeys.LevelReached, levelToUnlock);
    }

    /// <summary>The win, once per run, on the frame the score stands at exactly 100.</summary>
    public void WinLevel()
    {
        if (winLevel || score != WinningScore) return;
        Log.Info("Level Won");
        if (applauseAudio is not null && audioSource.IsAlive()) audioSource.PlayOneShot(applauseAudio, ApplauseVolume);
        UnlockNextLevel();
        if (unlockAnimator.IsAlive()) unlockAnimator.Play(UnlockAnimation);
        if (unlockLevel.IsAlive()) unlockLevel.SetActive(true);
        winLevel = true;
    }
}

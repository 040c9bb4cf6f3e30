using Corsa.Game.Progress;
using Corsa.Game.Shell;
using static Corsa.Game.Run.RunUi;

namespace Corsa.Game.Run;

/// <summary>The run controller of a level: moves the avatar, reacts to its contacts, ends and restarts the run,
/// switches the level scene's panels and toggles, and offers the rewarded video. The motion, the toggles and the
/// videos it shares with the tournament's controller are in <see cref="RunController"/>.</summary>
public sealed class PlayerScript : RunController
{
    /// <summary>Below this the ball's centre is under the track (1 unit thick) by more than its own size.</summary>
    public const float FallLimit = -2f;
    public const string StartAnimation = "Start Animation";

    public static PlayerScript? current;

    public ScoreScript? scoreScript;
    public ScoreScript_L2? scoreScript_L2;
    public ScoreScript_L3? scoreScript_L3;
    public ScoreScript_L4? scoreScript_L4;
    public ScoreScript_L5? scoreScript_L5;
    public ScoreScript_L6? scoreScript_L6;
    public CheckCollision? checkCollision;
    public string? level;
    public IShieldProtection? shieldScript;
    public GameObject? creditsPanel;
    public GameObject? levelPanel;
    public GameObject? pausePanel;
    public GameObject? startPanel;
    public GameObject? shopPanel;
    public GameObject? gameLabels;
    public GameObject? gameoverPanel;
    public GameObject? adButton;
    public GameObject? reloadButton;
    public Text? scoreText;
    public Text? coinText;
    Material? oldMaterial;
    ShopScript? shopScript;

    // Looked up once on start.
    Animator? startAnimator;
    OfferButton adOffer;
    OfferButton reload;

    /// <summary>The three parts of a game-over button that the offer switches.</summary>
    internal struct OfferButton
    {
        public Button? button;
        public Image? image;
        public Animator? animator;

        public static OfferButton Of(GameObject? go) => go.IsAlive()
            ? new OfferButton { button = go.GetComponent<Button>(), image = go.GetComponent<Image>(), animator = go.GetComponent<Animator>() }
            : default;

        public readonly void SetUsable(bool usable)
        {
            if (button.IsAlive()) button.enabled = usable;
        }

        public readonly void SetAlpha(float alpha)
        {
            if (image.IsAlive()) image.color = new Color(1f, 1f, 1f, alpha);
        }

        public readonly void SetAnimated(bool on)
        {
            if (animator.IsAlive()) animator.enabled = on;
        }
    }

    /// <summary>The avatar's old material, for skins that are put back.</summary>
    public Material? OldMaterial => oldMaterial;

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }

    protected override void Start()
    {
        CheckScene();

        // 1. own components
        shopScript = GetComponent<ShopScript>();
        scoreScript = GetComponent<ScoreScript>();
        TakeAvatarAndToggles();
        var body = GetComponent<MeshRenderer>();
        oldMaterial = body?.material;
        startAnimator = startPanel.IsAlive() ? startPanel.GetComponent<Animator>() : null;
        adOffer = OfferButton.Of(adButton);
        reload = OfferButton.Of(reloadButton);

        // 2. sound on
        SoundOn();

        // 3. waiting, with the start panel shown
        gameIsOn = false;
        SetActive(pausePanel, false);
        SetActive(startPanel, true);
        SetActive(gameLabels, false);
        SetActive(gameoverPanel, false);
        SetActive(levelPanel, false);

        // 4. the advertising service
        StartAds();

        // 5. restart usable, video dimmed
        OfferVideo(false);

        // 6. the run counter
        LoadGamesPlayed();
    }

    void CheckScene()
    {
        SceneChecks.Require(this, nameof(sceneFader), sceneFader);
        SceneChecks.Require(this, nameof(level), level);
        SceneChecks.Require(this, nameof(scoreAudio), scoreAudio);
        SceneChecks.Require(this, nameof(coinAudio), coinAudio);
        SceneChecks.Require(this, nameof(error), error);
        SceneChecks.Require(this, nameof(audioButton), audioButton);
        SceneChecks.Require(this, nameof(audioOn), audioOn);
        SceneChecks.Require(this, nameof(audioOff), audioOff);
        SceneChecks.Require(this, nameof(pauseButton), pauseButton);
        SceneChecks.Require(this, nameof(gameOn), gameOn);
        SceneChecks.Require(this, nameof(gameOff), gameOff);
        SceneChecks.Require(this, nameof(creditsPanel), creditsPanel);
        SceneChecks.Require(this, nameof(levelPanel), levelPanel);
        SceneChecks.Require(this, nameof(pausePanel), pausePanel);
        SceneChecks.Require(this, nameof(startPanel), startPanel);
        SceneChecks.Require(this, nameof(shopPanel), shopPanel);
        SceneChecks.Require(this, nameof(gameLabels), gameLabels);
        SceneChecks.Require(this, nameof(gameoverPanel), gameoverPanel);
        SceneChecks.Require(this, nameof(adButton), adButton);
        SceneChecks.Require(this, nameof(reloadButton), reloadButton);
        SceneChecks.Require(this, nameof(scoreText), scoreText);
        SceneChecks.Require(this, nameof(coinText), coinText);
        SceneChecks.RequireOwn<Rigidbody>(this);
        SceneChecks.RequireOwn<AudioSource>(this);
        if (Scene.mainCamera is null) Log.Warning($"{nameof(PlayerScript)} on '{gameObject.name}': the scene has no camera to steer by");
    }

    protected override void Update()
    {
        if (!adSeen) return;
        // A video watched to its end unlocks the restart for the rest of the scene.
        OfferVideo(false);
        PulseOffer(false);
    }

    /// <summary>Makes the video button usable and the restart dimmed, or the other way round.</summary>
    void OfferVideo(bool offer)
    {
        adOffer.SetUsable(offer);
        adOffer.SetAlpha(offer ? 1f : 0.5f);
        reload.SetUsable(!offer);
        reload.SetAlpha(offer ? 0.5f : 1f);
    }

    /// <summary>Pulses the offered button and stills the other.</summary>
    void PulseOffer(bool offer)
    {
        reload.SetAnimated(!offer);
        adOffer.SetAnimated(offer);
    }

    protected override void FixedUpdate()
    {
        if (!gameIsOn)
        {
            // Off a run the ball's rise is held as a run holds it: a swipe up makes the hop it makes in a
            // run, instead of throwing the free ball out of view to float down over the rows once the run
            // begins.
            if (rb.IsAlive() && rb.useGravity) rb.velocity = rb.velocity with { Y = 0f };
            return;
        }
        // A ball that somehow left the track (below its underside) ends the run like a crash.
        if (transform.position.Y < FallLimit)
        {
            GameOver();
            return;
        }
        MoveAvatar();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.tag == "Score") PlayOnce(scoreAudio, 0.2f);
        if (go.tag == "Coin" || go.tag == "CoinX")
        {
            PlayOnce(coinAudio, 0.2f);
            Destroy(go);
        }
        if (ShieldSpares()) return;
        if (go.tag == "Bloc") GameOver();
    }

    /// <summary>In the last level an active shield lets the avatar pass obstacles.</summary>
    internal bool ShieldSpares() => level == "Level6" && ShieldProtects();

    bool ShieldProtects()
    {
        var shield = Scene.FindWithTag("Shield");
        shieldScript = shield?.GetComponent<IShieldProtection>();
        return shieldScript is not null && shieldScript.protection;
    }

    /// <summary>Starts a run from the start panel.</summary>
    public void StartGame()
    {
        gameIsOn = true;
        if (startAnimator.IsAlive()) startAnimator.Play(StartAnimation);
        SetActive(gameLabels, true);
        PlayMusic();
        CountGame();
    }

    void GameOver()
    {
        StopRun();
        PlayOnce(error, 1f);
        SetActive(gameLabels, false);
        SetConstraints(RigidbodyConstraints.FreezeAll);
        StopTheMusic();
        SetActive(gameoverPanel, true);
        Log.Info(level ?? "");

        var levelScore = CurrentLevelScore();
        if (levelScore.IsAlive())
        {
            if (scoreText.IsAlive()) scoreText.text = levelScore.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            levelScore.CheckHighScore();
        }

        var coins = CheckCollision.current;
        if (coins.IsAlive())
        {
            if (coinText.IsAlive()) coinText.text = coins.coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
            coins.CheckHighCoin();
        }

        bool offer = gamesPlayed % 3 == 0;
        OfferVideo(offer);
        PulseOffer(offer);
    }

    LevelScore? CurrentLevelScore() => level switch
    {
        "Level1" => ScoreScript.current,
        "Level2" => ScoreScript_L2.current,
        "Level3" => ScoreScript_L3.current,
        "Level4" => ScoreScript_L4.current,
        "Level5" => ScoreScript_L5.current,
        "Level6" => ScoreScript_L6.current,
        _ => null,
    };

    /// <summary>Leaves only the height frozen: the ball runs on at its old height.</summary>
    private protected override void RestartPlayer() => SetConstraints(RigidbodyConstraints.FreezePositionY);

    // ---- panels and pause ----

    /// <summary>Starts a run from the level panel, without the start animation.</summary>
    public void ChoseLevel()
    {
        gameIsOn = true;
        PlayMusic();
        SetActive(startPanel, false);
        SetActive(levelPanel, false);
        SetActive(gameLabels, true);
        CountGame();
    }

    public void LevelPanel()
    {
        SetActive(shopPanel, false);
        SetActive(levelPanel, true);
        SetActive(gameLabels, false);
        SetActive(pausePanel, false);
        SetActive(startPanel, false);
    }

    public void CreditsPanel()
    {
        SetActive(creditsPanel, true);
        SetActive(shopPanel, false);
        SetActive(levelPanel, false);
        SetActive(gameLabels, false);
        SetActive(pausePanel, false);
        SetActive(startPanel, false);
    }

    public void ShopGame()
    {
        SetActive(shopPanel, true);
        SetActive(levelPanel, false);
        SetActive(gameLabels, false);
        SetActive(pausePanel, false);
        SetActive(startPanel, false);
    }

    public void ReturnHome()
    {
        SetActive(creditsPanel, false);
        SetActive(shopPanel, false);
        SetActive(levelPanel, false);
        SetActive(gameLabels, false);
        SetActive(pausePanel, false);
        SetActive(startPanel, true);
        // The start animation slid the panel away; it comes back where it first stood.
        if (startAnimator.IsAlive()) startAnimator.Rebind();
    }

    /// <summary>Closes the shop and starts a run.</summary>
    public void PlaybyShop()
    {
        SetActive(shopPanel, false);
        StartGame();
    }

    private protected override void ShowPaused(bool pausing)
    {
        if (pausing) SetActive(shopPanel, false);
        SetActive(pausePanel, pausing);
        SetActive(gameLabels, !pausing);
    }
}

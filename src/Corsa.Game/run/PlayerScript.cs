using System.Numerics;
using Corsa.Game.Progress;
using Corsa.Game.Shell;
using static Corsa.Game.Run.RunUi;

namespace Corsa.Game.Run;

/// <summary>The run controller of a level: moves the avatar, reacts to its contacts, ends and restarts the run,
/// switches the level scene's panels and toggles, and offers the rewarded video.</summary>
public sealed class PlayerScript : Behaviour, IAdReceiver, IRunControls
{
    /// <summary>How far the avatar's centre may go to either side; the track itself reaches <see cref="Scenes.Templates.TrackHalfWidth"/>.</summary>
    public const float TrackHalfWidth = 2.5f;

    /// <summary>Below this the ball's centre is under the track (1 unit thick) by more than its own size.</summary>
    public const float FallLimit = -2f;
    public const string StartAnimation = "Start Animation";
    public const string AdErrorWarning = "The ad did not finish due to an error.";

    public static PlayerScript? current;

    public SceneFader? sceneFader;
    public float moveHorizontal = 0f;
    public ScoreScript? scoreScript;
    public ScoreScript_L2? scoreScript_L2;
    public ScoreScript_L3? scoreScript_L3;
    public ScoreScript_L4? scoreScript_L4;
    public ScoreScript_L5? scoreScript_L5;
    public ScoreScript_L6? scoreScript_L6;
    public CheckCollision? checkCollision;
    public string? level;
    public AudioClip? scoreAudio;
    public AudioClip? coinAudio;
    public AudioClip? error;
    public Button? audioButton;
    public Sprite? audioOn;
    public Sprite? audioOff;
    public Button? pauseButton;
    public Sprite? gameOn;
    public Sprite? gameOff;
    bool audioIsOn;
    public bool gameIsOn = false;
    public IShieldProtection? shieldScript;
    bool adSeen = false;
    public GameObject? creditsPanel;
    public GameObject? levelPanel;
    public GameObject? pausePanel;
    public GameObject? startPanel;
    public GameObject? shopPanel;
    public GameObject? gameLabels;
    public GameObject? gameoverPanel;
    public GameObject? adButton;
    public GameObject? reloadButton;
    int gamesPlayed;
    public Text? scoreText;
    public Text? coinText;
    Material? oldMaterial;
    public float playerSpeed = 800f;
    float directionSpeed = 20f;
    ShopScript? shopScript;
    string gameId = GameSettings.AdGameId;
    bool testMode = GameSettings.AdTestMode;
    string myPlacementId = "rewardedVideo";

    // Looked up once on start.
    Rigidbody? rb;
    AudioSource? music;
    Image? audioImage;
    Image? pauseImage;
    Animator? startAnimator;
    OfferButton adOffer;
    OfferButton reload;

    /// <summary>The three parts of a game-over button that the offer switches.</summary>
    struct OfferButton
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

    // Paused by PauseGame (not merely waiting or over): what the pause keys resume.
    bool paused;

    /// <summary>The run was paused and has not been resumed.</summary>
    public bool isPaused => paused;

    bool IRunControls.running => gameIsOn;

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
        rb = GetComponent<Rigidbody>();
        music = GetComponent<AudioSource>();
        var body = GetComponent<MeshRenderer>();
        oldMaterial = body?.material;
        audioImage = ImageOf(audioButton);
        pauseImage = ImageOf(pauseButton);
        startAnimator = startPanel.IsAlive() ? startPanel.GetComponent<Animator>() : null;
        adOffer = OfferButton.Of(adButton);
        reload = OfferButton.Of(reloadButton);

        // 2. sound on
        audioIsOn = true;
        Show(audioImage, audioOn);

        // 3. waiting, with the start panel shown
        gameIsOn = false;
        SetActive(pausePanel, false);
        SetActive(startPanel, true);
        SetActive(gameLabels, false);
        SetActive(gameoverPanel, false);
        SetActive(levelPanel, false);

        // 4. the advertising service
        Ads.AddListener(this);
        Ads.Initialize(gameId, testMode);

        // 5. restart usable, video dimmed
        OfferVideo(false);

        // 6. the run counter
        gamesPlayed = Store.HasKey(ProgressKeys.GamesPlayed) ? Store.GetInt(ProgressKeys.GamesPlayed) : 0;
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

    void PlayOnce(AudioClip? clip, float volume)
    {
        if (clip is not null && music.IsAlive()) music.PlayOneShot(clip, volume);
    }

    void PlayMusic()
    {
        if (music.IsAlive()) music.Play();
    }

    /// <summary>A paused track goes on where it stopped; a stopped one starts again.</summary>
    void ResumeMusic()
    {
        if (!music.IsAlive()) return;
        music.UnPause();
        if (!music.isPlaying) music.Play();
    }

    void SetConstraints(RigidbodyConstraints constraints)
    {
        if (rb.IsAlive()) rb.constraints = constraints;
    }

    /// <summary>One more game on this device, stored at once.</summary>
    void CountGame()
    {
        gamesPlayed = StoredProgress.Add(gamesPlayed, 1);
        Store.SetInt(ProgressKeys.GamesPlayed, gamesPlayed);
        Log.Info("We played " + gamesPlayed + " games");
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
        float dt = Time.deltaTime;
        float pull = directionSpeed * dt;

        var p = transform.position;
        float x1 = Mathf.Clamp(p.X + moveHorizontal, -TrackHalfWidth, TrackHalfWidth);
        transform.position = Mathf.Lerp(p, new Vector3(x1, p.Y, p.Z), pull);

        if (rb.IsAlive()) rb.velocity = new Vector3(0f, 0f, 1f) * playerSpeed * dt;

        // Steering by finger: only a moving finger needs the pointer on the track.
        if (Input.touchCount == 0 || Input.GetTouch(0).phase != TouchPhase.Moved) return;
        var camera = Scene.mainCamera;
        if (camera is null) return;
        float xw = camera.ScreenToWorldPoint(Input.mousePosition + new Vector3(0f, 0f, 10f)).X;
        var q = transform.position;
        float x2 = Mathf.Clamp(xw, -TrackHalfWidth, TrackHalfWidth);
        transform.position = Mathf.Lerp(q, new Vector3(x2, q.Y, q.Z), pull);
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
        if (level == "Level6" && ShieldProtects()) return;
        if (go.tag == "Bloc") GameOver();
    }

    /// <summary>In the last level an active shield lets the avatar pass obstacles.</summary>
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
        gameIsOn = false;
        paused = false;
        PlayOnce(error, 1f);
        SetActive(gameLabels, false);
        SetConstraints(RigidbodyConstraints.FreezeAll);
        if (music.IsAlive()) music.Stop();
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

    /// <summary>Fades out and loads the level afresh.</summary>
    public void RestartGame()
    {
        if (sceneFader.IsAlive()) sceneFader.FadeTo(Scenes.activeSceneName);
    }

    void RestartPlayer() => SetConstraints(RigidbodyConstraints.FreezePositionY);

    // ---- panels, pause and sound ----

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

    /// <summary>The sound toggle.</summary>
    public void StopMusic()
    {
        if (audioIsOn)
        {
            if (music.IsAlive()) music.Stop();
            audioIsOn = false;
            Show(audioImage, audioOff);
        }
        else
        {
            PlayMusic();
            audioIsOn = true;
            Show(audioImage, audioOn);
        }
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

    /// <summary>The pause toggle: pauses a running run, otherwise sets it going.</summary>
    public void PauseGame()
    {
        if (gameIsOn)
        {
            SetActive(shopPanel, false);
            SetActive(pausePanel, true);
            SetActive(gameLabels, false);
            SetConstraints(RigidbodyConstraints.FreezePosition);
            gameIsOn = false;
            paused = true;
            Show(pauseImage, gameOff);
            if (music.IsAlive()) music.Pause();
        }
        else
        {
            SetActive(pausePanel, false);
            SetActive(gameLabels, true);
            Invoke(nameof(RestartPlayer), 0.5f);
            gameIsOn = true;
            paused = false;
            Show(pauseImage, gameOn);
            ResumeMusic();
        }
    }

    // ---- rewarded videos ----

    /// <summary>Asks for a rewarded video.</summary>
    public void ShowRewardedVideo() => Ads.Show(myPlacementId);

    /// <summary>Asks for a rewarded video and grants 25 coins at once, whatever the video's outcome.</summary>
    public void ShowRewardForCoin()
    {
        Ads.Show(myPlacementId);
        Store.SetInt(ProgressKeys.HighCoin, StoredProgress.Add(Store.GetInt(ProgressKeys.HighCoin), 25));
    }

    public void OnAdReady(string placementId) { }
    public void OnAdStarted(string placementId) { }
    public void OnAdError(string message) { }

    public void OnAdFinished(string placementId, ShowResult result)
    {
        // A controller of a scene already left has nothing left to unlock, whichever service tells it.
        if (!this.IsAlive()) return;
        switch (result)
        {
            case ShowResult.Failed: Log.Warning(AdErrorWarning); break;
            case ShowResult.Finished: adSeen = true; break;
        }
    }
}

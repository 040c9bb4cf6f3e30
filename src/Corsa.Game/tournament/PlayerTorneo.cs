using System.Collections;
using System.Numerics;
using Corsa.Game.Powerups;
using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Shell;
using Corsa.Game.Track;
using static Corsa.Game.Run.RunUi;

namespace Corsa.Game.Tournament;

/// <summary>
/// The tournament's run controller: one turn after another on the same avatar and track. A turn runs like a
/// level run until an obstacle; then the player's result is stored, the track is cleared and everything is put
/// back at the start for the next player, and after the last turn the ranking of the mode is shown. The motion,
/// the toggles and the videos it shares with the levels' controller are in <see cref="RunController"/>.
/// </summary>
public sealed class PlayerTorneo : RunController
{
    public const string ChooseModeText = "Choose Mode!";
    public const string BackgroundName = "Sfondo";

    public static PlayerTorneo? current;

    TorneoScoreScript? torneoScoreScript;
    TorneoManager? torneoManager;
    CheckGemCollision? checkGemCollision;
    ObjectSpawnerScript? objectSpawnerScript;
    GemSpawner? gemSpawner;
    public Color red;
    public Color blu;
    public Material? bluM;
    public Material? greenM;
    public Material? orangeM;
    public Vector3 startPoint = Vector3.Zero;
    public int gameLife = 0;
    public GameObject? modePanel;
    public GameObject? pausePanel;
    public GameObject? startPanel1;
    public GameObject? startPanel2;
    public GameObject? gameScoreLabel;
    public GameObject? gameGemLabel;
    public GameObject? gameoverPanel;
    public GameObject? playerStartPanel;
    public GameObject? modeTextPanel;
    public GameObject? torneoObject;
    public GameObject? spawnerObject;
    public GameObject? spawnerGem;
    public GameObject? HighscoreTabel;
    public GameObject? HighgemTabel;

    // Looked up once on start.
    MeshRenderer? body;
    SphereCollider? ball;

    /// <summary>The tournament's setup, as found on start.</summary>
    public TorneoManager? Manager => torneoManager;

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }

    protected override void Start()
    {
        CheckScene();

        // 1. every visit starts with no results
        foreach (var key in TournamentKeys.Scores) Store.DeleteKey(key);
        foreach (var key in TournamentKeys.Gems) Store.DeleteKey(key);

        // 2. the counters, the setup and the spawners
        torneoScoreScript = GetComponent<TorneoScoreScript>();
        checkGemCollision = GetComponent<CheckGemCollision>();
        torneoManager = torneoObject.IsAlive() ? torneoObject.GetComponent<TorneoManager>() : null;
        objectSpawnerScript = spawnerObject.IsAlive() ? spawnerObject.GetComponent<ObjectSpawnerScript>() : null;
        gemSpawner = spawnerGem.IsAlive() ? spawnerGem.GetComponent<GemSpawner>() : null;
        TakeAvatarAndToggles();
        body = GetComponent<MeshRenderer>();
        ball = GetComponent<SphereCollider>();

        // 3. sound on
        SoundOn();

        // 4, 5. waiting, with the opening panels shown
        gameIsOn = false;
        SetActive(playerStartPanel, false);
        SetActive(pausePanel, false);
        SetActive(startPanel1, true);
        SetActive(startPanel2, true);
        SetActive(gameScoreLabel, false);
        SetActive(gameGemLabel, false);
        SetActive(gameoverPanel, false);

        // 6. the advertising service
        StartAds();

        // 7. the run counter, shared with the levels
        LoadGamesPlayed();
    }

    void CheckScene()
    {
        SceneChecks.Require(this, nameof(sceneFader), sceneFader);
        SceneChecks.Require(this, nameof(scoreAudio), scoreAudio);
        SceneChecks.Require(this, nameof(coinAudio), coinAudio);
        SceneChecks.Require(this, nameof(error), error);
        SceneChecks.Require(this, nameof(bluM), bluM);
        SceneChecks.Require(this, nameof(greenM), greenM);
        SceneChecks.Require(this, nameof(orangeM), orangeM);
        SceneChecks.Require(this, nameof(audioButton), audioButton);
        SceneChecks.Require(this, nameof(pauseButton), pauseButton);
        SceneChecks.Require(this, nameof(modePanel), modePanel);
        SceneChecks.Require(this, nameof(pausePanel), pausePanel);
        SceneChecks.Require(this, nameof(playerStartPanel), playerStartPanel);
        SceneChecks.Require(this, nameof(modeTextPanel), modeTextPanel);
        SceneChecks.Require(this, nameof(torneoObject), torneoObject);
        SceneChecks.Require(this, nameof(spawnerObject), spawnerObject);
        SceneChecks.Require(this, nameof(spawnerGem), spawnerGem);
        SceneChecks.Require(this, nameof(HighscoreTabel), HighscoreTabel);
        SceneChecks.Require(this, nameof(HighgemTabel), HighgemTabel);
        SceneChecks.Require(this, nameof(gameoverPanel), gameoverPanel);
        SceneChecks.RequireOwn<Rigidbody>(this);
        SceneChecks.RequireOwn<AudioSource>(this);
    }

    bool ScoreMode => torneoManager.IsAlive() && torneoManager.scoreGame;
    bool GemMode => torneoManager.IsAlive() && torneoManager.gemGame;
    int PlayerCount => torneoManager.IsAlive() ? torneoManager.PlayerCount : 0;

    // ---- the turn ----

    protected override void FixedUpdate()
    {
        if (gameIsOn) MoveAvatar();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (ScoreMode)
        {
            if (go.tag == "Score") PlayOnce(scoreAudio, 0.2f);
        }
        else if (GemMode)
        {
            if (go.tag == "Gem")
            {
                PlayOnce(coinAudio, 0.2f);
                Destroy(go);
            }
            if (go.tag == "GemX") PlayOnce(coinAudio, 0.2f);
        }
        if (go.tag == "Bloc")
        {
            CheckScoreAndGem();
            gameLife--;
            GameOver();
        }
    }

    /// <summary>Starts the current player's turn, once a mode is chosen.</summary>
    public void StartGame()
    {
        StartCoroutine(FadeTo(0f, 1f));

        var notice = modeTextPanel.IsAlive() ? modeTextPanel.GetComponentInChildren<Text>(includeInactive: true) : null;
        var noticeAnimator = modeTextPanel.IsAlive() ? modeTextPanel.GetComponent<Animator>() : null;
        if (!ScoreMode && !GemMode)
        {
            if (notice.IsAlive())
            {
                notice.text = ChooseModeText;
                notice.color = red;
            }
            if (noticeAnimator.IsAlive()) noticeAnimator.enabled = true;
            return;
        }
        if (notice.IsAlive()) notice.color = blu;
        if (noticeAnimator.IsAlive()) noticeAnimator.enabled = false;

        SetConstraints(RigidbodyConstraints.None);
        SetActive(spawnerObject, true);
        SetActive(modePanel, false);
        SetActive(playerStartPanel, false);

        int n = PlayerCount;
        if (n > 0) ShowName(CurrentPlayer(n, gameLife));

        gameIsOn = true;
        PlayMusic();
        CountGame();
    }

    /// <summary>The number of the player whose turn it is: n − gameLife + 1, the last player for any value
    /// outside 1..n.</summary>
    public static int CurrentPlayer(int n, int life) => life >= 1 && life <= n ? n - life + 1 : n;

    /// <summary>Shows the name stored for player <paramref name="k"/> in the label tagged "playerName".</summary>
    void ShowName(int k)
    {
        var label = Scene.FindWithTag("playerName")?.GetComponent<Text>();
        if (label.IsAlive()) label.text = Store.GetString(TournamentKeys.Name(k));
    }

    /// <summary>Fades the background image named "Sfondo" to <paramref name="aValue"/> over <paramref name="aTime"/> seconds.</summary>
    IEnumerator FadeTo(float aValue, float aTime)
    {
        var image = Scene.Find(BackgroundName)?.GetComponent<Image>();
        if (!image.IsAlive()) yield break;
        float alpha = image.color.a;
        for (float t = 0f; t < 1f; t += Time.deltaTime / aTime)
        {
            if (image.IsAlive()) image.color = new Color(1f, 1f, 1f, Mathf.Lerp(alpha, aValue, t));
            yield return null;
        }
    }

    /// <summary>Releases every constraint: between turns and after a pause the ball is free.</summary>
    private protected override void RestartPlayer() => SetConstraints(RigidbodyConstraints.None);

    // ---- the end of a turn ----

    /// <summary>Stores the result of the player whose turn just ended and dresses the avatar for the next one.</summary>
    void CheckScoreAndGem()
    {
        int n = PlayerCount;
        int g = gameLife;
        if ((!ScoreMode && !GemMode) || n == 0 || g < 1 || g > n) return;
        int k = n - g + 1;
        bool another = g > 1;
        if (another && body.IsAlive())
        {
            var next = k switch { 1 => bluM, 2 => greenM, _ => orangeM };
            if (next is not null) body.material = next;
        }
        if (ScoreMode) Store.SetInt(TournamentKeys.Scores[k - 1], torneoScoreScript.IsAlive() ? torneoScoreScript.score : 0);
        else Store.SetInt(TournamentKeys.Gems[k - 1], checkGemCollision.IsAlive() ? checkGemCollision.gem : 0);
        if (another) ShowName(k + 1);
    }

    void GameOver()
    {
        if (gameLife > 0)
        {
            DestroyAllBloc();
            StopRun();
            PlayOnce(error, 1f);
            StopTheMusic();
            SetConstraints(RigidbodyConstraints.FreezeAll);
            ResetObject();
            RestartPlayer();
            AnotherPlayGame();
            // The crash effect hides the avatar after this contact; the next player needs it back.
            StartCoroutine(ShowAvatarAgain());
            return;
        }

        StopRun();
        PlayOnce(error, 1f);
        SetActive(gameScoreLabel, false);
        SetActive(gameGemLabel, false);
        SetConstraints(RigidbodyConstraints.FreezeAll);
        StopTheMusic();
        if (!adSeen) ShowRewardedVideo();
        if (ScoreMode)
        {
            SetActive(HighscoreTabel, true);
            SetActive(HighgemTabel, false);
        }
        else if (GemMode)
        {
            SetActive(HighscoreTabel, false);
            SetActive(HighgemTabel, true);
        }
        SetActive(gameoverPanel, true);
    }

    /// <summary>Removes every obstacle, score gate and gem; whatever else lies on the track stays.</summary>
    public void DestroyAllBloc()
    {
        var blocs = Scene.FindGameObjectsWithTag("Bloc");
        var gates = Scene.FindGameObjectsWithTag("Score");
        var gems = Scene.FindGameObjectsWithTag("Gem");
        var bigGems = Scene.FindGameObjectsWithTag("GemX");
        foreach (var go in blocs) Destroy(go);
        foreach (var go in gates) Destroy(go);
        foreach (var go in gems) Destroy(go);
        foreach (var go in bigGems) Destroy(go);
    }

    /// <summary>Puts the spawners, the avatar and the two ground segments back at the start.</summary>
    public void ResetObject()
    {
        var ahead = new Vector3(startPoint.X, startPoint.Y, startPoint.Z + 20f);
        if (objectSpawnerScript.IsAlive()) objectSpawnerScript.spawnPosition = ahead;
        if (gemSpawner.IsAlive()) gemSpawner.gemPosition = ahead;

        transform.position = new Vector3(startPoint.X, startPoint.Y + 1f, startPoint.Z);
        // It waits there for the next player at rest: the speed of the crashed run would carry it off.
        if (rb.IsAlive())
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }

        PlaceGround("Ground", 0f);
        PlaceGround("Ground2", 72f);
    }

    void PlaceGround(string tag, float z)
    {
        var ground = Scene.FindWithTag(tag);
        if (ground is null) return;
        ground.SetActive(true);
        ground.transform.position = new Vector3(0f, 0f, z);
    }

    /// <summary>Clears the finished turn's count and offers the next player the start.</summary>
    public void AnotherPlayGame()
    {
        if (ScoreMode)
        {
            if (torneoScoreScript.IsAlive()) torneoScoreScript.score = 0;
        }
        else if (GemMode)
        {
            if (checkGemCollision.IsAlive()) checkGemCollision.gem = 0;
        }
        SetActive(playerStartPanel, true);
    }

    /// <summary>Shows the avatar and lets it touch things again, once the crash effect of the turn that ended
    /// has hidden it (that effect runs after the contact, so this waits a frame).</summary>
    IEnumerator ShowAvatarAgain()
    {
        yield return null;
        if (gameLife <= 0) yield break;
        var destruction = GetComponent<DestroyPlayerTorneo>();
        if (destruction.IsAlive()) destruction.Restore();
        else
        {
            if (body.IsAlive()) body.enabled = true;
            if (ball.IsAlive()) ball.enabled = true;
        }
    }

    // ---- pause ----

    private protected override void ShowPaused(bool pausing)
    {
        SetActive(pausePanel, pausing);
        if (ScoreMode) SetActive(gameScoreLabel, !pausing);
        else if (GemMode) SetActive(gameGemLabel, !pausing);
    }
}

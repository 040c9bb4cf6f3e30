using System.Numerics;
using Corsa.Game.Progress;
using Corsa.Game.Shell;
using static Corsa.Game.Run.RunUi;

namespace Corsa.Game.Run;

/// <summary>
/// What the two run controllers (a level's <see cref="PlayerScript"/> and the tournament's
/// <see cref="Tournament.PlayerTorneo"/>) have in common: the avatar's motion while a run is on, the effect
/// clips and the run music, the sound and pause toggles, the stored run counter and the rewarded videos. Each
/// controller keeps its own panels, its start and its end of a run, and calls these steps where its run takes them.
/// </summary>
public abstract class RunController : Behaviour, IAdReceiver, IRunControls
{
    /// <summary>How far the avatar's centre may go to either side; the track itself reaches <see cref="Scenes.Templates.TrackHalfWidth"/>.</summary>
    public const float TrackHalfWidth = 2.5f;
    public const string AdErrorWarning = "The ad did not finish due to an error.";
    /// <summary>How long after a resume the avatar's position stays held for the physics.</summary>
    public const float ResumeHold = 0.5f;

    public SceneFader? sceneFader;
    public float moveHorizontal = 0f;
    public AudioClip? scoreAudio;
    public AudioClip? coinAudio;
    public AudioClip? error;
    public Button? audioButton;
    public Sprite? audioOn;
    public Sprite? audioOff;
    public Button? pauseButton;
    public Sprite? gameOn;
    public Sprite? gameOff;
    private protected bool audioIsOn;
    public bool gameIsOn = false;
    private protected bool adSeen = false;
    private protected int gamesPlayed;
    public float playerSpeed = 800f;
    private protected float directionSpeed = 20f;
    readonly string gameId = GameSettings.AdGameId;
    readonly bool testMode = GameSettings.AdTestMode;
    readonly string myPlacementId = "rewardedVideo";

    // Looked up once on start.
    private protected Rigidbody? rb;
    private protected AudioSource? music;
    Image? audioImage;
    Image? pauseImage;

    // Paused by PauseGame (not merely waiting, between turns or over): what the pause keys resume.
    private protected bool paused;

    /// <summary>The run was paused and has not been resumed (nor started or ended since).</summary>
    public bool isPaused => paused && !gameIsOn;

    bool IRunControls.running => gameIsOn;

    /// <summary>Whether a rewarded video has been watched to its end in this scene.</summary>
    public bool AdSeen => adSeen;

    /// <summary>Finds the avatar's body and music and the two toggles' pictures, and switches the sound on.</summary>
    private protected void TakeAvatarAndToggles()
    {
        rb = GetComponent<Rigidbody>();
        music = GetComponent<AudioSource>();
        audioImage = ImageOf(audioButton);
        pauseImage = ImageOf(pauseButton);
    }

    /// <summary>The sound starts on with every scene.</summary>
    private protected void SoundOn()
    {
        audioIsOn = true;
        Show(audioImage, audioOn);
    }

    /// <summary>Registers for the ad service's notifications, then starts the service.</summary>
    private protected void StartAds()
    {
        Ads.AddListener(this);
        Ads.Initialize(gameId, testMode);
    }

    /// <summary>The stored run counter, 0 on a fresh device.</summary>
    private protected void LoadGamesPlayed() =>
        gamesPlayed = Store.HasKey(ProgressKeys.GamesPlayed) ? Store.GetInt(ProgressKeys.GamesPlayed) : 0;

    /// <summary>One more game on this device, stored at once.</summary>
    private protected void CountGame()
    {
        gamesPlayed = StoredProgress.Add(gamesPlayed, 1);
        Store.SetInt(ProgressKeys.GamesPlayed, gamesPlayed);
        Log.Info("We played " + gamesPlayed + " games");
    }

    private protected void PlayOnce(AudioClip? clip, float volume)
    {
        if (clip is not null && music.IsAlive()) music.PlayOneShot(clip, volume);
    }

    private protected void PlayMusic()
    {
        if (music.IsAlive()) music.Play();
    }

    private protected void StopTheMusic()
    {
        if (music.IsAlive()) music.Stop();
    }

    private protected void SetConstraints(RigidbodyConstraints constraints)
    {
        if (rb.IsAlive()) rb.constraints = constraints;
    }

    /// <summary>The run is over (for now): nothing is paused any more.</summary>
    private protected void StopRun()
    {
        gameIsOn = false;
        paused = false;
    }

    /// <summary>One physics step of a running run: pulled back inside the lanes (and along by
    /// <see cref="moveHorizontal"/>), sent forward at <see cref="playerSpeed"/>, and steered towards a moving finger.</summary>
    private protected void MoveAvatar()
    {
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

    /// <summary>Fades out and loads this scene afresh.</summary>
    public void RestartGame()
    {
        if (sceneFader.IsAlive()) sceneFader.FadeTo(Scenes.activeSceneName);
    }

    /// <summary>The sound toggle.</summary>
    public void StopMusic()
    {
        if (audioIsOn)
        {
            StopTheMusic();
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

    /// <summary>The pause toggle: pauses a running run, otherwise sets it going (the avatar held for
    /// <see cref="ResumeHold"/> seconds, then let go by <c>RestartPlayer</c>).</summary>
    public void PauseGame()
    {
        if (gameIsOn)
        {
            ShowPaused(true);
            SetConstraints(RigidbodyConstraints.FreezePosition);
            gameIsOn = false;
            paused = true;
            Show(pauseImage, gameOff);
            if (music.IsAlive()) music.Pause();
        }
        else
        {
            ShowPaused(false);
            Invoke(nameof(RestartPlayer), ResumeHold);
            gameIsOn = true;
            paused = false;
            Show(pauseImage, gameOn);
            ResumeMusic();
        }
    }

    /// <summary>Lets the avatar's body go again after a pause (each controller keeps what it keeps frozen).</summary>
    private protected abstract void RestartPlayer();

    /// <summary>The panels of a pause (<paramref name="pausing"/>) or of a resume.</summary>
    private protected abstract void ShowPaused(bool pausing);

    /// <summary>The run music after a resume: a paused track goes on where it stopped (a resume is no restart);
    /// a stopped one (the sound toggle switched it off) starts again.</summary>
    void ResumeMusic()
    {
        if (!music.IsAlive()) return;
        music.UnPause();
        if (!music.isPlaying) music.Play();
    }

    // ---- rewarded videos ----

    /// <summary>Asks for a rewarded video.</summary>
    public void ShowRewardedVideo() => Ads.Show(myPlacementId);

    /// <summary>Asks for a rewarded video and grants 25 coins at once, whatever the video's outcome.</summary>
    public void ShowRewardForCoin()
    {
        Ads.Show(myPlacementId);
        Store.SetInt(ProgressKeys.HighCoin, StoredProgress.Add(Store.GetInt(ProgressKeys.HighCoin), 25));
        // The game-over card's total is the purse the player has now.
        if (CheckCollision.current.IsAlive()) CheckCollision.current.ShowPurse();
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

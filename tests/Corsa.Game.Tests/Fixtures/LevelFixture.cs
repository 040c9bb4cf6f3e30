using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Shell;

namespace Corsa.Game.Tests.Fixtures;

/// <summary>A small level scene: the avatar with its components, a camera, the level's panels and buttons,
/// the fader. Built by the test, driven headless frame by frame.</summary>
public sealed class LevelFixture : IDisposable
{
    public const string SceneName = "TestLevel";

    public HeadlessDriver D { get; }
    public GameHost Host => D.Host;
    public Scene Scene => D.Scene;

    public GameObject Player => Scene.FindWithTag("Player")!;
    public PlayerScript Run => Player.GetComponent<PlayerScript>()!;
    public Rigidbody Body => Player.GetComponent<Rigidbody>()!;
    public AudioSource Music => Player.GetComponent<AudioSource>()!;
    public LevelScore Score => Player.GetComponent<LevelScore>()!;
    public CheckCollision Coins => Player.GetComponent<CheckCollision>()!;

    public readonly Sprite AudioOn = new("audio on"), AudioOff = new("audio off");
    public readonly Sprite GameOn = new("game on"), GameOff = new("game off");
    public readonly AudioClip ScoreClip = Clip("score"), CoinClip = Clip("coin"), ErrorClip = Clip("error"), Applause = Clip("applause"), MusicClip = Clip("music");

    int builds;

    /// <param name="level">the run controller's level name</param>
    /// <param name="scoreClass">the level's score class on the avatar</param>
    /// <param name="store">seeds the settings store before the scene starts</param>
    /// <param name="extra">adds objects to the scene after the standard ones</param>
    /// <param name="configure">changes the standard objects (for broken-scene cases)</param>
    public LevelFixture(string level = "Level1", Type? scoreClass = null, Action<SettingsStore>? store = null,
        Action<Scene>? extra = null, Action<Scene>? configure = null, float frameTime = 0.02f, bool jump = false)
    {
        GameStatics.Reset();
        D = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: frameTime);
        store?.Invoke(D.Host.Store);
        var score = scoreClass ?? typeof(ScoreScript);
        D.Host.Scenes.Register(SceneName, s =>
        {
            builds++;
            Build(s, level, score, jump);
            extra?.Invoke(s);
            configure?.Invoke(s);
        });
        D.Host.Start(SceneName);
    }

    /// <summary>How many times the scene has been built (a restart builds it again).</summary>
    public int Builds => builds;

    static AudioClip Clip(string name) => new(name, new float[441]);

    void Build(Scene s, string level, Type scoreClass, bool jump)
    {
        buttonSlots = 0;
        var camera = s.Create("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.position = new Vector3(0, 3, -7);
        camera.AddComponent<Camera>();

        var player = s.Create("Player");
        player.tag = "Player";
        var body = player.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        player.AddComponent<SphereCollider>().radius = 0.5f;
        player.AddComponent<MeshRenderer>().sharedMaterial = new Material("avatar", Color.white);
        var music = player.AddComponent<AudioSource>();
        music.clip = MusicClip;
        music.loop = true;
        var run = player.AddComponent<PlayerScript>();
        var score = (LevelScore)player.AddComponent(scoreClass);
        var coins = player.AddComponent<CheckCollision>();
        if (jump) player.AddComponent<Jump>();

        camera.AddComponent<CameraScript>().player = player;

        var canvas = s.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();

        var start = Panel(s, canvas, "StartPanel");
        start.AddComponent<Animator>();
        var play = ButtonIn(s, start, "Play", run.StartGame);
        ButtonIn(s, start, "Levels", run.LevelPanel);
        ButtonIn(s, start, "Credits", run.CreditsPanel);
        ButtonIn(s, start, "Shop", run.ShopGame);
        var audio = ButtonIn(s, start, "AudioButton", run.StopMusic);

        var levels = Panel(s, canvas, "LevelPanel");
        ButtonIn(s, levels, "ChoseLevel", run.ChoseLevel);
        var credits = Panel(s, canvas, "CreditsPanel");
        ButtonIn(s, credits, "Home", run.ReturnHome);
        var shop = Panel(s, canvas, "ShopPanel");
        ButtonIn(s, shop, "PlayFromShop", run.PlaybyShop);

        var labels = Panel(s, canvas, "GameLabels");
        var pause = ButtonIn(s, labels, "PauseButton", run.PauseGame);
        var liveScore = Label(s, labels, "LiveScore");
        var liveCoins = Label(s, labels, "LiveCoins");

        var pausePanel = Panel(s, canvas, "PausePanel");
        ButtonIn(s, pausePanel, "Resume", run.PauseGame);

        var over = Panel(s, canvas, "GameOverPanel");
        var ad = ButtonIn(s, over, "AdButton", run.ShowRewardedVideo);
        ad.AddComponent<Animator>();
        var reload = ButtonIn(s, over, "ReloadButton", run.RestartGame);
        reload.AddComponent<Animator>();
        ButtonIn(s, over, "CoinVideo", run.ShowRewardForCoin);
        var overScore = Label(s, over, "ScoreText");
        var overCoins = Label(s, over, "CoinText");
        var best = Label(s, over, "HighScoreText");
        var purse = Label(s, over, "HighCoinText");

        var unlock = Panel(s, canvas, "UnlockBanner");
        unlock.AddComponent<Animator>();

        var faderObject = s.CreateUI("Fader", canvas.transform);
        faderObject.rectTransform.Stretch();
        var faderImage = faderObject.AddComponent<Image>();
        faderImage.raycastTarget = false;
        var fader = faderObject.AddComponent<SceneFader>();
        fader.img = faderImage;
        fader.curve = AnimationCurve.Linear(0, 0, 1, 1);

        run.sceneFader = fader;
        run.level = level;
        run.scoreAudio = ScoreClip;
        run.coinAudio = CoinClip;
        run.error = ErrorClip;
        run.audioButton = audio.GetComponent<Button>();
        run.audioOn = AudioOn;
        run.audioOff = AudioOff;
        run.pauseButton = pause.GetComponent<Button>();
        run.gameOn = GameOn;
        run.gameOff = GameOff;
        run.creditsPanel = credits;
        run.levelPanel = levels;
        run.pausePanel = pausePanel;
        run.startPanel = start;
        run.shopPanel = shop;
        run.gameLabels = labels;
        run.gameoverPanel = over;
        run.adButton = ad;
        run.reloadButton = reload;
        run.scoreText = overScore;
        run.coinText = overCoins;
        run.checkCollision = coins;

        score.scoreText = liveScore;
        score.highScoreText = best;
        score.unlockLevel = unlock;
        score.applauseAudio = Applause;

        coins.coinText = liveCoins;
        coins.highCoinText = purse;
        _ = play;
    }

    // Panels are plain containers over the whole screen; every button has a slot of its own in the
    // upper half, so that fingers in the lower half steer and swipe without pressing anything.
    static GameObject Panel(Scene s, GameObject canvas, string name)
    {
        var panel = s.CreateUI(name, canvas.transform);
        panel.rectTransform.Stretch();
        return panel;
    }

    int buttonSlots;

    GameObject ButtonIn(Scene s, GameObject parent, string name, Action onClick)
    {
        var go = s.CreateUI(name, parent.transform);
        int slot = buttonSlots++;
        go.rectTransform.Place(new Vector2(0.125f + 0.25f * (slot % 4), 0.95f - 0.09f * (slot / 4)), new Vector2(200, 80), Vector2.Zero);
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        return go;
    }

    static Text Label(Scene s, GameObject parent, string name) => s.CreateUI(name, parent.transform).AddComponent<Text>();

    // ---- what a player does and sees ----

    /// <summary>An object of the scene by name, active or not.</summary>
    public GameObject Object(string name)
    {
        foreach (var go in Scene.Objects)
            if (go.name == name && go.IsAlive()) return go;
        throw new InvalidOperationException($"no object named '{name}'");
    }

    public bool Shown(string name) => Object(name).activeInHierarchy;

    public Text LabelNamed(string name) => Object(name).GetComponent<Text>()!;

    /// <summary>Taps the named button with a finger (two frames) and tells whether it could react: a hidden button
    /// cannot be reached (one frame runs), a disabled one is tapped in vain.</summary>
    public bool Press(string name)
    {
        var go = Object(name);
        var button = go.GetComponent<Button>()!;
        if (!go.activeInHierarchy)
        {
            D.Step();
            return false;
        }
        if (!button.IsInteractable())
        {
            D.Tap(go);
            return false;
        }
        D.Click(name);
        return true;
    }

    /// <summary>Puts a trigger with <paramref name="tag"/> where the avatar is; the physics reports the contact.</summary>
    public GameObject Touch(string tag, string? name = null)
    {
        var go = Scene.Create(name ?? tag);
        go.tag = tag;
        go.transform.position = Player.transform.position;
        go.AddComponent<BoxCollider>().isTrigger = true;
        D.Step();
        return go;
    }

    public int Warnings(string text)
    {
        int n = 0;
        foreach (var e in Host.Log.Entries) if (e.Level == LogLevel.Warning && e.Message == text) n++;
        return n;
    }

    public void Dispose() => D.Dispose();
}

using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Shell;
using Corsa.Game.Tournament;
using Corsa.Hosting;
using Corsa.Testing;

namespace Corsa.Tests.RandomInput;

/// <summary>
/// A player that does anything: taps, drags and swipes anywhere, presses keys and holds them, takes the
/// window's focus away and gives it back, presses whatever button is on the screen, for as many frames as it
/// is given, from a seed. After every frame it checks what must
/// always hold in every scene: no error in the log, no position that is not a finite number, the ball never
/// below the track, and a run that is on keeps scoring (it cannot hang in the air or under the ground).
/// A failure names the scene, the seed, the frame and the last things it did, to be replayed by hand.
/// </summary>
public sealed class Monkey : IDisposable
{
    /// <summary>The lowest the ball's centre may be: under that it has gone through the track.</summary>
    public const float LowestBall = -1f;
    /// <summary>Game time a run that is on may go without a point before it counts as hung.</summary>
    public const float LongestWithoutScoring = 20f;

    static readonly KeyCode[] Keys =
    [
        KeyCode.Return, KeyCode.Escape, KeyCode.Space, KeyCode.Backspace, KeyCode.F11, KeyCode.Tab,
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.A, KeyCode.D,
        KeyCode.P, KeyCode.Alpha1, KeyCode.W, KeyCode.S,
    ];

    HeadlessDriver d;
    readonly Random rng;
    readonly string scene;
    readonly int seed;
    readonly Queue<string> recent = new();
    readonly List<KeyCode> held = new();
    // A key held down over several frames (steering), and the frames left until it is let go.
    KeyCode longKey;
    int longLeft;
    bool unfocused;

    // The touch in progress: frames left, where it goes.
    int touchLeft, touchFrames;
    Vector2 touchFrom, touchTo;
    int idleLeft;

    // For the run check.
    int lastScore = -1;
    double lastProgress;
    string? error;

    public long Frames { get; private set; }
    public int RunsEnded { get; private set; }

    public Monkey(string scene, int seed)
    {
        this.scene = scene;
        this.seed = seed;
        rng = new Random(seed);
        d = Launch();
        Check();
    }

    HeadlessDriver Launch()
    {
        GameStatics.Reset();
        var driver = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, Seed = seed }, frameTime: 1f / 60f);
        // The menu's Quit says its line as an error on the way out; that one is the game's own.
        driver.Host.Log.Written += e => { if (e.Level == LogLevel.Error && e.Message != MainMenu.QuitMessage) error ??= e.Message; };
        SceneCatalog.RegisterAll(driver.Host.Scenes);
        driver.Host.Start(scene);
        return driver;
    }

    public GameHost Host => d.Host;

    /// <summary>Plays <paramref name="frames"/> frames of random input, checking after each.</summary>
    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Act();
            d.Step();
            Frames++;
            foreach (var k in held) d.HoldKey(k, false);
            held.Clear();
            if (longLeft > 0 && --longLeft == 0) d.HoldKey(longKey, false);
            Check();
            if (d.Host.QuitRequested)
            {
                // The game quit (the menu's Quit): it starts again, as a player would start it again.
                Note("the game quit; starting it again");
                d.Dispose();
                d = Launch();
                touchLeft = idleLeft = longLeft = 0;
                unfocused = false;
                lastScore = -1;
            }
        }
    }

    /// <summary>The player stops playing at random: a run that is on must end by itself, and the level must then
    /// offer a way to play again that works (the restart, or the video that unlocks it, watched to its end).</summary>
    public void EndsAndRestarts()
    {
        while (touchLeft > 0) { Act(); Step(); }
        Note("hands off");
        if (longLeft > 0) { d.HoldKey(longKey, false); longLeft = 0; }
        if (unfocused) { d.SetFocus(true); unfocused = false; }
        var active = d.Host.ActiveScene;
        var controller = active?.FindWithTag("Player")?.GetComponent<RunController>();
        if (controller is PlayerTorneo turn) { TurnEndsAndTheNextStarts(turn); return; }
        var run = controller as PlayerScript;
        if (run == null) return;
        if (run.isPaused && run.pauseButton.IsAlive()) Click(run.pauseButton!.gameObject, "resume");
        for (int i = 0; i < 90 * 60 && run.IsAlive() && run.gameIsOn; i++) Step();
        if (!run.IsAlive()) return; // a scene load came (a button the player pressed last): nothing of this run is left
        if (run.gameIsOn) Fail("a run left alone never ended");
        if (!run.gameoverPanel.IsAlive() || !run.gameoverPanel!.activeInHierarchy) return; // never started

        // As a player would: wait out a video that is showing, press the restart when it can be pressed (the
        // video that unlocks it when it cannot), and otherwise go on poking at whatever covers them (the shop,
        // a panel); two minutes of game time at most.
        for (int i = 0; i < 120 * 60; i++)
        {
            if (!run.IsAlive() || Restarted(run)) return;
            if (i % 20 == 0 && !VideoShowing() && touchLeft == 0)
            {
                if (Reachable(run.reloadButton)) { Click(run.reloadButton, "restart"); continue; }
                if (Reachable(run.adButton)) { Click(run.adButton, "watch the video"); continue; }
            }
            if (VideoShowing() && touchLeft == 0) { Step(); continue; }
            Act();
            Step();
        }
        Fail("two minutes after the run ended the level had not started again");
    }

    /// <summary>In the tournament: a turn that is on ends by itself, and then the next turn (its "Play") or a new
    /// tournament (the last turn's "Restart") can be had; two minutes of game time at most.</summary>
    static readonly string[] NextTurnLabels = ["Play", "Restart"];

    void TurnEndsAndTheNextStarts(PlayerTorneo turn)
    {
        if (turn.isPaused && turn.pauseButton.IsAlive()) Click(turn.pauseButton!.gameObject, "resume");
        bool wasOn = turn.gameIsOn;
        for (int i = 0; i < 90 * 60 && turn.IsAlive() && turn.gameIsOn; i++) Step();
        if (!turn.IsAlive() || !wasOn) return; // a scene load came, or no turn was on (the setup waits for its player)
        if (turn.gameIsOn) Fail("a tournament turn left alone never ended");
        for (int i = 0; i < 120 * 60; i++)
        {
            var now = d.Host.ActiveScene?.FindWithTag("Player")?.GetComponent<PlayerTorneo>();
            if (!turn.IsAlive() || turn.gameIsOn || (now != null && !ReferenceEquals(now, turn))) return;
            if (i % 20 == 0 && !VideoShowing() && touchLeft == 0)
            {
                bool pressed = false;
                foreach (var label in NextTurnLabels)
                    if (!pressed && UiReach.FindButton(d.Host, label) is { } next && Reachable(next.gameObject))
                    {
                        Click(next.gameObject, $"'{label}'");
                        pressed = true;
                    }
                if (pressed) continue;
            }
            if (VideoShowing() && touchLeft == 0) { Step(); continue; }
            Act();
            Step();
        }
        Fail("two minutes after the turn ended neither the next turn nor a new tournament had started");
    }

    /// <summary>Usable, and a press at its centre reaches it (nothing on top).</summary>
    bool Reachable(GameObject? button)
    {
        if (!Usable(button)) return false;
        var hit = d.Host.Ui.RaycastAt(d.ScreenRectOf(button!).center);
        for (var t = hit?.gameObject.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, button)) return true;
        return false;
    }

    bool Restarted(PlayerScript old)
    {
        var now = d.Host.ActiveScene?.FindWithTag("Player")?.GetComponent<PlayerScript>();
        return now != null && !ReferenceEquals(now, old) && now.startPanel.IsAlive() && now.startPanel!.activeInHierarchy;
    }

    bool VideoShowing()
    {
        foreach (var go in d.Host.Persistent.Objects)
            if (go.name == "AdOverlay" && go.activeSelf) return true;
        return false;
    }

    static bool Usable(GameObject? button) =>
        button.IsAlive() && button!.activeInHierarchy && button.GetComponent<Button>() is { enabled: true, interactable: true };

    void Click(GameObject? button, string what)
    {
        if (!button.IsAlive()) return;
        var at = d.ScreenRectOf(button!).center;
        Note($"{what}: press '{button!.Path}'");
        d.Down(at); Step();
        d.Up(at); Step();
    }

    void Step()
    {
        d.Step();
        Frames++;
        Check();
    }

    void Note(string what)
    {
        recent.Enqueue($"frame {d.Frame}: {what}");
        if (recent.Count > 24) recent.Dequeue();
    }

    string At(Vector2 p) => $"({p.X / d.Platform.ScreenWidth:0.###}, {p.Y / d.Platform.ScreenHeight:0.###})";

    Vector2 Anywhere() => new((float)rng.NextDouble() * d.Platform.ScreenWidth, (float)rng.NextDouble() * d.Platform.ScreenHeight);

    void Act()
    {
        if (touchLeft > 0)
        {
            touchLeft--;
            if (touchLeft == 0) d.Up(touchTo);
            else d.Move(Vector2.Lerp(touchFrom, touchTo, 1f - touchLeft / (float)touchFrames));
            return;
        }
        if (idleLeft > 0) { idleLeft--; return; }

        int roll = rng.Next(100);
        if (roll < 25)
        {
            idleLeft = rng.Next(1, 90);
            Note($"nothing for {idleLeft} frames");
        }
        else if (roll < 40) Touch(Anywhere(), null, 1, "tap");
        else if (roll < 55) Touch(Anywhere(), Anywhere(), rng.Next(1, 40), "drag");
        else if (roll < 70)
        {
            var mid = new Vector2(d.Platform.ScreenWidth * (0.2f + 0.6f * (float)rng.NextDouble()), d.Platform.ScreenHeight * (0.15f + 0.5f * (float)rng.NextDouble()));
            var dir = rng.Next(4) switch { 0 or 1 => new Vector2(0, 1), 2 => new Vector2(-1, 0), _ => new Vector2(1, 0) };
            Touch(mid, mid + dir * d.Platform.ScreenHeight * 0.2f, rng.Next(2, 8), "swipe");
        }
        else if (roll < 76)
        {
            var key = Keys[rng.Next(Keys.Length)];
            if (longLeft > 0) d.HoldKey(longKey, false);
            longKey = key;
            longLeft = rng.Next(2, 90);
            d.HoldKey(key, true);
            d.PressKey(key);
            Note($"hold {key} for {longLeft} frames");
        }
        else if (roll < 78)
        {
            unfocused = !unfocused;
            d.SetFocus(!unfocused);
            Note(unfocused ? "the window loses the focus" : "the window gets the focus back");
        }
        else if (roll < 85)
        {
            var key = Keys[rng.Next(Keys.Length)];
            if (rng.Next(8) == 0) { d.HoldKey(KeyCode.LeftAlt, true); held.Add(KeyCode.LeftAlt); }
            if (rng.Next(3) == 0) { d.HoldKey(key, true); held.Add(key); }
            d.PressKey(key);
            Note($"key {(held.Contains(KeyCode.LeftAlt) ? "Alt+" : "")}{key}");
        }
        else PressAButton();
    }

    void Touch(Vector2 from, Vector2? to, int frames, string what)
    {
        touchFrom = from;
        touchTo = to ?? from;
        touchFrames = touchLeft = frames;
        d.Down(from);
        Note(to == null ? $"{what} {At(from)}" : $"{what} {At(from)} to {At(touchTo)} in {frames} frames");
    }

    void PressAButton()
    {
        var buttons = new List<Button>();
        foreach (var s in new[] { d.Host.ActiveScene, d.Host.Persistent })
        {
            if (s == null) continue;
            foreach (var go in s.Objects)
                if (go.activeInHierarchy && go.GetComponent<Button>() is { enabled: true, interactable: true } b && OnScreen(d.ScreenRectOf(go).center)) buttons.Add(b);
        }
        if (buttons.Count == 0) { Touch(Anywhere(), null, 1, "tap"); return; }
        var button = buttons[rng.Next(buttons.Count)];
        var centre = d.ScreenRectOf(button.gameObject).center;
        Touch(centre, null, 1, $"press '{button.gameObject.Path}' at");
    }

    // A finger cannot reach what is outside the window (a panel slid away).
    bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < d.Platform.ScreenWidth && p.Y < d.Platform.ScreenHeight;

    void Fail(string what)
    {
        var log = string.Join("\n  ", d.Host.Log.Entries.Skip(Math.Max(0, d.Host.Log.Entries.Count - 8)).Select(e => $"{e.Level}: {e.Message}"));
        throw new Xunit.Sdk.XunitException(
            $"{what}\nin scene '{d.Host.Scenes.activeSceneName}' (started as '{scene}', seed {seed}) at frame {d.Frame}, game time {(double)d.Host.Time.time:0.00} s\n" +
            $"the last input:\n  {string.Join("\n  ", recent)}\nthe last log lines:\n  {log}");
    }

    void Check()
    {
        if (error != null) Fail($"an error in the log: {error}");

        var active = d.Host.ActiveScene;
        if (active == null) return;
        // Every position every 15 frames; the ball every frame.
        if (d.Frame % 15 == 0)
            foreach (var go in active.Objects)
            {
                var p = go.transform.position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) Fail($"'{go.Path}' is at {p}");
            }

        var player = active.FindWithTag("Player");
        if (player == null) { lastScore = -1; return; }
        var pos = player.transform.position;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z)) Fail($"the ball is at {pos}");
        if (pos.Y < LowestBall) Fail($"the ball is below the track, at {pos}");

        var run = player.GetComponent<RunController>();
        if (run == null) return;
        // A level counts its points; a tournament turn (whose gem mode scores no points) the stretches it ran.
        var score = player.GetComponent<LevelScore>();
        double now = (double)d.Host.Time.time;
        if (!run.gameIsOn || run.isPaused)
        {
            if (lastScore >= 0 && !run.gameIsOn && !run.isPaused) RunsEnded++;
            lastScore = -1;
            return;
        }
        int progress = score != null ? score.score : (int)MathF.Floor(pos.Z / 10f);
        if (progress != lastScore)
        {
            lastScore = progress;
            lastProgress = now;
        }
        else if (now - lastProgress > LongestWithoutScoring)
        {
            var body = player.GetComponent<Rigidbody>();
            var panels = run is PlayerScript level
                ? string.Join(", ", new[] { level.startPanel, level.gameoverPanel, level.pausePanel, level.gameLabels }.Where(p => p.IsAlive() && p!.activeInHierarchy).Select(p => p!.name))
                : "";
            Fail($"the run has been on for {now - lastProgress:0.0} s without progress (the ball is at {pos}, moving at {body?.velocity}, held by {body?.constraints}; "
                + $"panels shown: {panels})");
        }
    }

    public void Dispose() => d.Dispose();
}

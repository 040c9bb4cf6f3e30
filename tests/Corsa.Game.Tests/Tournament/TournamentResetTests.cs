using System.Numerics;
using Corsa.Game.Scenes;

namespace Corsa.Game.Tests.Tournament;

/// <summary>What the end of a turn clears and puts back, and what it leaves.</summary>
[Collection("Game")]
public sealed class TournamentResetTests
{
    [Fact]
    public void CoinsAndPowerUpsSurviveTheResetWhileRowsGatesAndGemsDoNot()
    {
        using var s = new TorneoSession();
        s.Start("Gem", "Ann", "Bob");
        s.D.StepUntil(() => s.Scene.CountWithTag("Bloc") > 0 && s.Scene.CountWithTag("Gem") > 0, 200);
        var coin = Loose(s, "Coin", 30f);
        var power = Loose(s, "Shield", 40f);
        var cleared = new List<GameObject>();
        foreach (var tag in new[] { "Bloc", "Score", "Gem", "GemX" }) cleared.AddRange(s.Scene.FindGameObjectsWithTag(tag));
        Assert.Contains(cleared, g => g.tag == "Score");
        s.Touch("Bloc");

        Assert.All(cleared, g => Assert.False(g.IsAlive(), g.Path));
        Assert.True(coin.IsAlive() && coin.activeInHierarchy);
        Assert.True(power.IsAlive() && power.activeInHierarchy);
    }

    static GameObject Loose(TorneoSession s, string tag, float z)
    {
        var go = s.Scene.Create(tag);
        go.tag = tag;
        go.transform.position = new Vector3(2f, 0.5f, s.Player.transform.position.Z + z);
        return go;
    }

    [Fact]
    public void ACrashPutsTheAvatarTheGroundAndTheSpawnersBackAtTheStartWhereTheNextPlayerWaits()
    {
        using var s = new TorneoSession();
        s.Start("Score", "Ann", "Bob");
        // Straight ahead until the track's rows stop the avatar.
        Assert.True(s.D.StepUntil(() => s.Run.gameLife == 1, 6000), "waited 6000 frames for: s.Run.gameLife == 1");
        // The crash effect hid the avatar; the reset brings it back on the next frame.
        Assert.False(s.Body.enabled);
        Assert.True(s.Object("Ground").transform.position.Z == 0f && s.Object("Ground2").transform.position.Z == 72f);
        var start = Torneo.StartPoint + new Vector3(0f, 1f, 0f);
        Assert.Equal(start, s.Player.transform.position);
        // The spawners place from 20 past the start again: the first new row one step further on.
        float nearestRow = float.MaxValue;
        foreach (var b in s.Scene.FindGameObjectsWithTag("Bloc")) nearestRow = MathF.Min(nearestRow, b.transform.parent!.position.Z);
        Assert.Equal(Torneo.StartPoint.Z + 20f + Corsa.Game.Track.ObjectSpawnerScript.Numbers.LaterStep, nearestRow);
        Assert.Equal(0, s.Score.score);

        // It stands still there, seen and touchable, until the next player presses Play.
        s.D.Step(120);
        Assert.Equal(start, s.Player.transform.position);
        Assert.True(s.Body.enabled);
        Assert.True(s.Player.GetComponent<SphereCollider>()!.enabled);
        Assert.True(s.Shown("PlayerStartPanel"));
        Assert.True(s.Scene.CountWithTag("Bloc") > 0, "the next rows are laid ahead");

        s.D.Click("Play");
        Assert.True(s.D.StepUntil(() => s.Run.gameLife == 0, 6000), "waited 6000 frames for: s.Run.gameLife == 0");
        Assert.True(s.Shown("GameOverPanel"));
        Assert.Equal(s.Score.score, s.Store.GetInt("ScoreP2"));
        Assert.NotEqual(start, s.Player.transform.position);
    }

    [Fact]
    public void ATurnsBallRollsOverItsShadowAndBothGoAtTheCrashAndComeBackForTheNextPlayer()
    {
        using var s = new TorneoSession();
        s.Start("Score", "Ann", "Bob");
        var seams = s.Player.transform.Find("Seams")!.GetComponent<MeshRenderer>()!;
        var shadow = s.Object("BallShadow");
        var shadowLooks = shadow.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(shadowLooks);
        bool ShadowShown() => Array.TrueForAll(shadowLooks, r => r.enabled);
        void ShadowUnderTheBall()
        {
            var p = s.Player.transform.position;
            var q = shadow.transform.position;
            Assert.True(MathF.Abs(p.X - q.X) < 0.01f && MathF.Abs(p.Z - q.Z) < 0.01f && q.Y == 0f, $"shadow at {q}, ball at {p}");
        }

        s.D.Step(60);
        Assert.NotEqual(Quaternion.Identity, s.Player.transform.rotation);
        Assert.True(seams.enabled && ShadowShown());
        ShadowUnderTheBall();

        // The crash's frame: the burst hides the ball (the next frame puts it back at the start).
        Assert.True(s.D.StepUntil(() => s.Run.gameLife == 1, 6000), "waited 6000 frames for: s.Run.gameLife == 1");
        Assert.False(s.Body.enabled);
        Assert.False(seams.enabled, "the seams go with the ball");
        Assert.False(ShadowShown(), "the shadow goes with the ball");

        // Back at the start for the next player: the ball, its seams and its shadow under it.
        s.D.Step(120);
        Assert.True(s.Body.enabled && seams.enabled && ShadowShown());
        ShadowUnderTheBall();
    }

    [Fact]
    public void PauseInScoreModeHidesTheScoreAndStopsTheAvatarAndResumeBringsBothBack()
    {
        using var s = new TorneoSession();
        s.Start("Score", "Ann", "Bob");
        s.D.Step(50);
        var music = s.Player.GetComponent<AudioSource>()!;
        s.D.Click("PauseButton");
        Assert.True(s.Shown("PausePanel"));
        Assert.False(s.Shown("ScoreLabel"));
        Assert.False(s.Shown("GemLabel"));
        float z = s.Player.transform.position.Z;
        float stoppedAt = music.time;
        Assert.True(stoppedAt > 0.5f);
        s.D.Step(30);
        Assert.Equal(z, s.Player.transform.position.Z);
        Assert.Equal(stoppedAt, music.time);

        s.D.Click("Resume");
        Assert.True(s.Run.gameIsOn);
        // As in the levels, the music goes on from where it was paused, one frame of the click later.
        Assert.True(music.isPlaying);
        Assert.InRange(music.time, stoppedAt, stoppedAt + 0.05f);
        Assert.True(s.Shown("ScoreLabel"));
        Assert.False(s.Shown("GemLabel"));
        s.D.Step(60);
        Assert.True(s.Player.transform.position.Z > z + 1f);
    }

    [Fact]
    public void ThePausePanelsMenuLeavesTheTournamentForTheMainMenu()
    {
        using var s = new TorneoSession();
        s.Start("Score", "Ann", "Bob");
        s.D.Step(10);
        s.D.Click("PauseButton");
        s.D.Click("Menu");
        Assert.True(s.D.StepUntil(() => s.Host.Scenes.activeSceneName == "Menu", 120), "the fade ends in the menu");
    }

    [Fact]
    public void ThePausePanelsSettingsChangeTheVolumeHeardAndKeptAndEscStepsBackBeforeResuming()
    {
        using var s = new TorneoSession();
        s.Start("Score", "Ann", "Bob");
        s.D.Step(30);
        var music = s.Player.GetComponent<AudioSource>()!;
        var audio = (Corsa.Engine.Audio.RecordingAudioOutput)s.D.Platform.Audio;
        s.D.Click("PauseButton");

        // The pause panel reads Resume, Settings, Menu from the top; the ring starts on Resume, Enter's button.
        s.D.PressKey(KeyCode.Tab);
        s.D.Step();
        Assert.Equal("ResumeButton", s.Host.Ui.FocusedButton?.gameObject.name);
        s.D.PressKey(KeyCode.Tab);
        s.D.Step();
        Assert.Equal("PauseSettingsButton", s.Host.Ui.FocusedButton?.gameObject.name);
        s.D.PressKey(KeyCode.Return);
        s.D.Step();
        Assert.True(s.Shown("SettingsPanel"));
        Assert.Equal("Settings", s.Child("SettingsPanel", "SettingsTitle").GetComponent<Text>()!.text);

        s.D.Click("MusicDown");
        s.D.Click("MusicDown");
        s.D.Step();
        Assert.Equal("80 %", s.Child("SettingsPanel", "MusicValue").GetComponent<Text>()!.text);
        Assert.Equal(80, s.Host.Preferences.GetInt(Corsa.Engine.Audio.AudioMix.MusicKey));
        // The paused music is heard at the new volume; the store holds no volume of its own.
        var heard = audio.Of(s.Player.name).Last(e => e.Kind == Corsa.Engine.Audio.AudioEventKind.Volume);
        Assert.Equal(music.volume * 0.8f, heard.Volume, 4);
        Assert.False(s.Store.HasKey(Corsa.Engine.Audio.AudioMix.MusicKey));

        // Esc closes the settings and leaves the turn paused; a second Esc resumes it.
        s.D.PressKey(KeyCode.Escape);
        s.D.Step();
        Assert.False(s.Shown("SettingsPanel"));
        Assert.True(s.Shown("PausePanel"));
        Assert.True(s.Run.isPaused);
        float z = s.Player.transform.position.Z;
        s.D.PressKey(KeyCode.Escape);
        s.D.Step();
        Assert.True(s.Run.gameIsOn);
        Assert.False(s.Shown("PausePanel"));
        s.D.Step(30);
        Assert.True(music.isPlaying);
        Assert.True(s.Player.transform.position.Z > z + 1f);

        // Paused again, Settings then the pause key: the turn runs and the settings went with the pause panel.
        s.D.Click("PauseButton");
        s.D.Click("Settings");
        s.D.PressKey(KeyCode.P);
        s.D.Step(2);
        Assert.True(s.Run.gameIsOn);
        Assert.False(s.Shown("SettingsPanel"));
        Assert.Equal(80, s.Host.Preferences.GetInt(Corsa.Engine.Audio.AudioMix.MusicKey));
    }

    [Fact]
    public void TheSoundToggleStopsTheMusicAndPlayStartsItAgain()
    {
        using var s = new TorneoSession();
        var music = s.Player.GetComponent<AudioSource>()!;
        s.D.Click("AudioButton");
        Assert.Same(s.Run.audioOff, s.Run.audioButton!.targetGraphic is Image i ? i.sprite : null);
        s.Start("Score", "Ann", "Bob");
        Assert.True(music.isPlaying);
        s.Touch("Bloc");
        Assert.False(music.isPlaying);
    }
}

/// <summary>A tournament turn costs what a level run costs: its quiet frames allocate nothing.</summary>
[Collection("Game")]
public sealed class TournamentAllocationTests
{
    [Theory]
    [InlineData("Score")]
    [InlineData("Gem")]
    public void RunningFramesOfATurnBetweenPlacementsAllocateNothing(string mode)
    {
        using var s = new TorneoSession();
        s.Start(mode, "Ann", "Bob");
        var pilot = new Levels.Pilot(s.D, () => s.Player, () => s.Score.score);
        // Warm up: rows passed, gems taken, and both ground segments moved on once (their first contacts and calls).
        Assert.True(pilot.Fly(() => s.Object("Ground2").transform.position.Z > Torneo.SegmentLength, 3000));
        pilot.Fly(() => false, 60);

        (int, GameObject, int, int, float) Signature() => (s.Scene.Objects.Count, s.Scene.Objects[^1], s.Score.score, s.Gems.gem,
            s.Object("Ground").transform.position.Z + s.Object("Ground2").transform.position.Z);
        var last = Signature();
        bool lastChanged = true;
        long lastBytes = 0;
        int quiet = 0, frames = 0;
        var noisy = new List<string>();
        pilot.Fly(() =>
        {
            frames++;
            var now = Signature();
            bool changed = now != last;
            if (frames > 1 && !changed && !lastChanged)
            {
                quiet++;
                if (lastBytes != 0) noisy.Add($"frame {s.D.Frame}: {lastBytes} B");
            }
            lastChanged = changed;
            last = now;
            return !s.Run.gameIsOn;
        }, 1000, bytes => lastBytes = bytes);
        Assert.True(quiet > 200, $"only {quiet} quiet frames");
        Assert.Empty(noisy);
    }
}

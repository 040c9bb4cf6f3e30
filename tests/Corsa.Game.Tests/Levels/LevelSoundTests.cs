using Corsa.Game.Assets;
using Corsa.Engine.Hosting;
using Corsa.Game.Run;
using Corsa.Game.Scenes;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Levels;

/// <summary>The synthesised sounds, and what a run plays of them.</summary>
[Collection("Game")]
public sealed class LevelSoundTests
{
    static float Peak(AudioClip clip)
    {
        float peak = 0f;
        foreach (var v in clip.samples)
        {
            Assert.False(float.IsNaN(v), clip.name);
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        return peak;
    }

    static float Rms(AudioClip clip, float scale = 1f)
    {
        double sum = 0;
        foreach (var v in clip.samples) sum += v * scale * (v * scale);
        return (float)Math.Sqrt(sum / clip.samples.Length);
    }

    static void AssertEffect(AudioClip clip, float minSeconds, float maxSeconds)
    {
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        Assert.InRange(Peak(clip), 0.2f, 1f);
        // Starts and ends at rest: no pop when it begins or stops.
        Assert.True(MathF.Abs(clip.samples[0]) < 0.01f && MathF.Abs(clip.samples[^1]) < 0.01f, $"{clip.name} starts and ends at zero");
    }

    public static TheoryData<string, float, float> Effects => new()
    {
        { "score", 0.05f, 0.5f }, { "coin", 0.1f, 0.8f }, { "error", 0.2f, 1.5f }, { "applause", 1f, 4f },
        { "click", 0.02f, 0.2f }, { "tick", 0.01f, 0.1f }, { "pickup", 0.1f, 1f }, { "shieldUp", 0.2f, 1.5f }, { "fire", 0.2f, 1.5f },
        { "shrink", 0.1f, 1f }, { "grow", 0.1f, 1f }, { "powerdown", 0.2f, 1.5f }, { "explosion", 0.3f, 2f },
        { "shot", 0.02f, 0.3f }, { "cannon", 0.1f, 1f }, { "speedup", 0.1f, 1f }, { "best", 0.3f, 2f },
    };

    static AudioClip Effect(string name) => name switch
    {
        "score" => Sounds.Score, "coin" => Sounds.Coin, "error" => Sounds.Error, "applause" => Sounds.Applause,
        "click" => Sounds.Click, "tick" => Sounds.Tick, "pickup" => Sounds.Pickup, "shieldUp" => Sounds.ShieldUp, "fire" => Sounds.Fire,
        "shrink" => Sounds.Shrink, "grow" => Sounds.Grow, "powerdown" => Sounds.PowerDown, "explosion" => Sounds.Explosion,
        "shot" => Sounds.Shot, "cannon" => Sounds.Cannon, "speedup" => Sounds.SpeedUp, "best" => Sounds.Best,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectIsMadeInCodeAndStartsAndEndsQuietly(string name, float minSeconds, float maxSeconds)
    {
        var clip = Effect(name);
        Assert.Equal(name, clip.name);
        AssertEffect(clip, minSeconds, maxSeconds);
    }

    [Fact]
    public void SevenTunesLoopWithoutASeamAndSitUnderTheEffectsTheRunPlays()
    {
        var tunes = new List<AudioClip>();
        for (int level = 1; level <= 6; level++) tunes.Add(Sounds.MusicFor(level));
        tunes.Add(Sounds.MenuMusic);
        var lengths = new HashSet<int>();
        foreach (var music in tunes)
        {
            Assert.Equal(1, music.channels);
            Assert.InRange(music.length, 20f, 40f);
            Assert.InRange(Peak(music), 0.1f, Sounds.MusicPeak + 0.005f);
            lengths.Add(music.samples.Length);

            // Seamless: the step from the last sample to the first is like any other step of the tune.
            var s = music.samples;
            double steps = 0;
            for (int i = 1; i < s.Length; i++) steps += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
            float typical = (float)Math.Sqrt(steps / (s.Length - 1));
            Assert.True(MathF.Abs(s[^1] - s[0]) < 4f * typical + 1e-4f, $"{music.name} clicks at the loop");

            // Never silent for long: every quarter second has something playing.
            int quarter = music.frequency / 4;
            for (int q = 0; q + quarter <= s.Length; q += quarter)
            {
                double sum = 0;
                for (int i = q; i < q + quarter; i++) sum += s[i] * s[i];
                Assert.True(Math.Sqrt(sum / quarter) > 0.003, $"{music.name} falls silent at {q / (float)music.frequency:0.00} s");
            }

            // Mixed below the effects: no louder than the gate tick and the coin chime as the run plays them.
            Assert.True(Rms(music) < Rms(Sounds.Score, 0.2f), $"{music.name} under the gate tick");
            Assert.True(Rms(music) < Rms(Sounds.Coin, 0.2f), $"{music.name} under the coin chime");
        }
        Assert.Equal(7, lengths.Count);
        Assert.Same(Sounds.MusicFor(3), Sounds.MusicFor(3));
        Assert.Equal("musicMenu", Sounds.MenuMusic.name);
    }

    /// <summary>A level's tune is made on a worker while frames are drawn (while the screen fades to the level). Its
    /// working buffers, were they garbage, would stay until a full collection, and that stops every thread, the
    /// frame's too: making it leaves nothing on the heap but the samples the clip keeps.</summary>
    [Theory]
    [InlineData(1)] // with an arpeggio
    [InlineData(5)] // without one
    public void MakingALevelsTuneLeavesNoGarbageButTheSamplesItKeeps(int level)
    {
        _ = Sounds.Tick; // the synthesiser's tables, made once for every sound
        bool heard = Sounds.Heard;
        try
        {
            // Lets go of the samples of every tune made so far.
            Sounds.Heard = false;
            var tune = Sounds.MusicFor(level);
            Assert.False(tune.isMade);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(tune.sampleCount, tune.pcm.Length);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            long kept = tune.sampleCount * sizeof(short);
            Assert.InRange(allocated, kept, kept + 64 * 1024);
        }
        finally { Sounds.Heard = heard; }
    }

    static int ZeroCrossings(AudioClip clip)
    {
        int n = 0;
        for (int i = 1; i < clip.samples.Length; i++) if (clip.samples[i - 1] < 0f != clip.samples[i] < 0f) n++;
        return n;
    }

    [Fact]
    public void QuickCoinsRingUpTheChimeAndAPauseStartsItLowAgain()
    {
        for (int step = 1; step < Sounds.CoinSteps; step++)
            Assert.True(ZeroCrossings(Sounds.CoinChime(step)) > ZeroCrossings(Sounds.CoinChime(step - 1)), $"chime {step} is higher than {step - 1}");

        // Before the run the ball stands still, so only the coins put on it reach it.
        using var s = new LevelSession(1);
        var audio = s.D.Platform.Audio;
        audio.Clear();
        var heard = new List<AudioClip>();
        void Coin(string tag = "Coin")
        {
            var go = s.Scene.Create(tag);
            go.tag = tag;
            go.transform.position = s.Position;
            go.AddComponent<BoxCollider>().isTrigger = true;
            s.D.Step();
            heard.Add(s.Run.coinAudio!);
        }

        for (int i = 0; i < Sounds.CoinSteps + 2; i++) Coin(i == 3 ? "CoinX" : "Coin");
        for (int i = 0; i < heard.Count; i++) Assert.Same(Sounds.CoinChime(Math.Min(i, Sounds.CoinSteps - 1)), heard[i]);

        s.D.Step(50); // a second without coins
        Coin();
        Assert.Same(Sounds.Coin, heard[^1]);
        Assert.Equal(heard.Count, audio.OneShots("coin", 0.2f));
    }

    [Fact]
    public void ARunPlaysItsMusicInALoopAndTheGateCoinCrashAndButtonSounds()
    {
        // A tune made already is let go of by a game with no sound device, which plays it all the same.
        var tune = Sounds.MusicFor(4);
        _ = tune.pcm;
        using var s = new LevelSession(4);
        Assert.False(tune.isMade);
        var audio = s.D.Platform.Audio;
        var pilot = new Pilot(s) { SeekCoins = true, CrashAt = 5 };
        s.Play();
        Assert.Equal(1, audio.OneShots("click"));
        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "music4" && e.Loop);
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 4000));
        Assert.Equal(5, audio.OneShots("score", 0.2f));
        Assert.True(audio.OneShots("coin", 0.2f) >= 1);
        Assert.Equal(1, audio.OneShots("error", 1f));
        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "music4");
        Assert.Same(tune, Sounds.MusicFor(4));
        Assert.False(tune.isMade);

        // Steering touches are no button presses; the dimmed video button is pressed in vain, silently.
        Assert.Equal(1, audio.OneShots("click"));
        var video = s.Run.adButton!;
        Assert.False(video.GetComponent<Button>()!.IsInteractable());
        s.D.Tap(video);
        s.D.Step();
        Assert.Equal(1, audio.OneShots("click"));
    }

    [Fact]
    public void TheMenuPlaysItsOwnTuneInALoopAndItsButtonsClick()
    {
        GameStatics.Reset();
        using var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: 0.02f);
        GameScenes.RegisterAll(d.Host.Scenes);
        d.Host.Start(Menu.Name);
        d.Step(60);
        var audio = d.Platform.Audio;
        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "musicMenu" && e.Loop);
        // Without being made: nothing here can hear it.
        Assert.False(Sounds.MenuMusic.isMade);
        d.Click("Levels");
        Assert.Equal(1, audio.OneShots("click"));
        // Leaving the menu ends its tune; the level starts its own with the run.
        d.Host.Scenes.LoadScene("Level2");
        d.Step(3);
        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Release && e.Clip == "musicMenu");
    }

    [Fact]
    public void AGameThatIsHeardKeepsTheTuneOfTheSceneOnScreen()
    {
        GameStatics.Reset();
        using var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: 0.02f);
        d.Platform.Audio.Available = true;
        try
        {
            GameScenes.RegisterAll(d.Host.Scenes);
            d.Host.Start(Menu.Name);
            d.Step(3);
            var menu = Sounds.MenuMusic;
            Assert.True(menu.pcm.Length > 0);

            // A level asks for its tune: the menu's is let go of (the one asked for next is a new clip, not made).
            d.Host.Scenes.LoadScene("Level2");
            d.Step(3);
            var level = Sounds.MusicFor(2);
            Assert.True(level.pcm.Length > 0);
            Assert.NotSame(menu, Sounds.MenuMusic);
            Assert.False(Sounds.MenuMusic.isMade);

            // Fading back to the menu lets go of the level's tune, and the menu's plays.
            d.Click("Menu");
            Assert.True(d.StepUntil(() => d.Host.Scenes.activeSceneName == Menu.Name, 70));
            d.Step(3);
            Assert.Contains(d.Platform.Audio.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "musicMenu");
            Assert.True(Sounds.MenuMusic.pcm.Length > 0);
            Assert.NotSame(level, Sounds.MusicFor(2));
        }
        finally
        {
            Sounds.Heard = false;
        }
    }
}

/*
 * Checks the playback rules of AudioSource against a recording output: which events reach it, and
 * how long a clip counts as playing. Level builds a host whose scene holds one object with a
 * source and a Player component; Do queues an action and steps one frame, so the action runs
 * inside that frame's Update. Clips run on game time at 0.02 s a frame, so the 1 s Music clip
 * lasts about 50 frames, and the tests keep a few frames clear of that edge. The last tests use no
 * host and look at the clips' lengths and samples.
 */
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Shared by the tests of this class, like Coin, so no test may leave it changed.
    /// </summary>
    static readonly AudioClip Music = AudioClip.Create("music", 1f, t => MathF.Sin(t * 440f * MathF.Tau) * 0.5f);
    static readonly AudioClip Coin = AudioClip.Create("coin", new float[4410]);

    /// <summary>Plays sounds when a test says so, from inside the frame like the game's components.</summary>
    sealed class Player : Behaviour
    {
        public AudioSource source = null!;
        public readonly Queue<Action<AudioSource>> todo = new();
        /// <summary>
        /// Drains the whole queue in one frame. Each action is taken off before it runs, so it runs
        /// once even if it throws or destroys this object.
        /// </summary>
        protected internal override void Update() { while (todo.TryDequeue(out var a)) a(source); }
    }

    static (HeadlessDriver d, Player p) Level(bool loop = false, bool playOnAwake = false, AudioClip? clip = null)
    {
        var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: 0.02f);
        d.Host.Scenes.Register("Level", s =>
        {
            var go = s.Create("Player");
            var src = go.AddComponent<AudioSource>();
            // Without a clip of its own a test gets the 1 s Music, which the frame counts in the
            // timing tests rely on.
            src.clip = clip ?? Music;
            src.loop = loop;
            src.playOnAwake = playOnAwake;
            go.AddComponent<Player>().source = src;
        });
        d.Host.Start("Level");
        return (d, d.Scene.Find("Player")!.GetComponent<Player>()!);
    }

    static void Do(HeadlessDriver d, Player p, Action<AudioSource> a)
    {
        // The order matters: the action must be waiting before the frame runs. The step also uses
        // up 0.02 s, so a clip started here may be a frame ahead of the steps that follow.
        p.todo.Enqueue(a);
        d.Step();
    }

    [Fact]
    public void AOneShotIsRecordedWithItsSourceClipAndVolume()
    {
        var (d, p) = Level();
        using var _ = d;
        Do(d, p, s => s.PlayOneShot(Coin, 0.2f));
        // A null clip must be harmless: it neither throws nor adds to the coin's count below.
        Do(d, p, s => s.PlayOneShot(null, 0.2f));
        Do(d, p, s => s.PlayOneShot(Coin, 2f));

        var audio = d.Platform.Audio;
        Assert.Equal(1, audio.OneShots("coin", 0.2f));
        // A volume above 1 reaches the output as given, not cut to 1.
        Assert.Equal(1, audio.OneShots("coin", 2f));
        Assert.Equal(2, audio.OneShots("coin"));
        Assert.All(audio.Events, e => Assert.Equal("Player", e.Source));
        // A one-shot is not the source's clip.
        Assert.False(p.source.isPlaying);
    }

    /// <summary>
    /// At 50 frames a second, 45 frames are 0.9 s and 55 are 1.1 s, one on each side of the clip's
    /// 1 s end. 500 frames take a looped clip through about ten passes.
    /// </summary>
    [Theory]
    [InlineData(false, 45, true, false)]
    [InlineData(false, 55, false, false)]
    [InlineData(true, 55, true, false)]
    [InlineData(true, 500, true, false)]
    [InlineData(false, 45, true, true)]
    [InlineData(false, 55, false, true)]
    [InlineData(true, 500, true, true)]
    public void AClipPlaysForItsLengthOfGameTimeUnlessLooped(bool loop, int frames, bool playingAfter, bool fromRecipe)
    {
        // A recipe's clip times itself by the length it was given; with no sound device nothing reads its samples.
        var recipe = new AudioClip("music", 44100, () => throw new InvalidOperationException("made"));
        var (d, p) = Level(loop, clip: fromRecipe ? recipe : null);
        using var _ = d;
        Do(d, p, s => s.Play());
        Assert.True(p.source.isPlaying);
        d.Step(frames);
        Assert.Equal(playingAfter, p.source.isPlaying);
        // A single event means that neither the end of a clip nor a new pass of a loop is
        // reported; the output hears only of the start.
        var start = Assert.Single(d.Platform.Audio.Events);
        Assert.Equal(new AudioEvent(AudioEventKind.Start, "Player", "music", 1f, loop), start);
        // The recipe throws when run, so timing that touched the samples would already have failed
        // the test.
        Assert.False(recipe.isMade);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseGoesOnFromIt()
    {
        var (d, p) = Level();
        using var _ = d;
        Do(d, p, s => s.Play());
        d.Step(24);                       // about half a second in
        Do(d, p, s => s.Pause());
        d.Step(200);                      // far past the clip's length, paused
        Assert.False(p.source.isPlaying);
        // The 4 s spent paused do not count, so the place is still near 25 × 0.02 = 0.5 s.
        Assert.InRange(p.source.time, 0.45f, 0.55f);
        Do(d, p, s => s.UnPause());
        Assert.True(p.source.isPlaying);
        // About 0.9 s of the clip has been played after these frames, and ten more pass its end at
        // 1 s.
        d.Step(20);
        Assert.True(p.source.isPlaying);
        d.Step(10);
        Assert.False(p.source.isPlaying);
        // The clip ended by itself, so no Stop follows the Resume.
        Assert.Equal(new[] { AudioEventKind.Start, AudioEventKind.Pause, AudioEventKind.Resume }, d.Platform.Audio.Events.Select(e => e.Kind));
    }

    [Fact]
    public void StopEndsTheClipAndPlayStartsItAfresh()
    {
        var (d, p) = Level(loop: true);
        using var _ = d;
        Do(d, p, s => s.Play());
        d.Step(10);
        Do(d, p, s => s.Stop());
        Assert.False(p.source.isPlaying);
        Do(d, p, s => s.UnPause());       // nothing to resume after a stop
        Assert.False(p.source.isPlaying);
        Do(d, p, s => s.Stop());          // stopping twice tells the device once
        Do(d, p, s => s.Play());
        Assert.True(p.source.isPlaying);
        // The first run had reached about 0.2 s, so a time this small shows that Play went back to
        // the beginning.
        Assert.True(p.source.time < 0.05f);
        // One Stop for two calls, and no Resume from the UnPause in between.
        Assert.Equal(new[] { AudioEventKind.Start, AudioEventKind.Stop, AudioEventKind.Start }, d.Platform.Audio.Events.Select(e => e.Kind));
    }

    [Fact]
    public void EndingTheLoopLetsTheCurrentPassFinish()
    {
        var (d, p) = Level(loop: true);
        using var _ = d;
        Do(d, p, s => s.Play());
        d.Step(70);                       // 1.4 s: in the second pass
        Do(d, p, s => s.loop = false);
        // This leads to about 1.9 s, still inside the second pass, which ends at 2 s; the next ten
        // frames cross that end.
        d.Step(25);
        Assert.True(p.source.isPlaying);
        d.Step(10);
        Assert.False(p.source.isPlaying);
        // The output is told as well, since a voice it loops by itself would otherwise go on.
        Assert.Contains(d.Platform.Audio.Events, e => e.Kind == AudioEventKind.Loop && !e.Loop);
    }

    [Fact]
    public void VolumeChangesReachThePlayingVoice()
    {
        var (d, p) = Level(loop: true);
        using var _ = d;
        Do(d, p, s => s.volume = 0.3f);   // not playing: nothing to tell
        Do(d, p, s => s.Play());
        Do(d, p, s => s.volume = 0.5f);
        // The first change is not an event of its own: its 0.3 arrives with the Start. Only the
        // change made during play is reported separately.
        Assert.Equal(new[] { (AudioEventKind.Start, 0.3f), (AudioEventKind.Volume, 0.5f) },
            d.Platform.Audio.Events.Select(e => (e.Kind, e.Volume)));
    }

    [Fact]
    public void ADestroyedSourceStopsAndReleasesItsSounds()
    {
        var (d, p) = Level(loop: true);
        using var _ = d;
        Do(d, p, s => s.Play());
        // The source is kept in a local so that it can still be asked after its object is
        // destroyed.
        var src = p.source;
        // Destroyed from inside Update, as game code would do it; the checks wait until that frame
        // has finished.
        Do(d, p, s => s.Destroy(s.gameObject));
        Assert.False(src.isPlaying);
        // Release has to be the last event: nothing may be sent for a source after its sounds are
        // let go.
        Assert.Equal(AudioEventKind.Release, d.Platform.Audio.Events[^1].Kind);
        Assert.Equal("Player", d.Platform.Audio.Events[^1].Source);
    }

    [Fact]
    public void LeavingTheSceneReleasesItsSources()
    {
        var (d, p) = Level(loop: true);
        using var _ = d;
        Do(d, p, s => s.Play());
        var src = p.source;
        // The same scene is loaded again, so the old source and its replacement share a name. The
        // one kept in src must be released, while the new one must not inherit its playing state.
        d.Host.Scenes.LoadScene("Level");
        d.Step();
        Assert.False(src.isPlaying);
        Assert.Equal(1, d.Platform.Audio.Count(AudioEventKind.Release, "music"));
        Assert.False(d.Scene.Find("Player")!.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void PlayOnAwakePlaysWhenTheObjectWakesAndCopiesStartSilent()
    {
        var (d, p) = Level(loop: true, playOnAwake: true);
        using var _ = d;
        // No action was queued and the test has not stepped a frame, so waking alone started the
        // clip.
        Assert.True(p.source.isPlaying);
        var template = new GameObject("Pickup");
        var pickupSource = template.AddComponent<AudioSource>();
        pickupSource.clip = Coin;
        pickupSource.Play();              // a template has no host: it plays nothing
        Assert.False(pickupSource.isPlaying);
        var copy = d.Scene.Instantiate(p.gameObject);
        var copied = copy.GetComponent<AudioSource>()!;
        Assert.True(copied.isPlaying);    // woken, so it plays on awake like the original
        var quiet = new GameObject("Quiet");
        var q = quiet.AddComponent<AudioSource>();
        q.clip = Music;
        d.Scene.Add(quiet);
        // It has a clip and is in the scene, but playOnAwake was not set, and the default leaves
        // it silent.
        Assert.False(q.isPlaying);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AHostWithoutSoundDeviceSaysSoOnce(bool available, int lines)
    {
        // The platform is built by hand here because the test chooses whether its output reports a
        // sound device.
        var platform = new HeadlessPlatform(frameTime: 0.02f, audio: new RecordingAudioOutput(available));
        using var host = new GameHost(platform, new HostOptions { LogToConsole = false, BackgroundSave = false });
        host.Scenes.Register("Level", s =>
        {
            var src = s.Create("Player").AddComponent<AudioSource>();
            src.clip = Music;
            src.playOnAwake = true;
        });
        host.Start("Level");
        // Five sounds and then a reload of the scene give the host several occasions to repeat the
        // message; the count must still be one without a device and zero with one.
        for (int i = 0; i < 5; i++)
        {
            host.ActiveScene!.Find("Player")!.GetComponent<AudioSource>()!.PlayOneShot(Coin, 0.2f);
            host.RunFrame();
        }
        host.Scenes.LoadScene("Level");
        host.RunFrame();
        Assert.Equal(lines, host.Log.Count("No sound device: the game runs silent"));
        // Silent or not, the engine routes every sound to the output.
        Assert.Equal(5, platform.Audio.OneShots("coin", 0.2f));
    }

    [Fact]
    public void ClipsFromSamplesKnowTheirLength()
    {
        // One second gives 44100 samples, the rate used when none is given, so Coin's 4410 samples
        // last 0.1 s.
        Assert.Equal(44100, Music.sampleCount);
        Assert.Equal(1f, Music.length, 1e-6f);
        Assert.Equal(0.1f, Coin.length, 1e-6f);
        // The array holds both channels: 44100 values over 2 channels are 22050 samples each,
        // which is 1 s at 22050 Hz.
        var stereo = new AudioClip("stereo", new float[22050 * 2], channels: 2, frequency: 22050);
        Assert.Equal(1f, stereo.length, 1e-6f);
    }

    [Fact]
    public async Task AClipFromARecipeKnowsItsLengthAtOnceAndIsMadeOnceWhenFirstRead()
    {
        int made = 0;
        // Holds the recipe open, so that the other readers can arrive while the samples are still
        // being made.
        var gate = new ManualResetEventSlim();
        var tune = new AudioClip("tune", 22050, () =>
        {
            // Counted atomically, because recipes run on several threads at once are the very
            // failure this has to catch.
            Interlocked.Increment(ref made);
            gate.Wait();
            // The declared 22050 is per channel, so two channels need 44100 values.
            var s = new float[44100];
            for (int i = 0; i < s.Length; i++) s[i] = i % 2 == 0 ? 0.5f : -0.5f;
            return s;
        }, channels: 2, frequency: 22050);
        Assert.Equal(1f, tune.length, 1e-6f);
        Assert.Equal(22050, tune.sampleCount);
        Assert.False(tune.isMade);

        // Four readers at once: one makes the samples, the others wait for them.
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => tune.pcm)).ToArray();
        // Gives the readers time to reach the clip. A late one would find the samples ready, so
        // the result does not depend on this wait, only how hard the test tries.
        Thread.Sleep(50);
        gate.Set();
        var read = await Task.WhenAll(readers);
        Assert.Equal(1, made);
        // The same array, not equal copies, so readers must not write to it.
        Assert.All(read, r => Assert.Same(read[0], r));
        // The recipe's 0.5 comes out as 16384, half of 32768, and its -0.5 as the negative.
        Assert.Equal(16384, tune.pcm[0]);
        Assert.Equal(-16384, tune.pcm[1]);

        // Let go of, it is made again when read again, the same.
        tune.Unload();
        Assert.False(tune.isMade);
        // Reading through samples makes them anew. The gate is still set, so the recipe does not
        // block this time, and the values are compared with the first array's.
        Assert.Equal(read[0], tune.samples.Pcm.ToArray());
        Assert.Equal(2, made);

        // A clip of samples keeps them.
        Music.Unload();
        // It has no recipe to make the samples again, so unloading must leave them in place.
        Assert.True(Music.isMade);
    }

    [Fact]
    public void ARecipeThatMakesAnotherLengthThanItsClipSaysFailsWhenRead()
    {
        // Declares 100 samples but makes 99. Building the clip succeeds, because the recipe has
        // not run yet; the mismatch can only show on the first read.
        var clip = new AudioClip("short", 100, () => new float[99]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.pcm);
        Assert.Contains("'short'", e.Message);
        // A failed read must not leave the clip counted as made, or a later reader would take the
        // wrong samples for good ones.
        Assert.False(clip.isMade);
    }
}

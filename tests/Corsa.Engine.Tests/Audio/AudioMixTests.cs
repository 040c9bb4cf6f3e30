/*
 * Checks that the host's mix scales music and effects separately, keeps both volumes between 0 and
 * 100 across restarts, and pauses the music during a video. Scene builds a headless host with one
 * looping source named Player, and the tests read the events its recording output collects, taking
 * the last of a kind as the current state.
 */
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Audio;

public class AudioMixTests
{
    /// <summary>
    /// Marked as music, so it follows musicVolume; Blip is not marked and follows effectsVolume,
    /// even when played through the same source.
    /// </summary>
    static readonly AudioClip Song = new("song", new float[44100]) { isMusic = true };
    static readonly AudioClip Blip = AudioClip.Create("blip", new float[441]);

    static (HeadlessDriver d, AudioSource src, RecordingAudioOutput audio) Scene(string? dataDir = null)
    {
        var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true, DataDir = dataDir }, frameTime: 0.02f);
        d.Host.Scenes.Register("S", s =>
        {
            var src = s.Create("Player").AddComponent<AudioSource>();
            src.clip = Song;
            src.loop = true;
            src.volume = 0.5f;
        });
        d.Host.Start("S");
        return (d, d.Scene.Find("Player")!.GetComponent<AudioSource>()!, d.Platform.Audio);
    }

    static AudioEvent Last(RecordingAudioOutput a, AudioEventKind kind) => a.Events.Last(e => e.Kind == kind);

    [Fact]
    public void MusicAndEffectsEachObeyTheirOwnVolumeHeardAtOnce()
    {
        var (d, src, audio) = Scene();
        // Deconstruction cannot declare a using variable, so this second name is what disposes the
        // driver when the test ends.
        using var _ = d;
        d.Host.Mix.musicVolume = 40;
        src.Play();
        // The source's own 0.5 times 40 percent.
        Assert.Equal(0.2f, Last(audio, AudioEventKind.Start).Volume, 4);
        // A change reaches the music that plays, not only the next one.
        d.Host.Mix.musicVolume = 80;
        Assert.Equal(0.4f, Last(audio, AudioEventKind.Volume).Volume, 4);
        src.volume = 1f;
        Assert.Equal(0.8f, Last(audio, AudioEventKind.Volume).Volume, 4);

        d.Host.Mix.effectsVolume = 25;
        src.PlayOneShot(Blip, 0.2f);
        // 0.2 × 25 percent. The source is at full volume by now.
        Assert.Equal(0.05f, Last(audio, AudioEventKind.OneShot).Volume, 4);
        // The effects volume leaves the music alone.
        Assert.Equal(0.8f, Last(audio, AudioEventKind.Volume).Volume, 4);
    }

    [Theory]
    [InlineData(-20, 0)]
    [InlineData(250, 100)]
    [InlineData(55, 55)]
    public void VolumesAreKeptInRangeAndSurviveARestart(int stored, int expected)
    {
        var dir = Directory.CreateTempSubdirectory("corsa-mix-").FullName;
        try
        {
            var (d, _, _) = Scene(dir);
            // Written straight to the preferences, past the property, so the next host has to
            // bring a bad stored value into range when it reads it.
            d.Host.Preferences.SetInt(AudioMix.MusicKey, stored);
            d.Dispose();
            var (again, _, _) = Scene(dir);
            using (again)
            {
                Assert.Equal(expected, again.Host.Mix.musicVolume);
                // This time the value goes in through the property, which has to limit it at once;
                // the third host then shows that it was stored.
                again.Host.Mix.effectsVolume = stored;
                Assert.Equal(expected, again.Host.Mix.effectsVolume);
            }
            var (third, _, _) = Scene(dir);
            using (third) Assert.Equal(expected, third.Host.Mix.effectsVolume);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void AVideoPausesTheMusicThatPlaysAndItGoesOnAfterwards()
    {
        var (d, src, audio) = Scene();
        using var _ = d;
        src.Play();
        d.Step(10);
        d.Host.Ads.Show("rewardedVideo");
        d.Step();
        // Pausing is the mix's doing here, as the test never calls Pause on the source.
        Assert.False(src.isPlaying);
        Assert.Equal(AudioEventKind.Pause, audio.Events.Last(e => e.Source == "Player").Kind);
        ((SimulatedAdService)d.Host.Ads).Skip();
        d.Step();
        Assert.True(src.isPlaying);
        Assert.Equal(AudioEventKind.Resume, audio.Events.Last(e => e.Source == "Player").Kind);
    }
}

using Corsa.Engine;
using Corsa.Game.Assets;

namespace Corsa.Game.Tests.Levels;

/// <summary>The synthesised sounds, and what a run plays of them.</summary>
[Collection("Game")]
public sealed class LevelSoundTests
{
    static void AssertSound(AudioClip clip, float minSeconds, float maxSeconds)
    {
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        float peak = 0f;
        foreach (var v in clip.samples)
        {
            Assert.False(float.IsNaN(v), clip.name);
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.2f, 1f);
    }

    [Fact]
    public void Effects_and_six_seamless_music_loops_are_made_in_code()
    {
        AssertSound(Sounds.Score, 0.05f, 0.5f);
        AssertSound(Sounds.Coin, 0.1f, 0.8f);
        AssertSound(Sounds.Error, 0.2f, 1.5f);
        AssertSound(Sounds.Applause, 1f, 4f);
        var lengths = new HashSet<int>();
        for (int level = 1; level <= 6; level++)
        {
            var music = Sounds.MusicFor(level);
            AssertSound(music, 8f, 16f);
            lengths.Add(music.samples.Length);
            // Seamless: the end runs into the start without a jump.
            Assert.True(MathF.Abs(music.samples[^1] - music.samples[0]) < 0.05f, $"music {level} clicks at the loop");
        }
        Assert.Equal(6, lengths.Count);
        Assert.Same(Sounds.MusicFor(3), Sounds.MusicFor(3));
    }

    [Fact]
    public void A_run_plays_its_music_in_a_loop_and_the_gate_coin_and_crash_sounds()
    {
        using var s = new LevelSession(4);
        var audio = s.D.Platform.Audio;
        var pilot = new Pilot(s) { SeekCoins = true, CrashAt = 5 };
        s.Play();
        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "music4" && e.Loop);
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 4000));
        Assert.Equal(5, audio.OneShots("score", 0.2f));
        Assert.True(audio.OneShots("coin", 0.2f) >= 1);
        Assert.Equal(1, audio.OneShots("error", 1f));
        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "music4");
    }
}

using Corsa.Engine;

namespace Corsa.Game.Assets;

/// <summary>
/// Every sound the levels play, synthesised on first use and kept for the life of the process
/// (a scene reload reuses the same clips). The effects are made at full scale because the game plays the
/// gate and coin sounds at a fifth of the volume; the music is made quiet so that they still cut through it.
/// </summary>
public static class Sounds
{
    static readonly Lazy<AudioClip> score = new(() => new AudioClip("score", MakeScoreBlip()));
    static readonly Lazy<AudioClip> coin = new(() => new AudioClip("coin", MakeCoinChime()));
    static readonly Lazy<AudioClip> error = new(() => new AudioClip("error", MakeCrash()));
    static readonly Lazy<AudioClip> applause = new(() => new AudioClip("applause", MakeApplause()));
    static readonly Lazy<AudioClip>[] music = MakeMusic();

    /// <summary>Passing a score gate: a short rising blip.</summary>
    public static AudioClip Score => score.Value;
    /// <summary>Picking up a coin: a two-note chime.</summary>
    public static AudioClip Coin => coin.Value;
    /// <summary>Hitting an obstacle: a thud with a falling buzz.</summary>
    public static AudioClip Error => error.Value;
    /// <summary>Winning a level: a crowd clapping.</summary>
    public static AudioClip Applause => applause.Value;

    /// <summary>The run music of level 1..6, a seamless loop.</summary>
    public static AudioClip MusicFor(int level) => music[Math.Clamp(level, 1, music.Length) - 1].Value;

    static Lazy<AudioClip>[] MakeMusic()
    {
        var r = new Lazy<AudioClip>[Music.Songs.Length];
        for (int i = 0; i < r.Length; i++)
        {
            var song = Music.Songs[i];
            int level = i + 1;
            r[i] = new Lazy<AudioClip>(() => new AudioClip($"music{level}", Music.Render(song)));
        }
        return r;
    }

    static float[] MakeScoreBlip()
    {
        var s = new Synth(0.14f);
        s.Tone(0f, 0.14f, 880f, 0.6f, Synth.Wave.Square, decay: 0.05f, glideTo: 1480f);
        s.Tone(0f, 0.14f, 1760f, 0.15f, Synth.Wave.Sine, decay: 0.04f, glideTo: 2960f);
        return s.Normalized(1f);
    }

    static float[] MakeCoinChime()
    {
        var s = new Synth(0.42f);
        s.Tone(0f, 0.09f, Synth.MidiToHz(83), 0.5f, Synth.Wave.Square, decay: 0.06f);      // B5
        s.Tone(0.075f, 0.34f, Synth.MidiToHz(88), 0.55f, Synth.Wave.Square, decay: 0.12f); // E6
        s.Tone(0.075f, 0.34f, Synth.MidiToHz(100), 0.12f, Synth.Wave.Sine, decay: 0.08f);  // sparkle
        return s.Normalized(1f);
    }

    static float[] MakeCrash()
    {
        var s = new Synth(0.7f, 0xC0FFEEu);
        s.Kick(0f, 1f, fromHz: 110f, toHz: 38f, length: 0.4f);
        s.NoiseBurst(0f, 0.45f, 0.8f, 0.12f, bright: 0.15f);
        s.NoiseBurst(0f, 0.12f, 0.35f, 0.03f, bright: 0.9f);
        s.Tone(0.02f, 0.6f, 330f, 0.35f, Synth.Wave.Saw, decay: 0.3f, glideTo: 70f);
        return s.Normalized(0.9f);
    }

    static float[] MakeApplause()
    {
        const float seconds = 2.6f;
        var s = new Synth(seconds, 0xA11CEu);
        // Many hands: short bright noise claps whose density swells and fades.
        var rng = new Random(12345);
        for (float t = 0f; t < seconds - 0.05f;)
        {
            float swell = MathF.Sin(MathF.PI * t / seconds);
            s.NoiseBurst(t, 0.03f + (float)rng.NextDouble() * 0.02f, 0.25f + 0.35f * (float)rng.NextDouble() * swell,
                0.008f + (float)rng.NextDouble() * 0.006f, bright: 0.6f + 0.3f * (float)rng.NextDouble());
            t += 0.004f + (float)rng.NextDouble() * 0.02f / (0.3f + swell);
        }
        // A soft bed of noise under the claps.
        s.NoiseBurst(0f, seconds, 0.05f, 1.6f, bright: 0.3f);
        float[] b = s.buffer;
        int fade = (int)(0.5f * Synth.Rate);
        for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (float)fade;
        return s.Normalized(0.9f);
    }
}

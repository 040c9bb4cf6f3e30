namespace Corsa.Engine.Audio;

/// <summary>Sound samples made in code: floats in -1..1, interleaved when there is more than one channel.</summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    public string name;
    public float[] samples;
    public int channels;
    public int frequency;
    /// <summary>Music, heard at the music volume; every other clip is an effect (<see cref="AudioMix"/>).</summary>
    public bool isMusic;

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = DefaultFrequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name; this.samples = samples; this.channels = channels; this.frequency = frequency;
    }

    /// <summary>A mono clip from samples at <paramref name="frequency"/> (44100 Hz unless told).</summary>
    public static AudioClip Create(string name, float[] samples, int frequency = DefaultFrequency) => new(name, samples, 1, frequency);

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t).</summary>
    public static AudioClip Create(string name, float seconds, Func<float, float> wave, int frequency = DefaultFrequency)
    {
        var n = (int)MathF.Round(Math.Max(0f, seconds) * frequency);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = wave(i / (float)frequency);
        return new AudioClip(name, s, 1, frequency);
    }

    /// <summary>Sample frames (one per channel group).</summary>
    public int sampleCount => samples.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => samples.Length / (float)(channels * frequency);

    public override string ToString() => name;
}

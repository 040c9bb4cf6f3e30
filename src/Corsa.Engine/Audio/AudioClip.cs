namespace Corsa.Engine.Audio;

/// <summary>Sound samples made in code, kept as 16-bit PCM (what the sound device is fed; half the memory of
/// floats), interleaved when there is more than one channel. They are read as floats in -1..1.</summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    public string name;
    /// <summary>The samples as stored: 16-bit, full scale 32767.</summary>
    public readonly short[] pcm;
    public int channels;
    public int frequency;
    /// <summary>Music, heard at the music volume; every other clip is an effect (<see cref="AudioMix"/>).</summary>
    public bool isMusic;

    /// <summary>A clip of <paramref name="samples"/> in -1..1 (outside it they are clipped; they are rounded to 16 bits).</summary>
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = DefaultFrequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name; this.channels = channels; this.frequency = frequency;
        pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ClipSamples.ToPcm(samples[i]);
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

    /// <summary>The samples as floats in -1..1.</summary>
    public ClipSamples samples => new(pcm);

    /// <summary>Sample frames (one per channel group).</summary>
    public int sampleCount => pcm.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => pcm.Length / (float)(channels * frequency);

    public override string ToString() => name;
}

/// <summary>A clip's 16-bit samples read as floats in -1..1 (a view: nothing is copied).</summary>
public readonly struct ClipSamples(short[] pcm)
{
    const float Scale = 1f / 32767f;

    /// <summary>A float sample as 16-bit PCM: clipped to -1..1 and rounded (NaN is silence).</summary>
    public static short ToPcm(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);

    public int Length => pcm.Length;

    public float this[int index] => pcm[index] * Scale;

    /// <summary>The stored samples.</summary>
    public ReadOnlySpan<short> Pcm => pcm;

    /// <summary>A float copy.</summary>
    public float[] ToArray()
    {
        var r = new float[pcm.Length];
        for (int i = 0; i < r.Length; i++) r[i] = pcm[i] * Scale;
        return r;
    }

    public Enumerator GetEnumerator() => new(pcm);

    public struct Enumerator(short[] pcm)
    {
        int index = -1;
        public readonly float Current => pcm[index] * Scale;
        public bool MoveNext() => ++index < pcm.Length;
    }
}

namespace Corsa.Engine.Audio;

/// <summary>Sound samples made in code, kept as 16-bit PCM (what the sound device is fed; half the memory of
/// floats), interleaved when there is more than one channel. They are read as floats in -1..1.
/// <para>
/// A clip can also be made from a recipe whose length is known beforehand (a tune is megabytes of samples and takes
/// a while to make): its samples are made the first time they are read, by whichever thread reads them first (the
/// others wait for them), and a game that plays nothing never makes them. Its length and name are there from the
/// start, so everything that times itself by the clip runs the same either way.
/// </para></summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    public string name;
    public int channels;
    public int frequency;
    /// <summary>Music, heard at the music volume; every other clip is an effect (<see cref="AudioMix"/>).</summary>
    public bool isMusic;

    volatile short[]? made;
    readonly PcmRecipe? recipe;
    readonly int storedSamples;
    readonly object making = new();

    /// <summary>A clip of <paramref name="samples"/> in -1..1 (outside it they are clipped; they are rounded to 16 bits).</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels = 1, int frequency = DefaultFrequency)
    {
        Check(channels, frequency);
        this.name = name; this.channels = channels; this.frequency = frequency;
        var pcm = new short[samples.Length];
        ToPcm(samples, pcm);
        made = pcm;
        storedSamples = pcm.Length;
    }

    /// <summary>A clip of <paramref name="frames"/> sample frames that <paramref name="recipe"/> makes (as floats in
    /// -1..1, interleaved) when they are first read; a recipe that makes another count of samples is an error then.</summary>
    public AudioClip(string name, int frames, Func<float[]> recipe, int channels = 1, int frequency = DefaultFrequency)
        : this(name, frames, Converted(name, recipe), channels, frequency) { }

    /// <summary>Writes a recipe's samples, as 16-bit PCM, straight into the clip's own storage.</summary>
    public delegate void PcmRecipe(Span<short> pcm);

    /// <summary>A clip of <paramref name="frames"/> sample frames that <paramref name="recipe"/> writes into the clip (as
    /// 16-bit PCM, interleaved) when they are first read: nothing is made on the way but the samples kept.</summary>
    public AudioClip(string name, int frames, PcmRecipe recipe, int channels = 1, int frequency = DefaultFrequency)
    {
        Check(channels, frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        this.name = name; this.channels = channels; this.frequency = frequency;
        this.recipe = recipe;
        storedSamples = frames * channels;
    }

    static void Check(int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
    }

    static void ToPcm(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ClipSamples.ToPcm(samples[i]);
    }

    static PcmRecipe Converted(string name, Func<float[]> recipe) => pcm =>
    {
        var samples = recipe();
        if (samples.Length != pcm.Length)
            throw new InvalidOperationException($"clip '{name}': its recipe made {samples.Length} samples, not {pcm.Length}");
        ToPcm(samples, pcm);
    };

    /// <summary>The samples as stored: 16-bit, full scale 32767 (a recipe's clip makes them here, once).</summary>
    public short[] pcm => made ?? Make();

    short[] Make()
    {
        lock (making)
        {
            if (made != null) return made;
            var pcm = new short[storedSamples];
            recipe!(pcm);
            return made = pcm;
        }
    }

    /// <summary>Whether the samples are in memory (always, unless the clip has a recipe that has not run or was let go of).</summary>
    public bool isMade => made != null;

    /// <summary>A recipe's clip lets go of its samples (they are made again if they are read again); any other clip keeps them.</summary>
    public void Unload()
    {
        if (recipe == null) return;
        lock (making) made = null;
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
    public int sampleCount => storedSamples / channels;

    /// <summary>Length in seconds.</summary>
    public float length => storedSamples / (float)(channels * frequency);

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

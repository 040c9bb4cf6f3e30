using System.Runtime.InteropServices;
using Corsa.Engine.Audio;

namespace Corsa.Game.Assets;

/// <summary>
/// The small synthesiser that makes every sound of the game at start-up: band-limited wavetable voices with an
/// envelope and a low-pass filter, a few drums, noise, and an echo. Voices add into one buffer; with
/// <see cref="Wrap"/> set, whatever rings past the end lands at the start, which is how the music loops
/// without a click. Every voice starts and ends at zero, so nothing it writes pops.
/// <para>
/// The buffer lives outside the garbage-collected heap and goes back to the system when the synthesiser is
/// disposed: a tune's working buffers are megabytes, made on a worker while frames are drawn, and left as garbage
/// they would stay until a full collection, which stops every thread (the frame's too) while it runs.
/// </para>
/// </summary>
internal sealed unsafe class Synth : IDisposable
{
    public const int Rate = 44100;
    float* samples;
    /// <summary>Samples in the buffer.</summary>
    public readonly int Length;
    public bool Wrap;
    uint noiseState;

    public Synth(float seconds, uint seed = 0x2545F491u) : this((int)MathF.Ceiling(seconds * Rate), seed) { }

    public Synth(int samples, uint seed = 0x2545F491u)
    {
        Length = Math.Max(1, samples);
        this.samples = (float*)NativeMemory.AllocZeroed((nuint)Length, sizeof(float));
        noiseState = Seed(seed);
    }

    static uint Seed(uint seed) => seed == 0 ? 1u : seed;

    /// <summary>The samples (until the synthesiser is disposed).</summary>
    public Span<float> Buffer => samples != null ? new Span<float>(samples, Length) : throw new ObjectDisposedException(nameof(Synth));

    /// <summary>Silence again, and the noise from <paramref name="seed"/>: as a new synthesiser of the same length.</summary>
    public void Restart(uint seed)
    {
        Buffer.Clear();
        noiseState = Seed(seed);
    }

    /// <summary>The samples as 16-bit PCM (<paramref name="pcm"/> holds as many).</summary>
    public void WriteTo(Span<short> pcm)
    {
        var buf = Buffer;
        if (pcm.Length != buf.Length) throw new ArgumentException($"{pcm.Length} samples for a buffer of {buf.Length}", nameof(pcm));
        for (int i = 0; i < buf.Length; i++) pcm[i] = ClipSamples.ToPcm(buf[i]);
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~Synth() => Free();

    void Free()
    {
        if (samples == null) return;
        NativeMemory.Free(samples);
        samples = null;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>White noise in [-1, 1] from a fixed seed, so every build sounds the same.</summary>
    public float Noise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState & 0xFFFFFF) / 8388607.5f - 1f;
    }

    /// <summary>Where a voice starting at <paramref name="index"/> writes first: folded into the loop, or -1 past the end.</summary>
    int First(int index)
    {
        if (Wrap) { index %= Length; return index < 0 ? index + Length : index; }
        return index < Length ? index : -1;
    }

    /// <summary>The write position after <paramref name="index"/>: round to the start of a loop, or -1 past the end.</summary>
    int Next(int index)
    {
        if (++index < Length) return index;
        return Wrap ? 0 : -1;
    }

    // ---- oscillators ----

    public enum Wave { Sine, Triangle, Square, Saw, Pulse, Organ }

    const int TableBits = 11;
    const int TableSize = 1 << TableBits;
    /// <summary>Highest harmonic of each band; a note uses the richest band whose top harmonic stays under 18 kHz.</summary>
    static readonly int[] BandHarmonics = { 64, 32, 16, 8, 4, 2, 1 };
    static readonly float[][][] tables = BuildTables();

    static float[][][] BuildTables()
    {
        var waves = Enum.GetValues<Wave>();
        var all = new float[waves.Length][][];
        foreach (var w in waves)
        {
            var bands = new float[BandHarmonics.Length][];
            for (int b = 0; b < bands.Length; b++)
            {
                // Bands of a wave with fewer harmonics than the band allows are the same table.
                int limit = Math.Min(BandHarmonics[b], MaxHarmonic(w));
                if (b > 0 && Math.Min(BandHarmonics[b - 1], MaxHarmonic(w)) == limit) { bands[b] = bands[b - 1]; continue; }
                var t = new float[TableSize + 1];
                float peak = 0f;
                for (int h = 1; h <= limit; h++)
                {
                    float a = Amplitude(w, h);
                    if (a == 0f) continue;
                    for (int i = 0; i < TableSize; i++) t[i] += a * MathF.Sin(MathF.Tau * h * i / TableSize);
                }
                for (int i = 0; i < TableSize; i++) peak = MathF.Max(peak, MathF.Abs(t[i]));
                if (peak > 0f) for (int i = 0; i < TableSize; i++) t[i] /= peak;
                t[TableSize] = t[0];
                bands[b] = t;
            }
            all[(int)w] = bands;
        }
        return all;
    }

    static int MaxHarmonic(Wave w) => w switch { Wave.Sine => 1, Wave.Organ => 8, _ => 64 };

    static float Amplitude(Wave w, int h) => w switch
    {
        Wave.Sine => h == 1 ? 1f : 0f,
        Wave.Triangle => h % 2 == 1 ? ((h / 2) % 2 == 0 ? 1f : -1f) / (h * h) : 0f,
        Wave.Square => h % 2 == 1 ? 1f / h : 0f,
        Wave.Saw => 1f / h,
        // A quarter-width pulse: hollow and reedy, the classic chip lead.
        Wave.Pulse => MathF.Sin(MathF.PI * h * 0.25f) / h,
        // Drawbars 16', 8', 5 1/3', 4', 2': a soft organ.
        _ => h switch { 1 => 1f, 2 => 0.5f, 3 => 0.35f, 4 => 0.25f, 6 => 0.12f, 8 => 0.08f, _ => 0f },
    };

    static float[] TableFor(Wave w, float hz)
    {
        var bands = tables[(int)w];
        for (int b = 0; b < BandHarmonics.Length; b++)
            if (BandHarmonics[b] * hz < 18000f) return bands[b];
        return bands[^1];
    }

    static float Lookup(float[] table, float phase)
    {
        float x = phase * TableSize;
        int i = (int)x;
        float f = x - i;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    // ---- voices ----

    /// <summary>How a voice sounds: its wave, envelope (seconds; sustain as a level), filter and wobble.</summary>
    public sealed record Patch(Wave Wave, float Attack = 0.005f, float Decay = 0.2f, float Sustain = 0.6f, float Release = 0.08f,
        float Cutoff = 20000f, float CutoffStart = 0f, float CutoffDecay = 0.15f, float Detune = 0f,
        float Vibrato = 0f, float VibratoHz = 5.5f, float VibratoDelay = 0.2f);

    /// <summary>A note of <paramref name="length"/> seconds (held, then released by the patch's release).</summary>
    public void Note(float start, float length, float hz, float gain, Patch p, float glideTo = 0f)
    {
        int s0 = (int)MathF.Round(start * Rate);
        float release = MathF.Max(0.004f, p.Release);
        int held = Math.Max(1, (int)(length * Rate));
        int releaseSamples = Math.Max(1, (int)(release * Rate));
        int n = held + releaseSamples;
        int attackSamples = Math.Max(1, (int)(MathF.Max(0.001f, p.Attack) * Rate));
        float phase = 0f, phase2 = 0.37f;
        float low = 0f;
        float detune = p.Detune != 0f ? MathF.Pow(2f, p.Detune / 1200f) : 1f;
        var table = TableFor(p.Wave, MathF.Max(hz, glideTo) * detune);
        // The envelope: linear attack, exponential fall to the sustain level, linear release to silence.
        // The fall and the filter sweep are kept as running products, so no sample needs an exp.
        float fall = 1f, fallStep = MathF.Exp(-1f / (MathF.Max(0.001f, p.Decay) * Rate));
        float sweep = 1f, sweepStep = MathF.Exp(-16f / (MathF.Max(0.001f, p.CutoffDecay) * Rate));
        float glideStep = glideTo > 0f ? MathF.Pow(glideTo / hz, 1f / Math.Max(1, held)) : 1f;
        float f0 = hz, f = hz;
        bool filtered = p.Cutoff < 20000f;
        float k = 1f, wobble = 1f;
        float envAtRelease = 0f;
        float vibratoStart = p.VibratoDelay * Rate;
        var buf = Buffer;
        int at = First(s0);
        for (int i = 0; i < n && at >= 0; i++, at = Next(at))
        {
            float env;
            if (i < held)
            {
                if (i < attackSamples) env = i / (float)attackSamples;
                else
                {
                    env = p.Sustain + (1f - p.Sustain) * fall;
                    fall *= fallStep;
                }
                envAtRelease = env;
                if (glideTo > 0f) f0 *= glideStep;
            }
            else env = envAtRelease * (1f - (i - held) / (float)releaseSamples);

            if ((i & 15) == 0)
            {
                if (p.Vibrato > 0f && i > vibratoStart)
                {
                    float depth = p.Vibrato * MathF.Min(1f, (i - vibratoStart) / (0.3f * Rate));
                    wobble = 1f + depth * MathF.Sin(MathF.Tau * p.VibratoHz * i / Rate);
                }
                if (filtered)
                {
                    // The filter opens on the attack and closes to its cutoff: the pluck of a plucked string.
                    float fc = p.CutoffStart > p.Cutoff ? p.Cutoff + (p.CutoffStart - p.Cutoff) * sweep : p.Cutoff;
                    sweep *= sweepStep;
                    k = 1f - MathF.Exp(-MathF.Tau * MathF.Min(fc, 18000f) / Rate);
                }
            }
            f = f0 * wobble;
            phase += f / Rate;
            if (phase >= 1f) phase -= 1f;
            float v = Lookup(table, phase);
            if (p.Detune != 0f)
            {
                phase2 += f * detune / Rate;
                if (phase2 >= 1f) phase2 -= 1f;
                v = 0.5f * (v + Lookup(table, phase2));
            }
            if (filtered)
            {
                low += (v - low) * k;
                v = low;
            }
            buf[at] += v * env * gain;
        }
    }

    /// <summary>A plain note with a short attack and a decay (the effects' building block).</summary>
    public void Tone(float start, float length, float hz, float gain, Wave wave, float decay = 0.25f,
        float attack = 0.004f, float glideTo = 0f) =>
        Note(start, length, hz, gain, new Patch(wave, attack, decay, 0f, MathF.Min(0.02f, length * 0.3f)), glideTo);

    /// <summary>A kick: a sine whose pitch falls fast, with a short click on top.</summary>
    public void Kick(float start, float gain, float fromHz = 150f, float toHz = 48f, float length = 0.3f)
    {
        int s0 = (int)MathF.Round(start * Rate);
        int n = (int)(length * Rate);
        float phase = 0f;
        var buf = Buffer;
        int at = First(s0);
        for (int i = 0; i < n && at >= 0; i++, at = Next(at))
        {
            float t = i / (float)Rate;
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / 0.03f);
            phase += f / Rate;
            float env = MathF.Exp(-t / 0.11f) * (t < 0.002f ? t / 0.002f : 1f) * (1f - (float)i / n);
            float click = t < 0.006f ? Noise() * 0.25f * (1f - t / 0.006f) : 0f;
            buf[at] += (MathF.Sin(phase * MathF.Tau) + click) * env * gain;
        }
    }

    /// <summary>A snare: a short body tone under a burst of bright noise.</summary>
    public void Snare(float start, float gain, float decay = 0.11f)
    {
        Tone(start, 0.12f, 190f, gain * 0.5f, Wave.Triangle, decay: 0.05f, attack: 0.001f, glideTo: 160f);
        NoiseBurst(start, decay * 2.2f, gain, decay, bright: 0.7f);
    }

    /// <summary>A hi-hat: very bright noise, closed (short) or open (ringing).</summary>
    public void Hat(float start, float gain, bool open = false) =>
        NoiseBurst(start, open ? 0.25f : 0.05f, gain, open ? 0.09f : 0.014f, bright: 1f);

    /// <summary>A hand clap: three quick noise flutters and a short tail.</summary>
    public void Clap(float start, float gain)
    {
        for (int i = 0; i < 3; i++) NoiseBurst(start + i * 0.009f, 0.02f, gain * 0.8f, 0.006f, bright: 0.75f);
        NoiseBurst(start + 0.027f, 0.15f, gain, 0.045f, bright: 0.75f);
    }

    /// <summary>A burst of noise. <paramref name="bright"/> 0 is dull (low-passed), 1 is hissy (high-passed).</summary>
    public void NoiseBurst(float start, float length, float gain, float decay, float bright = 0.5f)
    {
        int s0 = (int)MathF.Round(start * Rate);
        int n = (int)(length * Rate);
        float low = 0f, prev = 0f;
        float k = 0.08f + 0.5f * (1f - bright);
        var buf = Buffer;
        int at = First(s0);
        for (int i = 0; i < n && at >= 0; i++, at = Next(at))
        {
            float t = i / (float)Rate;
            float w = Noise();
            low += (w - low) * (1f - k);
            float hp = w - prev;
            prev = w;
            float v = bright * hp * 0.7f + (1f - bright) * low;
            float env = MathF.Exp(-t / decay) * (t < 0.001f ? t / 0.001f : 1f);
            float tail = (n - i) / (float)Rate;
            if (tail < 0.005f) env *= tail / 0.005f;
            buf[at] += v * env * gain;
        }
    }

    // ---- mixing ----

    /// <summary>Root mean square of the buffer.</summary>
    public float Rms()
    {
        double sum = 0;
        foreach (var v in Buffer) sum += v * v;
        return (float)Math.Sqrt(sum / Length);
    }

    /// <summary>Adds <paramref name="other"/> (of the same length) scaled so that its RMS is <paramref name="rms"/>.</summary>
    public void MixAtRms(Synth other, float rms)
    {
        float r = other.Rms();
        if (r <= 0f) return;
        float k = rms / r;
        var src = other.Buffer;
        var buf = Buffer;
        int n = Math.Min(src.Length, buf.Length);
        for (int i = 0; i < n; i++) buf[i] += src[i] * k;
    }

    /// <summary>Echoes of the buffer, <paramref name="delay"/> seconds apart, each <paramref name="feedback"/> times the last,
    /// laid around the loop when <see cref="Wrap"/> is set (so the echo of the last bar rings over the first).</summary>
    public void Echo(float delay, float feedback, int repeats = 4)
    {
        int d = (int)MathF.Round(delay * Rate);
        if (d <= 0 || repeats <= 0) return;
        int len = Length;
        Span<int> offsets = stackalloc int[repeats];
        Span<float> gains = stackalloc float[repeats];
        float g = 1f;
        int reach = 0;
        for (int r = 0; r < repeats; r++)
        {
            g *= feedback;
            gains[r] = g;
            // Unfolded, an echo landing past the end is lost.
            offsets[r] = Wrap ? d * (r + 1) % len : d * (r + 1);
            reach = Math.Max(reach, Math.Min(offsets[r], len));
        }
        // Each sample takes its echoes from earlier ones, so going from the end back keeps every earlier sample dry;
        // only the end of the loop, which echoes round onto its start, is kept aside.
        using var tail = Wrap ? new Synth(reach) : null;
        var buf = Buffer;
        if (tail != null) buf[(len - reach)..].CopyTo(tail.Buffer);
        var end = tail != null ? tail.Buffer : default;
        for (int j = len - 1; j >= 0; j--)
        {
            float v = buf[j];
            for (int r = 0; r < repeats; r++)
            {
                int from = j - offsets[r];
                if (from >= 0) v += buf[from] * gains[r];
                else if (tail != null) v += end[from + reach] * gains[r];
            }
            buf[j] = v;
        }
    }

    /// <summary>Scales the buffer to an RMS of <paramref name="rms"/>, then rounds off anything above
    /// <paramref name="ceiling"/> smoothly (no hard clip) so the loudest sample stays under it.</summary>
    public Synth Mastered(float rms, float ceiling)
    {
        float r = Rms();
        if (r > 0f)
        {
            float k = rms / r;
            float knee = ceiling * 0.6f;
            var buf = Buffer;
            for (int i = 0; i < buf.Length; i++)
            {
                float v = buf[i] * k;
                float a = MathF.Abs(v);
                if (a > knee)
                {
                    float over = (a - knee) / (ceiling - knee);
                    a = knee + (ceiling - knee) * MathF.Tanh(over);
                    v = MathF.CopySign(a, v);
                }
                buf[i] = v;
            }
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public Synth Normalized(float peak = 0.8f)
    {
        float max = 0f;
        var buf = Buffer;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        }
        return this;
    }
}

namespace Corsa.Game.Assets;

/// <summary>
/// Tiny additive synthesiser used to make every sound of the game at start-up.
/// Voices write into a buffer; <see cref="Wrap"/> makes writes past the end land at the start,
/// which is how the music loops without a click.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;
    public readonly float[] buffer;
    public bool Wrap;
    uint noiseState;

    public Synth(float seconds, uint seed = 0x2545F491u) : this((int)MathF.Ceiling(seconds * Rate), seed) { }

    public Synth(int samples, uint seed = 0x2545F491u)
    {
        buffer = new float[Math.Max(1, samples)];
        noiseState = seed == 0 ? 1u : seed;
    }

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>White noise in [-1, 1] from a fixed seed, so every build sounds the same.</summary>
    public float Noise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState & 0xFFFFFF) / 8388607.5f - 1f;
    }

    void Add(int index, float v)
    {
        if (Wrap) index %= buffer.Length;
        else if (index >= buffer.Length) return;
        buffer[index] += v;
    }

    public enum Wave { Sine, Triangle, Square, Saw, Organ }

    static float Osc(Wave w, float phase)
    {
        // phase in [0, 1)
        switch (w)
        {
            case Wave.Sine: return MathF.Sin(phase * MathF.Tau);
            case Wave.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            // Soft square and saw from a few harmonics: bright but without harsh aliasing.
            case Wave.Square:
            {
                float a = phase * MathF.Tau;
                return (MathF.Sin(a) + MathF.Sin(3 * a) / 3f + MathF.Sin(5 * a) / 5f + MathF.Sin(7 * a) / 7f) * 0.9f;
            }
            case Wave.Saw:
            {
                float a = phase * MathF.Tau;
                return (MathF.Sin(a) + MathF.Sin(2 * a) / 2f + MathF.Sin(3 * a) / 3f + MathF.Sin(4 * a) / 4f) * 0.6f;
            }
            default:
            {
                float a = phase * MathF.Tau;
                return MathF.Sin(a) * 0.7f + MathF.Sin(2 * a) * 0.25f + MathF.Sin(4 * a) * 0.1f;
            }
        }
    }

    /// <summary>A note with a short attack and an exponential decay, cut off smoothly at its length.</summary>
    public void Tone(float start, float length, float hz, float gain, Wave wave, float decay = 0.25f,
        float attack = 0.004f, float glideTo = 0f)
    {
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float phase = 0f;
        float release = MathF.Min(0.02f, length * 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = glideTo > 0 ? hz + (glideTo - hz) * (t / length) : hz;
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
            float tail = length - t;
            if (tail < release) env *= tail / release;
            Add(s0 + i, Osc(wave, phase) * env * gain);
        }
    }

    /// <summary>A drum-like sine whose pitch falls quickly (a kick, a thud).</summary>
    public void Kick(float start, float gain, float fromHz = 140f, float toHz = 45f, float length = 0.22f)
    {
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / 0.035f);
            phase += f / Rate;
            float env = MathF.Exp(-t / 0.09f) * (t < 0.002f ? t / 0.002f : 1f);
            Add(s0 + i, MathF.Sin(phase * MathF.Tau) * env * gain);
        }
    }

    /// <summary>A burst of noise. <paramref name="bright"/> 0 is dull (low-passed), 1 is hissy (high-passed).</summary>
    public void NoiseBurst(float start, float length, float gain, float decay, float bright = 0.5f)
    {
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float low = 0f, prev = 0f;
        float k = 0.08f + 0.5f * (1f - bright);
        for (int i = 0; i < n; i++)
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
            Add(s0 + i, v * env * gain);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak = 0.8f)
    {
        float max = 0f;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        }
        return buffer;
    }
}

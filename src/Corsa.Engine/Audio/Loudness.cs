namespace Corsa.Engine.Audio;

/// <summary>
/// Gains above 1. A one-shot asked for louder than its source's full volume (a pickup at volume 2) gets its
/// samples multiplied by the gain, and whatever would then pass the knee is bent smoothly towards full scale
/// instead of being cut off: the sound is louder, its peaks stay below full scale, and nothing clips.
/// </summary>
public static class Loudness
{
    /// <summary>Samples up to this level pass unchanged; above it they are compressed towards 1.</summary>
    public const float Knee = 0.6f;

    /// <summary>One sample at <paramref name="gain"/>, always strictly inside (-1, 1).</summary>
    public static float Boost(float sample, float gain)
    {
        float y = sample * gain;
        if (float.IsNaN(y)) return 0f;
        float a = MathF.Abs(y);
        if (a <= Knee) return y;
        float bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        // The bend tends to 1 but in floats reaches it for huge inputs: stay a hair below.
        bent = MathF.Min(bent, 0.999f);
        return y < 0 ? -bent : bent;
    }

    /// <summary>A copy of <paramref name="samples"/> at <paramref name="gain"/> (see <see cref="Boost(float, float)"/>).</summary>
    public static float[] Boosted(ClipSamples samples, float gain)
    {
        var r = new float[samples.Length];
        for (int i = 0; i < r.Length; i++) r[i] = Boost(samples[i], gain);
        return r;
    }

    /// <summary>Gains are rounded to this step, so a few louder copies of a clip serve every call.</summary>
    public const float GainStep = 0.25f;

    /// <summary>The gain a one-shot is played at beyond full volume, rounded to <see cref="GainStep"/>; 1 for none.</summary>
    public static float ExtraGain(float volume) =>
        float.IsFinite(volume) && volume > 1f ? MathF.Round(volume / GainStep) * GainStep : 1f;
}

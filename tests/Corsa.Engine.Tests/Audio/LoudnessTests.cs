/*
 * Checks the gain that a volume above one gives and the curve that applies it to samples. The two
 * helpers measure a buffer's overall level and its highest absolute value, so a boosted clip can
 * be compared with its source.
 */
namespace Corsa.Engine.Tests.Audio;

public class LoudnessTests
{
    static float Rms(float[] s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    static float Peak(float[] s) => s.Max(MathF.Abs);

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    [InlineData(1.0f)]
    public void AShotAtVolumeTwoIsLouderAndNeverClips(float amplitude)
    {
        var clip = AudioClip.Create("chime", 0.2f, t => MathF.Sin(t * 660f * MathF.Tau) * amplitude);
        var twice = Loudness.Boosted(clip.samples, Loudness.ExtraGain(2f));
        // A full-scale sine has an RMS of about 0.707, and with the peak held below 1 it can grow
        // by at most about 1.41 times, so the margin is 1.15 and not 2.
        Assert.True(Rms(twice) > Rms(clip.samples.ToArray()) * 1.15f, $"{Rms(twice)} vs {Rms(clip.samples.ToArray())}");
        Assert.True(Peak(twice) < 1f);
        // Quiet parts are simply twice as loud.
        Assert.Equal(Math.Min(0.3f, amplitude) * 0.5f * 2f, Loudness.Boost(Math.Min(0.3f, amplitude) * 0.5f, 2f), 5);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(2.1f, 2f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void OnlyGainsAboveFullVolumeAreBoosted(float volume, float extra) =>
        Assert.Equal(extra, Loudness.ExtraGain(volume));

    [Fact]
    public void HugeAndBrokenSamplesStayInside()
    {
        Assert.True(MathF.Abs(Loudness.Boost(50f, 2f)) < 1f);
        Assert.True(MathF.Abs(Loudness.Boost(-50f, 2f)) < 1f);
        Assert.Equal(0f, Loudness.Boost(float.NaN, 2f));
    }
}

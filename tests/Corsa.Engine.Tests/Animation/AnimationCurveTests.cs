namespace Corsa.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    // A straight curve gives exact values (a fade that walks it in quarter steps writes 0.25, 0.5, 0.75).
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    // Clamped outside the keys.
    [InlineData(-3f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void LinearCurveIsExactInsideAndClampedOutside(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t));
    }

    [Theory]
    // Flat tangents: smoothstep 3s^2 - 2s^3.
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0.25f, 0.15625f)]
    [InlineData(0f, 0f, 0.75f, 0.84375f)]
    // Steep slopes at both ends: at s = 0.5, 0.5 + 0.125 * 2 - 0.125 * -1.
    [InlineData(2f, -1f, 0.5f, 0.875f)]
    [InlineData(2f, -1f, 0.25f, 0.15625f + 0.28125f + 0.046875f)]
    public void HermiteFollowsTheTangents(float outTangent0, float inTangent1, float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, outTangent0), new Keyframe(1, 1, inTangent1, 0));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void KeysAreSortedAndSegmentsScaleWithTheirLength()
    {
        // Given out of order; the middle segment spans 2 seconds.
        var curve = new AnimationCurve(new Keyframe(3, 10), new Keyframe(0, 0), new Keyframe(1, 10));
        Assert.Equal(new[] { 0f, 1f, 3f }, Array.ConvertAll(curve.keys, k => k.time));
        Assert.Equal(10f, curve.Evaluate(2f), 5);
        Assert.Equal(5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(10f, curve.Evaluate(99f));

        var ease = AnimationCurve.EaseInOut(0, 2, 2, 4);
        Assert.Equal(3f, ease.Evaluate(1f), 5);
        Assert.Equal(2f + 2 * 0.15625f, ease.Evaluate(0.5f), 5);

        curve.AddKey(2, -5);
        Assert.Equal(-5f, curve.Evaluate(2f));
    }

    [Fact]
    public void EdgeShapesOfCurves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(5, 7)).Evaluate(-1));
        // An infinite slope holds the value up to the next key.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));
    }
}

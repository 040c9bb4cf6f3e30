namespace Corsa.Engine.Animation;

/// <summary>
/// A function from a time to a value given by keyframes: cubic Hermite between neighbouring keys using
/// the out-slope of the left key and the in-slope of the right one, the first key's value before it and
/// the last key's value after it. An infinite slope holds the left key's value up to the next key (a step).
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keyArray;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyArray = Sorted(keys ?? Array.Empty<Keyframe>());
    }

    /// <summary>The keys, in time order. Setting them sorts a copy.</summary>
    public Keyframe[] keys
    {
        get => keyArray;
        set => keyArray = Sorted(value ?? Array.Empty<Keyframe>());
    }

    public int length => keyArray.Length;

    /// <summary>The last key's time (0 without keys).</summary>
    public float Duration => keyArray.Length == 0 ? 0f : keyArray[^1].time;

    static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        // Stable: keys at the same time keep their order.
        for (int i = 1; i < copy.Length; i++)
        {
            var k = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > k.time) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = k;
        }
        return copy;
    }

    /// <summary>Adds a key with flat slopes; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var grown = new Keyframe[keyArray.Length + 1];
        int at = 0;
        while (at < keyArray.Length && keyArray[at].time <= key.time) at++;
        Array.Copy(keyArray, 0, grown, 0, at);
        grown[at] = key;
        Array.Copy(keyArray, at, grown, at + 1, keyArray.Length - at);
        keyArray = grown;
        return at;
    }

    public float Evaluate(float t)
    {
        var k = keyArray;
        int n = k.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(t) || t <= k[0].time) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;

        // Binary search for the segment [lo, lo + 1] that holds t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[lo + 1];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float s = (t - a.time) / dt;
        float delta = b.value - a.value;
        // Hermite written as the straight line plus the pull of the slopes, so straight keys give
        // exactly the straight line.
        float pullA = a.outTangent * dt - delta;
        float pullB = b.inTangent * dt - delta;
        return a.value + s * delta + s * (1 - s) * ((1 - s) * pullA - s * pullB);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), flat outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>A smooth step from (t0, v0) to (t1, v1): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value at every time.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) => Linear(t0, value, t1, value);
}

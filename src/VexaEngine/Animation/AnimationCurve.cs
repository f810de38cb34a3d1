/*
 * Keeps keys sorted by time with no two at the same time, an order that Length and Evaluate rely
 * on. Both constructor and Linear insert through AddKey, which maintains it.
 */
namespace VexaEngine;

/// <summary>A float over time through keys, cubic Hermite between them, held flat outside.</summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public IReadOnlyList<Keyframe> Keys => keys;
    public float Length => keys.Count == 0 ? 0 : keys[^1].Time;

    public void AddKey(Keyframe k)
    {
        if (float.IsNaN(k.Time) || float.IsNaN(k.Value)) throw new ArgumentException("a key needs a time and a value");
        // Finds the first key at or after the new time: an equal time is replaced, a later one is
        // pushed back, and none means append.
        int i = keys.FindIndex(x => x.Time >= k.Time);
        if (i < 0) keys.Add(k);
        else if (keys[i].Time == k.Time) keys[i] = k;
        else keys.Insert(i, k);
    }

    /// <summary>Straight segments between the points (tangents set to the segment slopes).</summary>
    public static AnimationCurve Linear(params (float time, float value)[] points)
    {
        var c = new AnimationCurve();
        for (int i = 0; i < points.Length; i++)
        {
            // Slopes join neighbours in argument order, so segments come out straight only when
            // points are given in ascending time.
            float inT = i > 0 ? Slope(points[i - 1], points[i]) : 0;
            float outT = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0;
            c.AddKey(new Keyframe(points[i].time, points[i].value, inT, outT));
        }
        return c;
    }

    /// <summary>Eases in and out between two values.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    static float Slope((float t, float v) a, (float t, float v) b) => b.t == a.t ? 0 : (b.v - a.v) / (b.t - a.t);

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        // The clamps above leave a numeric time strictly between first and last key, so two keys
        // exist and the scan stops in range.
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1]; var b = keys[hi];
        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        // Tangents are value per time unit, hence the dt factor. With zero tangents, keys (0, 0)
        // and (2, 10) at time 0.5 give s = 0.25, h01 = 0.15625, result 1.5625.
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}

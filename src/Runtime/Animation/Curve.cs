using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Animation;

/// <summary>
/// A value over a parameter (time, a slope angle ...), through keys with tangents: cubic Hermite
/// between keys, clamped to the first and last values outside them. A curve on a component is a
/// setting: copies of the component get their own copy.
/// </summary>
[Serializable]
public sealed class Curve
{
    [Setting]
    private List<Keyframe> _keys = new();

    public Curve()
    {
    }

    public Curve(params Keyframe[] keys)
    {
        foreach (Keyframe k in keys)
        {
            AddKey(k);
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Count;

    /// <summary>Time of the first and last key (0 for an empty curve).</summary>
    public float StartTime => _keys.Count > 0 ? _keys[0].Time : 0f;

    public float EndTime => _keys.Count > 0 ? _keys[^1].Time : 0f;

    /// <summary>Adds a key in time order; a key at an existing time replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time)
        {
            i++;
        }
        if (i < _keys.Count && _keys[i].Time == key.Time)
        {
            _keys[i] = key;
            return i;
        }
        _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    public float Evaluate(float t)
    {
        int count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }
        if (t <= _keys[0].Time || count == 1)
        {
            return _keys[0].Value;
        }
        if (t >= _keys[count - 1].Time)
        {
            return _keys[count - 1].Value;
        }
        // The last key at or before t.
        int lo = 0;
        int hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        Keyframe a = _keys[lo];
        Keyframe b = _keys[hi];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }
        float dt = b.Time - a.Time;
        float s = (t - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), flat outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>The same value from t0 to t1.</summary>
    public static Curve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>From v0 to v1 with flat ends: slow, fast, slow.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Keys joined by straight lines: each key's tangents point at its neighbours.</summary>
    public static Curve Polyline(params (float Time, float Value)[] points)
    {
        var curve = new Curve();
        for (int i = 0; i < points.Length; i++)
        {
            float inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outSlope = i + 1 < points.Length ? Slope(points[i], points[i + 1]) : 0f;
            curve.AddKey(new Keyframe(points[i].Time, points[i].Value, inSlope, outSlope));
        }
        return curve;
    }

    /// <summary>Smooth keys: each key's tangent follows the line through its neighbours (flat at the ends).</summary>
    public static Curve Smooth(params (float Time, float Value)[] points)
    {
        var curve = new Curve();
        for (int i = 0; i < points.Length; i++)
        {
            float slope = i > 0 && i + 1 < points.Length ? Slope(points[i - 1], points[i + 1]) : 0f;
            curve.AddKey(new Keyframe(points[i].Time, points[i].Value, slope, slope));
        }
        return curve;
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time != a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}

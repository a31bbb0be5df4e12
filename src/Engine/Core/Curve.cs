namespace FruitVolley.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes arriving at and leaving it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A designer-authored keyed curve. Between two keys the value follows a cubic Hermite segment using the
/// left key's out-tangent and the right key's in-tangent (an infinite tangent holds the left value as a step);
/// before the first key and after the last the end values hold. <see cref="Length"/> is the time of the last key.
/// Evaluating allocates nothing.
/// </summary>
public sealed class Curve : ICloneData
{
    CurveKey[] _keys;
    int _count;

    public Curve() => _keys = Array.Empty<CurveKey>();

    public Curve(IEnumerable<CurveKey> keys)
    {
        // Stable, so keys that share a time keep the designer's order.
        _keys = keys.OrderBy(static k => k.Time).ToArray();
        _count = _keys.Length;
    }

    public Curve(params CurveKey[] keys) : this((IEnumerable<CurveKey>)keys) { }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, 0f, slope), new CurveKey(t1, v1, slope, 0f));
    }

    /// <summary>The same value everywhere between t0 and t1.</summary>
    public static Curve Constant(float t0, float t1, float value) => new(new CurveKey(t0, value), new CurveKey(t1, value));

    public int Count => _count;
    public CurveKey this[int index] => index >= 0 && index < _count ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ReadOnlySpan<CurveKey> Keys => _keys.AsSpan(0, _count);

    /// <summary>Time of the last key; 0 for an empty curve.</summary>
    public float Length => _count == 0 ? 0f : _keys[_count - 1].Time;

    /// <summary>Inserts a key in time order (after any key with the same time); returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _count * 2));
        int i = _count;
        while (i > 0 && _keys[i - 1].Time > key.Time) { _keys[i] = _keys[i - 1]; i--; }
        _keys[i] = key;
        _count++;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= _count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
    }

    public float Evaluate(float time)
    {
        if (_count == 0) return 0f;
        var first = _keys[0];
        if (_count == 1 || !(time > first.Time)) return first.Value; // NaN reads as the start
        var last = _keys[_count - 1];
        if (time >= last.Time) return last.Value;

        // The last key whose time is at most `time`.
        int lo = 0, hi = _count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    public object CloneData(Func<object?, object?> remap) => new Curve(Keys.ToArray());
}

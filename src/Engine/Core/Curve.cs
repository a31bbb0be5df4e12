namespace FruitVolley.Engine;

/// <summary>One key of a curve: a value at a time, with the slopes arriving at it and leaving it.</summary>
[Serializable]
public struct CurveKey
{
    public float time, value, inTangent, outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>
/// A designer-keyed curve evaluated at a time: cubic between keys, held flat before the first key and after the last.
/// Its length is the time of its last key.
/// </summary>
public sealed class Curve : ICloneData
{
    public List<CurveKey> keys = new();

    public int Count => keys.Count;
    public float Length => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>Adds a key, keeping the keys in time order.</summary>
    public void AddKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].time > time) i--;
        keys.Insert(i, new CurveKey(time, value, inTangent, outTangent));
    }

    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        int hi = 1;
        while (keys[hi].time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float s = (time - a.time) / span, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * span * a.outTangent
             + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * span * b.inTangent;
    }

    public object CloneData(Func<object?, object?> remap) => new Curve { keys = new List<CurveKey>(keys) };
}

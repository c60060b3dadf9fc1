namespace Quillorn.Engine;

/// <summary>One point of a curve: time, value and the slopes on either side.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    // Set for keys added with AddKey(time, value): their tangents follow their neighbours.
    internal bool autoTangents;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A float curve evaluated at a point: cubic Hermite segments between keys, each shaped by the
/// out-tangent of its left key and the in-tangent of its right key (slopes in value per unit of
/// time). An infinite tangent makes the segment a step. Outside the keys the curve holds the end
/// values. Tuning tables (force curves, damage falloff) are authored as these.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Validate(_keys);
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            var k = (Keyframe[])value.Clone();
            Validate(k);
            Array.Sort(k, static (a, b) => a.time.CompareTo(b.time));
            _keys = k;
        }
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    private static void Validate(Keyframe[] k)
    {
        foreach (var key in k)
            if (!float.IsFinite(key.time) || !float.IsFinite(key.value) || float.IsNaN(key.inTangent) || float.IsNaN(key.outTangent))
                throw new ArgumentException("Curve keys need finite times and values");
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Flat at both ends: starts and stops gently.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd ? Constant(timeStart, timeEnd, valueEnd) : new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key with smooth tangents taken from its neighbours; returns its index.</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value) { autoTangents = true });
        // Neighbours added the same way follow the new key too, so points on a line give the line.
        for (int j = Math.Max(0, i - 1); j <= Math.Min(_keys.Length - 1, i + 1); j++)
            if (_keys[j].autoTangents) _keys[j].inTangent = _keys[j].outTangent = SmoothSlope(j);
        return i;
    }

    private float SmoothSlope(int i)
    {
        if (_keys.Length < 2) return 0f;
        var a = _keys[Math.Max(0, i - 1)];
        var b = _keys[Math.Min(_keys.Length - 1, i + 1)];
        float slope = (b.value - a.value) / (b.time - a.time);
        return float.IsFinite(slope) ? slope : 0f;
    }

    public int AddKey(Keyframe key)
    {
        Validate(new[] { key });
        var list = new List<Keyframe>(_keys);
        int at = list.FindIndex(k => k.time == key.time);
        if (at >= 0) { list[at] = key; _keys = list.ToArray(); return at; }
        int i = 0;
        while (i < list.Count && list[i].time < key.time) i++;
        list.Insert(i, key);
        _keys = list.ToArray();
        return i;
    }

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(_keys);
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    public float Evaluate(float time)
    {
        var k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || !(time > k[0].time)) return k[0].value; // NaN lands here too
        if (time >= k[n - 1].time) return k[n - 1].value;

        // Last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}

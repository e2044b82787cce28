using System.Runtime.CompilerServices;

namespace Engine.Mathf;

/// <summary>A key of a curve. Tangents are slopes (value per unit of time) on each side of the key.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}

/// <summary>
/// A keyed float curve: cubic Hermite between keys (the left key's out-tangent and the right key's
/// in-tangent), the end values held outside the keys, 0 with no keys, the key's value with one.
/// An infinite tangent makes its segment a step that holds the left key's value. Keys stay sorted
/// by time and no two share a time. Evaluate allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    // Up to four keys live inside the curve, so evaluating one reads a single object; more move to an array.
    [InlineArray(InlineKeys)]
    private struct KeyBlock
    {
        private Keyframe first;
    }

    private const int InlineKeys = 4;
    private KeyBlock inline;
    private Keyframe[]? spilled;
    private int count;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys;
    }

    private Span<Keyframe> Store => spilled is null ? inline : spilled;

    /// <summary>Two keys joined by a straight line: both tangents are the slope between them.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = Slope(timeStart, valueStart, timeEnd, valueEnd);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Two keys with flat tangents: starts and ends at rest, passes half-way at the middle time.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => Linear(timeStart, value, timeEnd, value);

    public int Length => count;

    public Keyframe this[int index] => (uint)index < (uint)count ? Store[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A copy of the keys in time order; setting sorts them and drops repeated times (the first one stays).</summary>
    public Keyframe[] Keys
    {
        get => Store[..count].ToArray();
        set
        {
            int n = value?.Length ?? 0;
            spilled = n > InlineKeys ? new Keyframe[n] : null;
            count = 0;
            if (value is null)
                return;
            foreach (var k in value)
                AddKey(k);
        }
    }

    /// <summary>Inserts a key in time order and returns its index, or -1 when a key already sits at that time (or the time is not finite).</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time))
            return -1;
        int index = FindInsert(key.Time);
        if (index < count && Store[index].Time == key.Time)
            return -1;
        if (count == Store.Length)
        {
            var grown = new Keyframe[count * 2];
            Store.CopyTo(grown);
            spilled = grown;
        }
        var keys = Store;
        keys[index..count].CopyTo(keys[(index + 1)..]);
        keys[index] = key;
        count++;
        return index;
    }

    /// <summary>Adds a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)count)
            return;
        var keys = Store;
        keys[(index + 1)..count].CopyTo(keys[index..]);
        count--;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index, or -1 (and leaves the curve as it was) when another key has that time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)count)
            return -1;
        var old = Store[index];
        RemoveKey(index);
        int at = AddKey(key);
        if (at < 0)
            AddKey(old);
        return at;
    }

    public AnimationCurve Clone() => new(Keys);

    public float Evaluate(float time)
    {
        if (count == 0)
            return 0f;
        var keys = Store;
        ref readonly var first = ref keys[0];
        if (count == 1 || !(time > first.Time))
            return first.Value;
        ref readonly var last = ref keys[count - 1];
        if (time >= last.Time)
            return last.Value;

        int i = FindInsert(keys, count, time);
        ref readonly var b = ref keys[i];
        if (time == b.Time)
            return b.Value;
        // keys[i - 1].Time < time < keys[i].Time
        ref readonly var a = ref keys[i - 1];

        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        if (!float.IsFinite(a.OutTangent) || !float.IsFinite(b.InTangent))
            return a.Value;
        float slope = Slope(a.Time, a.Value, b.Time, b.Value);
        if (a.OutTangent == slope && b.InTangent == slope)
            return a.Value + (b.Value - a.Value) * s;

        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Slope(float t0, float v0, float t1, float v1) => t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;

    private int FindInsert(float time) => FindInsert(Store, count, time);

    /// <summary>First index whose time is not below <paramref name="time"/>.</summary>
    private static int FindInsert(ReadOnlySpan<Keyframe> keys, int count, float time)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time < time)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}

namespace Zarvo.Engine;

/// <summary>
/// A curve of keyframes with cubic Hermite segments, clamped to the first and last value outside its keys.
/// It is an asset: clones share it and evaluation never changes it.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>
    /// Copies the keys and sorts them by time. Keys at the same time keep the order they were given in,
    /// so the later one takes over from that time on.
    /// </summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (int i = 0; i < keys.Length; i++)
        {
            string? problem = Problem(keys[i]);
            if (problem != null)
                throw new ArgumentException($"Keyframe {i} {problem}: {keys[i]}.", nameof(keys));
        }
        _keys = SortedCopy(keys);
    }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>Time of the first key, 0 for an empty curve.</summary>
    public float FirstTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key, 0 for an empty curve.</summary>
    public float LastTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>Value of the curve at <paramref name="time"/>. Runs every frame, so it must not allocate.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        int last = keys.Length - 1;
        if (last < 0)
            return 0f;

        // Written so that NaN also lands here.
        if (!(time >= keys[0].Time))
            return keys[0].Value;
        if (time >= keys[last].Time)
            return keys[last].Value;

        // Invariant: keys[lo].Time <= time < keys[hi].Time. Ending on the last key at or before the
        // time is what lets a later key at the same time win.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }

        return Interpolate(in keys[lo], in keys[hi], time);
    }

    /// <summary>A flat curve holding <paramref name="value"/> between the two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        Linear(timeStart, value, timeEnd, value);

    /// <summary>A straight line between two points; both tangents are its slope.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped curve between two points: flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart),
            new Keyframe(timeEnd, valueEnd));
    }

    private static float Interpolate(in Keyframe k0, in Keyframe k1, float time)
    {
        float m0 = k0.OutTangent;
        float m1 = k1.InTangent;
        if (!float.IsFinite(m0) || !float.IsFinite(m1))
            return k0.Value;

        float dt = k1.Time - k0.Time;
        float s = (time - k0.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;

        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;

        return h00 * k0.Value + h10 * dt * m0 + h01 * k1.Value + h11 * dt * m1;
    }

    // A NaN or infinite time would break the ordering the search relies on; a NaN anywhere would
    // spread into every value of its segments. Infinite tangents are allowed: they mean a step.
    private static string? Problem(in Keyframe key)
    {
        if (!float.IsFinite(key.Time))
            return "has a time that is not a finite number";
        if (!float.IsFinite(key.Value))
            return "has a value that is not a finite number";
        if (float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
            return "has a tangent that is not a number";
        return null;
    }

    private static Keyframe[] SortedCopy(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        if (IsSorted(copy))
            return copy;

        // Array.Sort is not stable, so ties are broken by the original position.
        var order = new int[copy.Length];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int byTime = keys[a].Time.CompareTo(keys[b].Time);
            return byTime != 0 ? byTime : a.CompareTo(b);
        });
        for (int i = 0; i < order.Length; i++)
            copy[i] = keys[order[i]];
        return copy;
    }

    private static bool IsSorted(Keyframe[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
                return false;
        }
        return true;
    }
}

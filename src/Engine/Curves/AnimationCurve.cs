using System.Runtime.InteropServices;
using System.Text.Json.Serialization;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Curves;

/// <summary>
/// A designer curve: keys sorted by time, cubic segments between them, wrap modes outside.
/// Between two keys the segment is cubic Hermite from the left key's out-tangent to the right
/// key's in-tangent; weighted sides turn it into the equivalent Bezier with moved handles.
/// Serialises (XML and JSON) as its key list plus the two wrap modes.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keys = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys;
    }

    /// <summary>A copy of the keys in time order. Setting copies and sorts (keys with equal times keep their order).</summary>
    public Keyframe[] Keys
    {
        get => keys.ToArray();
        set
        {
            keys.Clear();
            if (value == null)
            {
                return;
            }

            foreach (var key in value.OrderBy(k => k.time))
            {
                if (!float.IsFinite(key.time))
                {
                    Log.Warning($"AnimationCurve: skipped a key with a non-finite time ({key.time})");
                    continue;
                }

                keys.Add(key);
            }
        }
    }

    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;

    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    [JsonIgnore]
    public int Length => keys.Count;

    public Keyframe this[int index] => keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1): both tangents are the slope.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1): flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value, 0f, 0f), new Keyframe(t1, value, 0f, 0f));

    /// <summary>Inserts a key in time order and answers its index; -1 (nothing added) if a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time))
        {
            return -1;
        }

        var index = LowerBound(key.time);
        if (index < keys.Count && keys[index].time == key.time)
        {
            return -1;
        }

        keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Replaces the key at index and re-sorts; answers its new index. Answers -1 and changes
    /// nothing when another key already has the new time.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, keys.Count);
        if (!float.IsFinite(key.time))
        {
            return -1;
        }

        for (var i = 0; i < keys.Count; i++)
        {
            if (i != index && keys[i].time == key.time)
            {
                return -1;
            }
        }

        keys.RemoveAt(index);
        var newIndex = LowerBound(key.time);
        keys.Insert(newIndex, key);
        return newIndex;
    }

    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, keys.Count);
        keys.RemoveAt(index);
    }

    /// <summary>A new curve with its own copy of every key and the same wrap modes.</summary>
    public AnimationCurve DeepCopy()
    {
        var copy = new AnimationCurve { PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };
        copy.keys.AddRange(keys);
        return copy;
    }

    /// <summary>The curve's value at time. No keys: 0; one key: its value.</summary>
    public float Evaluate(float time)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        if (span.Length == 0)
        {
            return 0f;
        }

        if (span.Length == 1 || float.IsNaN(time))
        {
            return span[0].value;
        }

        var first = span[0];
        var last = span[^1];
        if (time < first.time)
        {
            if (!Wrap(PreWrapMode, first.time, last.time, ref time))
            {
                return first.value;
            }
        }
        else if (time > last.time)
        {
            if (!Wrap(PostWrapMode, first.time, last.time, ref time))
            {
                return last.value;
            }
        }

        if (time >= last.time)
        {
            return last.value;
        }

        // Last key at or before time; time < last.time, so a right key exists.
        var lo = 0;
        var hi = span.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (span[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return EvaluateSegment(span[lo], span[lo + 1], time);
    }

    /// <summary>Maps a time outside the keyed range into it; false means hold the end value.</summary>
    private static bool Wrap(CurveWrapMode mode, float start, float end, ref float time)
    {
        var length = end - start;
        if (!(length > 0f) || !float.IsFinite(time))
        {
            return false;
        }

        switch (mode)
        {
            case CurveWrapMode.Loop:
                time = start + Mathf.Repeat(time - start, length);
                return true;
            case CurveWrapMode.PingPong:
                time = start + Mathf.PingPong(time - start, length);
                return true;
            default:
                return false;
        }
    }

    private static float EvaluateSegment(in Keyframe left, in Keyframe right, float time)
    {
        var duration = right.time - left.time;
        if (!(duration > 0f))
        {
            return right.value;
        }

        var m0 = left.outTangent;
        var m1 = right.inTangent;
        if (!float.IsFinite(m0) || !float.IsFinite(m1))
        {
            // Step: hold the left value up to the right key.
            return left.value;
        }

        var s = (time - left.time) / duration;
        var outWeighted = (left.weightedMode & WeightedMode.Out) != 0;
        var inWeighted = (right.weightedMode & WeightedMode.In) != 0;
        if (!outWeighted && !inWeighted)
        {
            var s2 = s * s;
            var s3 = s2 * s;
            var h00 = 2f * s3 - 3f * s2 + 1f;
            var h10 = s3 - 2f * s2 + s;
            var h01 = -2f * s3 + 3f * s2;
            var h11 = s3 - s2;
            return h00 * left.value + h10 * duration * m0 + h01 * right.value + h11 * duration * m1;
        }

        var wOut = outWeighted ? Mathf.Clamp01(left.outWeight) : Keyframe.DefaultWeight;
        var wIn = inWeighted ? Mathf.Clamp01(right.inWeight) : Keyframe.DefaultWeight;
        return EvaluateWeighted(left.value, right.value, m0 * duration, m1 * duration, wOut, wIn, s);
    }

    /// <summary>
    /// Bezier segment with handles at a fraction wOut / wIn of the segment along the tangents,
    /// in normalised time s. Weights of a third reproduce the Hermite segment exactly.
    /// </summary>
    private static float EvaluateWeighted(float v0, float v1, float slope0, float slope1, float wOut, float wIn, float s)
    {
        var x1 = wOut;
        var x2 = 1f - wIn;
        // With weights in 0..1 the time polynomial never decreases, so bisection finds the one root.
        var lo = 0f;
        var hi = 1f;
        var u = s;
        for (var i = 0; i < 32; i++)
        {
            u = (lo + hi) * 0.5f;
            var x = Bezier(0f, x1, x2, 1f, u);
            if (x < s)
            {
                lo = u;
            }
            else
            {
                hi = u;
            }
        }

        var y1 = v0 + wOut * slope0;
        var y2 = v1 - wIn * slope1;
        return Bezier(v0, y1, y2, v1, u);
    }

    private static float Bezier(float p0, float p1, float p2, float p3, float u)
    {
        var v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    /// <summary>First index whose key time is not below time.</summary>
    private int LowerBound(float time)
    {
        var lo = 0;
        var hi = keys.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time < time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}

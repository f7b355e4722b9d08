namespace Noctaris.Engine.Animation;

/// <summary>
/// A float curve through keys sorted by time. Between two keys it is the cubic Hermite spline of
/// their values with the left key's out-tangent and the right key's in-tangent; an infinite tangent
/// on either side holds the left key's value (a step). Before the first key and after the last the
/// pre and post wrap modes apply. No keys evaluate to 0, one key to its value.
/// </summary>
public sealed class AnimationCurve : ICopyable
{
    private Keyframe[] _keys;
    private int _count;

    /// <summary>A curve without keys (evaluates to 0).</summary>
    public AnimationCurve()
    {
        _keys = Array.Empty<Keyframe>();
    }

    /// <summary>A curve through <paramref name="keys"/> (copied, then sorted by time).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Array.Empty<Keyframe>();
        Keys = keys;
    }

    /// <summary>What the curve does before its first key.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>What the curve does after its last key.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Number of keys.</summary>
    public int Length => _count;

    /// <summary>The key at <paramref name="index"/> (0 to <see cref="Length"/> - 1, else throws).</summary>
    public Keyframe this[int index]
    {
        get
        {
            CheckIndex(index);
            return _keys[index];
        }
    }

    /// <summary>
    /// A copy of the keys in time order. Setting replaces them all with a time-sorted copy (keys at the
    /// same time keep their given order).
    /// </summary>
    public Keyframe[] Keys
    {
        get => _keys.AsSpan(0, _count).ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = new Keyframe[value.Length];
            for (int i = 0; i < value.Length; i++)
            {
                // Insertion sort: stable, and key lists are short.
                var key = value[i];
                int j = i;
                while (j > 0 && copy[j - 1].Time > key.Time)
                {
                    copy[j] = copy[j - 1];
                    j--;
                }
                copy[j] = key;
            }
            _keys = copy;
            _count = copy.Length;
        }
    }

    /// <summary>Time of the first key; 0 without keys.</summary>
    public float FirstKeyTime => _count > 0 ? _keys[0].Time : 0f;

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float LastKeyTime => _count > 0 ? _keys[_count - 1].Time : 0f;

    /// <summary>Adds a key with flat tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Inserts <paramref name="key"/> in time order and returns its index, or -1 (nothing added) when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < _count && _keys[index].Time < key.Time) index++;
        if (index < _count && _keys[index].Time == key.Time) return -1;

        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _count * 2));
        Array.Copy(_keys, index, _keys, index + 1, _count - index);
        _keys[index] = key;
        _count++;
        return index;
    }

    /// <summary>Removes the key at <paramref name="index"/> (0 to <see cref="Length"/> - 1, else throws).</summary>
    public void RemoveKey(int index)
    {
        CheckIndex(index);
        _count--;
        Array.Copy(_keys, index + 1, _keys, index, _count - index);
        _keys[_count] = default;
    }

    /// <summary>
    /// Replaces the key at <paramref name="index"/> with <paramref name="key"/>, keeping the keys in time
    /// order, and returns its new index. When another key already sits at the new time, the key keeps
    /// its old time and only its value and tangents change.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        CheckIndex(index);
        for (int i = 0; i < _count; i++)
        {
            if (i != index && _keys[i].Time == key.Time)
            {
                key.Time = _keys[index].Time;
                break;
            }
        }
        RemoveKey(index);
        return AddKey(key);
    }

    /// <summary>Removes every key; the wrap modes stay.</summary>
    public void ClearKeys()
    {
        Array.Clear(_keys, 0, _count);
        _count = 0;
    }

    /// <summary>
    /// Gives key <paramref name="index"/> one tangent on both sides, so the curve passes through it
    /// smoothly: the slope of the line between its neighbours (at the ends, of the one adjacent span),
    /// scaled by 1 - <paramref name="weight"/>. Weight 0 follows the neighbours; weight 1 flattens the key.
    /// </summary>
    public void SmoothTangents(int index, float weight)
    {
        CheckIndex(index);
        if (_count < 2)
        {
            _keys[index].InTangent = 0f;
            _keys[index].OutTangent = 0f;
            return;
        }
        int before = index > 0 ? index - 1 : index;
        int after = index < _count - 1 ? index + 1 : index;
        float dt = _keys[after].Time - _keys[before].Time;
        float slope = dt != 0f ? (_keys[after].Value - _keys[before].Value) / dt : 0f;
        float tangent = slope * (1f - weight);
        _keys[index].InTangent = tangent;
        _keys[index].OutTangent = tangent;
    }

    /// <summary>The curve's value at <paramref name="time"/>. Allocates nothing.</summary>
    public float Evaluate(float time)
    {
        int count = _count;
        if (count == 0) return 0f;
        var keys = _keys;
        if (count == 1) return keys[0].Value;

        float first = keys[0].Time;
        float last = keys[count - 1].Time;
        if (time < first) time = Wrap(time, first, last, PreWrapMode);
        else if (time > last) time = Wrap(time, first, last, PostWrapMode);

        if (time <= first) return keys[0].Value;
        if (time >= last) return keys[count - 1].Value;

        // The span [keys[lo].Time, keys[lo + 1].Time) holding the time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(in keys[lo], in keys[lo + 1], time);
    }

    // ---- Factories ----

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A flat curve of <paramref name="value"/> keyed at both times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A new curve holding the default line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve DefaultLine() => Linear(0f, 0f, 1f, 1f);

    // ---- Internals ----

    private static float Wrap(float time, float first, float last, WrapMode mode)
    {
        float length = last - first;
        if (length <= 0f) return first;
        return mode switch
        {
            WrapMode.Loop => first + Maths.Repeat(time - first, length),
            WrapMode.PingPong => first + Maths.PingPong(time - first, length),
            _ => Maths.Clamp(time, first, last),
        };
    }

    private static float Hermite(in Keyframe left, in Keyframe right, float time)
    {
        float dt = right.Time - left.Time;
        if (dt <= 0f) return right.Value;
        if (float.IsInfinity(left.OutTangent) || float.IsInfinity(right.InTangent)) return left.Value;

        float s = (time - left.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * left.Value + h10 * dt * left.OutTangent + h01 * right.Value + h11 * dt * right.InTangent;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_count} keys.");
    }

    /// <summary>An independent copy: copies of an object never share a curve with their source.</summary>
    public AnimationCurve Clone() => new(Keys) { PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };

    object ICopyable.Copy() => Clone();
}

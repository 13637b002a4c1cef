using System.Numerics;
using System.Runtime.CompilerServices;

namespace Savanna.Runtime.Animation;

/// <summary>
/// Keys of a vector (a local position or a local scale) over time in seconds, sampled with linear
/// interpolation. Before the first key it holds the first value, after the last key the last.
/// </summary>
public sealed class VectorCurve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

    internal VectorCurve(float[] times, Vector3[] values)
    {
        _times = times;
        _values = values;
    }

    /// <summary>Number of keys; at least one.</summary>
    public int Count => _times.Length;

    /// <summary>Time of key <paramref name="index"/> in seconds; keys are in time order.</summary>
    public float TimeAt(int index) => _times[index];

    /// <summary>Value of key <paramref name="index"/>.</summary>
    public Vector3 ValueAt(int index) => _values[index];

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public Vector3 Evaluate(float time)
    {
        var (lo, hi, f) = KeySearch.Span(_times, time);
        return lo == hi ? _values[lo] : Vector3.Lerp(_values[lo], _values[hi], f);
    }
}

/// <summary>
/// Keys of a local rotation over time in seconds, blended between keys the short way round
/// (normalised linear blend). Keys more than 180 degrees apart therefore turn the short way: a full
/// turn needs at least three keys.
/// </summary>
public sealed class RotationCurve
{
    private readonly float[] _times;
    private readonly Quaternion[] _values;

    internal RotationCurve(float[] times, Quaternion[] values)
    {
        _times = times;
        _values = values;
    }

    /// <summary>Number of keys; at least one.</summary>
    public int Count => _times.Length;

    /// <summary>Time of key <paramref name="index"/> in seconds; keys are in time order.</summary>
    public float TimeAt(int index) => _times[index];

    /// <summary>Value of key <paramref name="index"/>, a unit quaternion.</summary>
    public Quaternion ValueAt(int index) => _values[index];

    /// <summary>The rotation at <paramref name="time"/> seconds.</summary>
    public Quaternion Evaluate(float time)
    {
        var (lo, hi, f) = KeySearch.Span(_times, time);
        return lo == hi ? _values[lo] : MathUtil.Nlerp(_values[lo], _values[hi], f);
    }
}

internal static class KeySearch
{
    /// <summary>
    /// Where <paramref name="time"/> falls among the keys: blend key <c>Lo</c> into key <c>Hi</c> by
    /// <c>F</c>. On or before the first key, on or after the last (and for a single key) both are that key.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (int Lo, int Hi, float F) Span(float[] times, float time)
    {
        int last = times.Length - 1;
        if (last == 0 || !(time > times[0])) return (0, 0, 0f);
        if (time >= times[last]) return (last, last, 0f);
        int hi = Upper(times, time);
        int lo = hi - 1;
        return (lo, hi, (time - times[lo]) / (times[hi] - times[lo]));
    }

    /// <summary>Index of the first key later than <paramref name="time"/>; the caller has checked it lies inside the keys.</summary>
    private static int Upper(float[] times, float time)
    {
        int lo = 1, hi = times.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] > time) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}

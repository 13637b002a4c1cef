namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>How a <see cref="Curve"/> moves between two points.</summary>
public enum CurveShape
{
    /// <summary>A straight line.</summary>
    Linear,

    /// <summary>A constant ratio per second, as pitch and filter sweeps sound even; values must be positive.</summary>
    Exponential,
}

/// <summary>
/// A value over time given by points (seconds, value): a pitch contour, a filter sweep, a loudness
/// shape. Before the first point it holds the first value, after the last the last.
/// </summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="shape">How the value runs between two points.</param>
    /// <param name="points">Points in increasing time; at least one.</param>
    public Curve(CurveShape shape, params (float Seconds, float Value)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("a curve needs at least one point", nameof(points));
        Shape = shape;
        _times = new float[points.Length];
        _values = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0 && points[i].Seconds < points[i - 1].Seconds) throw new ArgumentException("curve points must be in time order", nameof(points));
            if (shape == CurveShape.Exponential && !(points[i].Value > 0f)) throw new ArgumentException("an exponential curve needs positive values", nameof(points));
            _times[i] = points[i].Seconds;
            _values[i] = points[i].Value;
        }
    }

    /// <summary>A sweep from one value to another over a time, then holding.</summary>
    public static Curve Sweep(float from, float to, float seconds, CurveShape shape = CurveShape.Exponential)
        => new(shape, (0f, from), (MathF.Max(seconds, 0f), to));

    /// <summary>The same value at all times.</summary>
    public static Curve Constant(float value) => new(CurveShape.Linear, (0f, value));

    public CurveShape Shape { get; }

    /// <summary>Time of the last point in seconds.</summary>
    public float Duration => _times[^1];

    /// <summary>The value at a time in seconds.</summary>
    public float Evaluate(float seconds)
    {
        if (seconds <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (seconds >= _times[last]) return _values[last];
        int i = Array.BinarySearch(_times, seconds);
        if (i >= 0) return _values[i];
        int hi = ~i;
        return Between(hi - 1, seconds);
    }

    /// <summary>Writes the value at each sample, starting at <paramref name="startSeconds"/>.</summary>
    public void Fill(Span<float> destination, int sampleRate, float startSeconds = 0f)
    {
        double dt = 1.0 / sampleRate;
        int last = _times.Length - 1;
        int n = 0;
        // Before the first point, and the whole of a one-point curve: the first value.
        while (n < destination.Length && (startSeconds + n * dt <= _times[0] || last == 0))
        {
            destination[n++] = _values[0];
        }
        for (int seg = 0; seg < last && n < destination.Length; seg++)
        {
            double t0 = _times[seg], t1 = _times[seg + 1];
            if (startSeconds + n * dt >= t1 || t1 <= t0) continue;
            double v0 = _values[seg], v1 = _values[seg + 1];
            double u = (startSeconds + n * dt - t0) / (t1 - t0);
            double du = dt / (t1 - t0);
            // Step along the segment by a constant difference (linear) or ratio (exponential).
            if (Shape == CurveShape.Exponential)
            {
                double ratio = Math.Pow(v1 / v0, du);
                double v = v0 * Math.Pow(v1 / v0, u);
                for (; n < destination.Length && startSeconds + n * dt < t1; n++, v *= ratio) destination[n] = (float)v;
            }
            else
            {
                double step = (v1 - v0) * du;
                double v = v0 + (v1 - v0) * u;
                for (; n < destination.Length && startSeconds + n * dt < t1; n++, v += step) destination[n] = (float)v;
            }
        }
        for (; n < destination.Length; n++) destination[n] = _values[last];
    }

    private float Between(int seg, float t)
    {
        float t0 = _times[seg], t1 = _times[seg + 1];
        float v0 = _values[seg], v1 = _values[seg + 1];
        if (t1 <= t0) return v1;
        float u = (t - t0) / (t1 - t0);
        return Shape == CurveShape.Exponential ? v0 * MathF.Pow(v1 / v0, u) : v0 + (v1 - v0) * u;
    }
}

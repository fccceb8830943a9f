namespace Silkstrike.Engine;

/// <summary>A number over time given by keys. Before the first key the first value holds, after the last the last.
/// Smooth keys are joined by cubic segments whose slopes follow the neighbouring keys (flat at the ends).</summary>
public sealed class Curve
{
    float[] _times = Array.Empty<float>();
    float[] _values = Array.Empty<float>();
    int _count;

    public Curve(Interpolation mode = Interpolation.Smooth) { Mode = mode; }

    public Interpolation Mode { get; set; }
    public int KeyCount => _count;
    public float TimeOf(int key) => (uint)key < (uint)_count ? _times[key] : throw new ArgumentOutOfRangeException(nameof(key));
    public float ValueOf(int key) => (uint)key < (uint)_count ? _values[key] : throw new ArgumentOutOfRangeException(nameof(key));

    /// <summary>Always <paramref name="value"/>.</summary>
    public static Curve Constant(float value) => new Curve(Interpolation.Linear).Add(0, value);
    /// <summary>From one value to another over [0, 1].</summary>
    public static Curve Line(float from, float to) => new Curve(Interpolation.Linear).Add(0, from).Add(1, to);

    /// <summary>Adds a key in time order; a key at an existing time replaces its value. Non-finite keys are ignored.</summary>
    public Curve Add(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value)) return this;
        int i = Array.BinarySearch(_times, 0, _count, time);
        if (i >= 0) { _values[i] = value; return this; }
        i = ~i;
        if (_count == _times.Length)
        {
            int cap = Math.Max(4, _count * 2);
            Array.Resize(ref _times, cap);
            Array.Resize(ref _values, cap);
        }
        Array.Copy(_times, i, _times, i + 1, _count - i);
        Array.Copy(_values, i, _values, i + 1, _count - i);
        _times[i] = time;
        _values[i] = value;
        _count++;
        return this;
    }

    /// <summary>The value at time t; 0 for a curve with no keys.</summary>
    public float Evaluate(float t)
    {
        int n = _count;
        if (n == 0) return 0;
        if (n == 1 || !(t > _times[0])) return _values[0];
        if (t >= _times[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid; else hi = mid;
        }
        float t0 = _times[lo], t1 = _times[hi], v0 = _values[lo], v1 = _values[hi];
        float span = t1 - t0;
        float u = (t - t0) / span;
        switch (Mode)
        {
            case Interpolation.Step: return v0;
            case Interpolation.Linear: return v0 + (v1 - v0) * u;
        }
        // Cubic Hermite with slopes through the neighbours, scaled to this segment.
        float m0 = Slope(lo) * span, m1 = Slope(hi) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * v0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * v1 + (u3 - u2) * m1;
    }

    float Slope(int i)
    {
        if (i == 0 || i == _count - 1) return 0;
        return (_values[i + 1] - _values[i - 1]) / (_times[i + 1] - _times[i - 1]);
    }
}

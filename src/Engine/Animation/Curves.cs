using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>How keyframes are joined.</summary>
public enum Interpolation : byte
{
    Linear,
    /// <summary>Holds each key until the next.</summary>
    Step,
    /// <summary>Eases in and out of every key (zero speed at the keys).</summary>
    Smooth,
}

/// <summary>A rotation over a clip's normalized time (0 at the start, 1 at the end).</summary>
public abstract class RotationCurve
{
    public abstract Quaternion Evaluate(float t);

    /// <summary>A swing about an axis: degrees × sin(2π × (cycles × t + phase)). Loops cleanly for whole cycles.</summary>
    public static RotationCurve Swing(Vector3 axis, float degrees, float cycles = 1f, float phase = 0f)
    {
        var a = Mathx.SafeNormalize(axis);
        if (a == Vector3.Zero) a = Vector3.UnitX;
        float amp = degrees * Mathx.Deg2Rad;
        return new RotationFunc(t => Quaternion.CreateFromAxisAngle(a, amp * MathF.Sin(2f * MathF.PI * (cycles * t + phase))));
    }

    /// <summary>A fixed rotation for the whole clip.</summary>
    public static RotationCurve Constant(Quaternion value) => new RotationKeys().Add(0f, value);
    public static RotationCurve Constant(Vector3 eulerDegrees) => Constant(Mathx.FromEulerDegrees(eulerDegrees));
}

/// <summary>A position over a clip's normalized time (0 at the start, 1 at the end).</summary>
public abstract class PositionCurve
{
    public abstract Vector3 Evaluate(float t);

    /// <summary>Straight from one point to another over the clip.</summary>
    public static PositionCurve Line(Vector3 from, Vector3 to) => new PositionKeys().Add(0f, from).Add(1f, to);

    /// <summary>An up-and-down bob: amplitude × sin(2π × (cycles × t + phase)).</summary>
    public static PositionCurve Bob(Vector3 amplitude, float cycles = 1f, float phase = 0f)
        => new PositionFunc(t => amplitude * MathF.Sin(2f * MathF.PI * (cycles * t + phase)));
}

/// <summary>A rotation given by code.</summary>
public sealed class RotationFunc : RotationCurve
{
    readonly Func<float, Quaternion> _f;
    public RotationFunc(Func<float, Quaternion> f) { _f = f ?? throw new ArgumentNullException(nameof(f)); }
    public override Quaternion Evaluate(float t) => _f(t);
}

/// <summary>A position given by code.</summary>
public sealed class PositionFunc : PositionCurve
{
    readonly Func<float, Vector3> _f;
    public PositionFunc(Func<float, Vector3> f) { _f = f ?? throw new ArgumentNullException(nameof(f)); }
    public override Vector3 Evaluate(float t) => _f(t);
}

/// <summary>Keyframes at normalized times; before the first key the first value holds, after the last the last.</summary>
internal abstract class KeyTrack<T>
{
    protected readonly List<float> Times = new();
    protected readonly List<T> Values = new();

    protected KeyTrack(Interpolation mode) { Mode = mode; }

    public Interpolation Mode { get; set; }
    public int KeyCount => Times.Count;

    /// <summary>Inserts a key in time order; a key at an existing time replaces it. Times are clamped to [0, 1].</summary>
    protected void Insert(float time, T value)
    {
        if (!float.IsFinite(time)) time = 0;
        time = Mathx.Clamp01(time);
        int i = Times.BinarySearch(time);
        if (i >= 0) { Values[i] = value; return; }
        i = ~i;
        Times.Insert(i, time);
        Values.Insert(i, value);
    }

    /// <summary>Finds the keys around t: the index of the key at or before it and the fraction towards the next.</summary>
    protected int Locate(float t, out float frac)
    {
        frac = 0;
        int n = Times.Count;
        if (n <= 1 || t <= Times[0]) return 0;
        if (t >= Times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = Times[hi] - Times[lo];
        frac = span <= 0 ? 0 : (t - Times[lo]) / span;
        frac = Mode switch
        {
            Interpolation.Step => 0,
            Interpolation.Smooth => frac * frac * (3f - 2f * frac),
            _ => frac,
        };
        return lo;
    }
}

/// <summary>Rotation keyframes, joined the shortest way round.</summary>
public sealed class RotationKeys : RotationCurve
{
    readonly Track _track;
    public RotationKeys(Interpolation mode = Interpolation.Linear) { _track = new Track(mode); }

    public Interpolation Mode { get => _track.Mode; set => _track.Mode = value; }
    public int KeyCount => _track.KeyCount;

    public RotationKeys Add(float time, Quaternion value) { _track.Put(time, Quaternion.Normalize(value)); return this; }
    public RotationKeys Add(float time, Vector3 eulerDegrees) => Add(time, Mathx.FromEulerDegrees(eulerDegrees));

    public override Quaternion Evaluate(float t) => _track.Sample(t);

    sealed class Track : KeyTrack<Quaternion>
    {
        public Track(Interpolation mode) : base(mode) { }
        public void Put(float time, Quaternion q) => Insert(time, q);
        public Quaternion Sample(float t)
        {
            if (Times.Count == 0) return Quaternion.Identity;
            int i = Locate(t, out float f);
            return f <= 0 || i + 1 >= Values.Count ? Values[i] : Mathx.SlerpShortest(Values[i], Values[i + 1], f);
        }
    }
}

/// <summary>Position keyframes.</summary>
public sealed class PositionKeys : PositionCurve
{
    readonly Track _track;
    public PositionKeys(Interpolation mode = Interpolation.Linear) { _track = new Track(mode); }

    public Interpolation Mode { get => _track.Mode; set => _track.Mode = value; }
    public int KeyCount => _track.KeyCount;

    public PositionKeys Add(float time, Vector3 value) { _track.Put(time, value); return this; }

    public override Vector3 Evaluate(float t) => _track.Sample(t);

    sealed class Track : KeyTrack<Vector3>
    {
        public Track(Interpolation mode) : base(mode) { }
        public void Put(float time, Vector3 v) => Insert(time, v);
        public Vector3 Sample(float t)
        {
            if (Times.Count == 0) return Vector3.Zero;
            int i = Locate(t, out float f);
            return f <= 0 || i + 1 >= Values.Count ? Values[i] : Vector3.Lerp(Values[i], Values[i + 1], f);
        }
    }
}

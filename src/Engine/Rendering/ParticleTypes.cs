using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>A value picked uniformly between Min and Max each time it is used.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    public static implicit operator FloatRange(float value) => new(value, value);
    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A burst of particles at a time within the cycle; Count is picked between Count and CountMax when it is larger.</summary>
public readonly record struct Burst(float Time, int Count, int CountMax = 0);

/// <summary>Colour keys over [0, 1], blended linearly; before the first key and after the last the end keys hold.</summary>
public sealed class Gradient
{
    readonly float[] _t;
    readonly Color[] _c;

    public Gradient(params (float t, Color color)[] keys)
    {
        if (keys == null || keys.Length == 0) keys = new[] { (0f, Color.White) };
        var sorted = ((float t, Color color)[])keys.Clone();
        Array.Sort(sorted, (a, b) => a.t.CompareTo(b.t));
        _t = new float[sorted.Length]; _c = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { _t[i] = float.IsFinite(sorted[i].t) ? sorted[i].t : 0; _c[i] = sorted[i].color; }
    }

    public static Gradient Constant(Color c) => new((0f, c));
    public static Gradient Between(Color from, Color to) => new((0f, from), (1f, to));
    /// <summary>White that fades out over life.</summary>
    public static Gradient FadeOut() => new((0f, Color.White), (1f, Color.White.WithAlpha(0)));

    public int KeyCount => _t.Length;

    public Color Evaluate(float t)
    {
        if (t <= _t[0]) return _c[0];
        int last = _t.Length - 1;
        if (t >= _t[last]) return _c[last];
        int i = 1;
        while (_t[i] < t) i++;
        float span = _t[i] - _t[i - 1];
        return Color.Lerp(_c[i - 1], _c[i], span <= 0 ? 1 : (t - _t[i - 1]) / span);
    }
}

/// <summary>Number keys over [0, 1], blended linearly (sizes over life and the like).</summary>
public sealed class Ramp
{
    readonly float[] _t;
    readonly float[] _v;

    public Ramp(params (float t, float value)[] keys)
    {
        if (keys == null || keys.Length == 0) keys = new[] { (0f, 1f) };
        var sorted = ((float t, float value)[])keys.Clone();
        Array.Sort(sorted, (a, b) => a.t.CompareTo(b.t));
        _t = new float[sorted.Length]; _v = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _t[i] = float.IsFinite(sorted[i].t) ? sorted[i].t : 0;
            _v[i] = float.IsFinite(sorted[i].value) ? sorted[i].value : 0;
        }
    }

    public static Ramp Constant(float v) => new((0f, v));
    public static Ramp Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        if (t <= _t[0]) return _v[0];
        int last = _t.Length - 1;
        if (t >= _t[last]) return _v[last];
        int i = 1;
        while (_t[i] < t) i++;
        float span = _t[i] - _t[i - 1];
        return span <= 0 ? _v[i] : _v[i - 1] + (_v[i] - _v[i - 1]) * ((t - _t[i - 1]) / span);
    }
}

/// <summary>One live particle. Position and velocity are in world space, or in the system's space when it
/// simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    /// <summary>Billboard roll in degrees.</summary>
    public float Rotation;
    public float RotationSpeed;
    public Color StartColor;
    public Color Color;
    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : Age / Lifetime;
}

public enum ParticleShape : byte { Point, Sphere, Hemisphere, Cone, Box, Line, MeshSurface }
public enum SimulationSpace : byte { Local, World }
public enum ParticleBlend : byte { Alpha, Additive }

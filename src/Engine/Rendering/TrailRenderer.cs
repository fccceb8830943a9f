using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>A ribbon left behind a moving object: it records the object's position every frame it has moved far enough
/// and forgets points older than <see cref="Time"/> seconds of game time. It starts empty each time it is enabled.</summary>
public sealed class TrailRenderer : RenderComponent
{
    Vector3[] _pos = new Vector3[128];
    double[] _stamp = new double[128];
    int _head, _count;
    double _now;
    Vector3 _lastLaid;
    bool _hasLast;
    float _time = 0.5f;

    /// <summary>Seconds a point lasts.</summary>
    public new float Time
    {
        get => _time;
        set => _time = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }
    public float WidthStart { get; set; } = 0.2f;
    public float WidthEnd { get; set; }
    /// <summary>Colour at the object (newest point).</summary>
    public Color ColorStart { get; set; } = Color.White;
    /// <summary>Colour at the tail (oldest point).</summary>
    public Color ColorEnd { get; set; } = Color.White.WithAlpha(0);
    /// <summary>New points are added only while emitting; old ones still fade out.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>How far the object must move before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    public Material? Material { get; set; }
    public bool Additive { get; set; }

    /// <summary>Most points kept; the oldest are dropped beyond it.</summary>
    public int MaxPoints
    {
        get => _pos.Length;
        set
        {
            int n = Math.Clamp(value, 2, 65536);
            if (n == _pos.Length) return;
            var p = new Vector3[n]; var s = new double[n];
            int keep = Math.Min(_count, n);
            for (int i = 0; i < keep; i++) { p[i] = GetPoint(_count - keep + i); s[i] = _stamp[Slot(_count - keep + i)]; }
            _pos = p; _stamp = s; _head = keep % n; _count = keep;
        }
    }

    public int PointCount => _count;

    int Slot(int i) => (_head - _count + i + _pos.Length * 2) % _pos.Length;

    /// <summary>Point i, oldest first, in world space.</summary>
    public Vector3 GetPoint(int i) => (uint)i < (uint)_count ? _pos[Slot(i)] : Vector3.Zero;

    /// <summary>Seconds since point i was laid.</summary>
    public float GetAge(int i) => (uint)i < (uint)_count ? (float)(_now - _stamp[Slot(i)]) : 0;

    /// <summary>Colour and width at an age, for drawing.</summary>
    public Color ColorAtAge(float age) => Color.Lerp(ColorStart, ColorEnd, _time <= 0 ? 1 : age / _time) * (Material?.Color ?? Color.White);
    public float WidthAtAge(float age) => Mathx.Lerp(WidthStart, WidthEnd, _time <= 0 ? 1 : age / _time);

    public void Clear() { _count = 0; _head = 0; _hasLast = false; }

    (float time, float w0, float w1, Color c0, Color c1, bool emitting, float minDistance, Material? material, bool additive) _built;

    protected internal override void OnPooled() =>
        _built = (_time, WidthStart, WidthEnd, ColorStart, ColorEnd, Emitting, MinVertexDistance, Material, Additive);

    protected internal override void OnRecycle()
    {
        (_time, var w0, var w1, var c0, var c1, var emitting, var minDistance, var material, var additive) = _built;
        WidthStart = w0; WidthEnd = w1; ColorStart = c0; ColorEnd = c1; Emitting = emitting; MinVertexDistance = minDistance;
        Material = material; Additive = additive;
        Clear();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Clear();
        _now = Runtime.Time.GameTime;
    }

    internal void Record(double now)
    {
        _now = now;
        while (_count > 0 && now - _stamp[Slot(0)] > _time + 1e-7) _count--;
        if (!Emitting || _time <= 0) return;
        var p = Transform.Position;
        // Measured from the last point laid, even once it has run out, so an object at rest leaves nothing.
        if (_hasLast && Vector3.DistanceSquared(_lastLaid, p) < MinVertexDistance * MinVertexDistance) return;
        _lastLaid = p;
        _hasLast = true;
        _pos[_head] = p;
        _stamp[_head] = now;
        _head = (_head + 1) % _pos.Length;
        if (_count < _pos.Length) _count++;
    }
}

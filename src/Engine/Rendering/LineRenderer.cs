using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>A polyline drawn as a tube whose width and colour run from start to end. Points are in world space, or in
/// the object's space when <see cref="UseWorldSpace"/> is off. With no material, or an unlit one, it is drawn flat.</summary>
public sealed class LineRenderer : RenderComponent
{
    Vector3[] _points = new Vector3[4];
    int _count;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) { WarnOnce($"position count {value} treated as 0"); value = 0; }
            if (value > 100_000) { WarnOnce($"position count {value} capped"); value = 100_000; }
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float WidthStart { get; set; } = 0.1f;
    public float WidthEnd { get; set; } = 0.1f;
    public Color ColorStart { get; set; } = Color.White;
    public Color ColorEnd { get; set; } = Color.White;
    /// <summary>Multiplies the line colours; lit unless null or unlit.</summary>
    public Material? Material { get; set; }
    public bool CastShadows { get; set; }

    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, _count);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) { WarnOnce($"position {index} outside 0..{_count - 1} ignored"); return; }
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) { WarnOnce($"position {index} outside 0..{_count - 1} read as zero"); return Vector3.Zero; }
        return _points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>A point in world space whichever space the line keeps.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    public float WidthAt(float t) => Mathx.Lerp(WidthStart, WidthEnd, t);
    public Color ColorAt(float t) => Color.Lerp(ColorStart, ColorEnd, t) * (Material?.Color ?? Color.White);

    /// <summary>Makes room for this many points, so setting <see cref="PositionCount"/> up to it never allocates.</summary>
    public void Reserve(int points)
    {
        if (points > _points.Length && points <= 100_000) Array.Resize(ref _points, points);
    }

    (int count, bool world, bool loop, float w0, float w1, Color c0, Color c1, Material? material, bool shadows) _built;

    protected internal override void OnPooled() =>
        _built = (_count, UseWorldSpace, Loop, WidthStart, WidthEnd, ColorStart, ColorEnd, Material, CastShadows);

    protected internal override void OnRecycle()
    {
        (var count, var world, var loop, var w0, var w1, var c0, var c1, var material, var shadows) = _built;
        PositionCount = count;
        UseWorldSpace = world; Loop = loop; WidthStart = w0; WidthEnd = w1; ColorStart = c0; ColorEnd = c1;
        Material = material; CastShadows = shadows;
    }

    /// <summary>Sets both colours at once.</summary>
    public void SetColor(Color c) { ColorStart = c; ColorEnd = c; }
    public void SetWidth(float w) { WidthStart = w; WidthEnd = w; }
}

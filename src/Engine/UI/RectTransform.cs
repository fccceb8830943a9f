using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Layout of a UI object inside its parent's rectangle: anchors, pivot, position from the anchors and size.
/// Units are canvas reference units, y up. The object's Transform stays the truth for its placement: its local
/// position is the pivot's offset from the parent's pivot, so moving or tweening the Transform moves the element, and
/// its local scale and rotation about Z apply around the pivot.</summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100, 100);
    Vector2 _anchored;
    Vector3 _written;
    bool _hasWritten;

    /// <summary>Normalised corner of the parent rectangle the element's lower-left anchor sits on.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Change(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Change(ref _anchorMax, value); }
    /// <summary>Normalised point of the element that is placed, scaled and rotated about.</summary>
    public Vector2 Pivot { get => _pivot; set => Change(ref _pivot, value); }
    /// <summary>Size beyond the anchors' span; with equal anchors it is the size itself.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Change(ref _sizeDelta, value); }

    /// <summary>The pivot's position relative to the anchor point (the anchors' span at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition
    {
        get { ResolveParent(out _, out var pr); Sync(pr); return _anchored; }
        set { ResolveParent(out _, out var pr); Sync(pr); _anchored = Finite(value, _anchored); Apply(pr); }
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot.</summary>
    public UiRect Rect { get { ResolveParent(out _, out var pr); Sync(pr); return RectFor(pr); } }

    /// <summary>The size the element has now (after anchors), in its own units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Maps the element's own units (relative to its pivot) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas { get { Resolve(Transform, out var m, out _); return m; } }

    /// <summary>Bounds on the canvas (exact unless rotated).</summary>
    public UiRect CanvasRect
    {
        get
        {
            Resolve(Transform, out var m, out var r);
            return Bounds(r, m);
        }
    }

    public Vector2 CanvasCenter { get { Resolve(Transform, out var m, out var r); return Vector2.Transform(r.Center, m); } }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        Resolve(Transform, out var m, out var r);
        return Contains(r, m, canvasPoint);
    }

    /// <summary>Canvas point to the element's own units (relative to its pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        Resolve(Transform, out var m, out _);
        return Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(canvasPoint, inv) : Vector2.Zero;
    }

    /// <summary>Fills the four corners on the canvas: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        Resolve(Transform, out var m, out var r);
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Fills the parent: anchors at its corners, inset on every side by the margin.</summary>
    public void StretchToParent(float inset = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new(0.5f);
        _sizeDelta = new(-2 * inset, -2 * inset);
        ResolveParent(out _, out var pr);
        _anchored = Vector2.Zero;
        Apply(pr);
    }

    /// <summary>Centre anchors and pivot, at a position from the parent's centre, with a fixed size.</summary>
    public void Place(Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = new(0.5f);
        _sizeDelta = Finite(size, _sizeDelta);
        ResolveParent(out _, out var pr);
        _anchored = Finite(position, Vector2.Zero);
        Apply(pr);
    }

    protected internal override void OnCreate()
    {
        if (CountRects() > 1)
            Runtime.Log.Warn($"'{Name}' has more than one RectTransform; the first one lays it out");
    }

    int CountRects()
    {
        int n = 0;
        var cs = GameObject.Components;
        for (int i = 0; i < cs.Count; i++) if (cs[i] is RectTransform) n++;
        return n;
    }

    void Change(ref Vector2 field, Vector2 value)
    {
        value = Finite(value, field);
        if (field == value) return;
        ResolveParent(out _, out var pr);
        Sync(pr);
        field = value;
        Apply(pr);
    }

    static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;

    UiRect RectFor(in UiRect parentRect)
    {
        var span = parentRect.Size * (_anchorMax - _anchorMin);
        var size = span + _sizeDelta;
        return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The anchor point relative to the parent's pivot, in the parent's units.</summary>
    Vector2 AnchorPoint(in UiRect parentRect)
    {
        var aMin = parentRect.PointAt(_anchorMin);
        var aMax = parentRect.PointAt(_anchorMax);
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Brings the stored anchored position and the Transform into agreement: a Transform moved from outside
    /// (a tween, a re-parent) wins; otherwise the Transform follows the anchors.</summary>
    internal void Sync(in UiRect parentRect)
    {
        var anchor = AnchorPoint(parentRect);
        var lp = Transform.LocalPosition;
        bool movedOutside = _hasWritten ? lp != _written : lp != Vector3.Zero;
        if (movedOutside)
        {
            _anchored = new Vector2(lp.X - anchor.X, lp.Y - anchor.Y);
            _written = lp;
            _hasWritten = true;
            return;
        }
        Apply(parentRect, anchor, lp);
    }

    void Apply(in UiRect parentRect) => Apply(parentRect, AnchorPoint(parentRect), Transform.LocalPosition);

    void Apply(in UiRect parentRect, Vector2 anchor, Vector3 lp)
    {
        var want = new Vector3(anchor.X + _anchored.X, anchor.Y + _anchored.Y, lp.Z);
        if (want != lp) Transform.LocalPosition = want;
        _written = want;
        _hasWritten = true;
    }

    void ResolveParent(out Matrix3x2 frame, out UiRect rect)
    {
        var p = Transform.Parent;
        if (p == null || GameObject.GetComponent<Canvas>() != null) { CanvasRoot(out frame, out rect); return; }
        Resolve(p, out frame, out rect);
    }

    // Frame resolution, shared by the public getters (walking up) and the tree walkers (walking down).

    internal static void CanvasRoot(out Matrix3x2 frame, out UiRect rect)
    {
        // A canvas's children are placed relative to its centre, its pivot.
        frame = Matrix3x2.CreateTranslation(Canvas.FullRect.Center);
        rect = new UiRect(-Canvas.FullRect.Width * 0.5f, -Canvas.FullRect.Height * 0.5f, Canvas.FullRect.Width, Canvas.FullRect.Height);
    }

    /// <summary>The frame (own units relative to the pivot → canvas) and own rectangle of any object in a UI tree.</summary>
    internal static void Resolve(Transform t, out Matrix3x2 frame, out UiRect rect)
    {
        if (t.GameObject.GetComponent<Canvas>() != null) { CanvasRoot(out frame, out rect); return; }
        Matrix3x2 pf; UiRect pr;
        if (t.Parent == null) CanvasRoot(out pf, out pr);
        else Resolve(t.Parent, out pf, out pr);
        Node(t, pf, pr, out frame, out rect);
    }

    /// <summary>One step down the tree: the child's frame and rectangle from its parent's.</summary>
    internal static void Node(Transform t, in Matrix3x2 parentFrame, in UiRect parentRect, out Matrix3x2 frame, out UiRect rect)
    {
        var go = t.GameObject;
        if (go.GetComponent<Canvas>() != null) { CanvasRoot(out frame, out rect); return; }
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.Sync(parentRect);
            rect = rt.RectFor(parentRect);
        }
        else
        {
            // A plain grouping object: it spans its parent and just moves its children.
            var lp0 = t.LocalPosition;
            rect = parentRect.Offset(new Vector2(-lp0.X, -lp0.Y));
        }
        frame = LocalMatrix(t) * parentFrame;
    }

    static Matrix3x2 LocalMatrix(Transform t)
    {
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        var q = t.LocalRotation;
        var m = Matrix3x2.CreateScale(ls.X, ls.Y);
        // Only the turn about Z matters on a flat canvas.
        if (MathF.Abs(q.Z) > 1e-7f) m *= Matrix3x2.CreateRotation(2f * MathF.Atan2(q.Z, q.W));
        m.M31 += lp.X; m.M32 += lp.Y;
        return m;
    }

    internal static UiRect Bounds(in UiRect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    internal static bool Contains(in UiRect r, in Matrix3x2 m, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false; // scaled to nothing
        return r.Contains(Vector2.Transform(canvasPoint, inv));
    }
}

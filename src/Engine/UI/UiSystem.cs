using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>The live canvases and graphics, the screen ↔ canvas mapping, hit testing and pointer event dispatch.
/// Only the first pointer (the mouse, or finger 0) drives UI events.</summary>
public sealed class UiSystem
{
    readonly Runtime _rt;
    readonly List<Canvas> _canvases = new();
    readonly List<Graphic> _graphics = new();
    bool _orderDirty;
    int _canvasCounter;
    ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;

    // The press being tracked.
    Graphic? _hover;
    GameObject? _downObj, _upObj, _clickObj, _dragObj;
    bool _pressing, _dragging, _clickEligible;
    Vector2 _pressScreen, _pressCanvas, _lastScreen;
    InputField? _focused;

    internal UiSystem(Runtime rt) { _rt = rt; }

    /// <summary>Live canvases, in drawing order (lowest sort order first; equal orders by when they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return _canvases; } }
    /// <summary>Live graphics, in no particular order.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>Measures text for layout; the desktop host sets its font's measurer.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set { _measurer = value ?? ApproximateTextMeasurer.Instance; MeasurerVersion++; }
    }
    internal int MeasurerVersion { get; private set; }

    /// <summary>Pointer travel (canvas units) before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 12;

    /// <summary>Raised when any button clicks, just before its own handlers: one place for a click sound.</summary>
    public event Action<Button>? ButtonClicked;
    internal void RaiseButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    public InputField? FocusedField => _focused;
    /// <summary>The topmost raycast-target graphic under the pointer at the start of this frame.</summary>
    public Graphic? Hovered => _hover;
    public bool IsDragging => _dragging;

    // Screen ↔ canvas.

    /// <summary>Uniform scale and letterbox offset (pixels, from the bottom-left) that fit the canvas in a window.</summary>
    public static void Fit(int screenWidth, int screenHeight, out float scale, out Vector2 offset)
    {
        var rr = Canvas.ReferenceResolution;
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        scale = MathF.Min(w / rr.X, h / rr.Y);
        offset = new Vector2((w - rr.X * scale) * 0.5f, (h - rr.Y * scale) * 0.5f);
    }

    public float ScaleFactor { get { Fit(_rt.Screen.Width, _rt.Screen.Height, out var s, out _); return s; } }
    public Vector2 CanvasOffset { get { Fit(_rt.Screen.Width, _rt.Screen.Height, out _, out var o); return o; } }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        Fit(_rt.Screen.Width, _rt.Screen.Height, out var s, out var o);
        return (screen - o) / s;
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        Fit(_rt.Screen.Width, _rt.Screen.Height, out var s, out var o);
        return canvas * s + o;
    }

    // Registries.

    internal void AddCanvas(Canvas c)
    {
        c.RegistrationOrder = _canvasCounter++;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void CanvasOrderChanged() => _orderDirty = true;

    internal void AddGraphic(Graphic g)
    {
        g.RegistryIndex = _graphics.Count;
        _graphics.Add(g);
    }

    internal void RemoveGraphic(Graphic g)
    {
        int i = g.RegistryIndex;
        if ((uint)i < (uint)_graphics.Count && _graphics[i] == g)
        {
            var last = _graphics[^1];
            _graphics[i] = last;
            last.RegistryIndex = i;
            _graphics.RemoveAt(_graphics.Count - 1);
        }
        g.RegistryIndex = -1;
        if (_hover == g) _hover = null;
    }

    void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: few canvases, stable, no allocation.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    // Hit testing.

    /// <summary>The topmost raycast-target graphic at a screen point: the highest canvas first, and within a canvas
    /// what is drawn last (later siblings, children over parents).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        var p = ScreenToCanvas(screenPoint);
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            // A canvas cut to its own area is not hit in the bars beside it either.
            if (canvas.ClipToCanvas && !Canvas.FullRect.Contains(p)) continue;
            RectTransform.CanvasRoot(out var frame, out var rect);
            var g = RaycastTree(canvas.Transform, frame, rect, p);
            if (g != null) return g;
        }
        return null;
    }

    static Graphic? RaycastTree(Transform t, in Matrix3x2 frame, in UiRect rect, Vector2 p)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            var go = child.GameObject;
            // A nested canvas is its own root, hit in its own turn.
            if (!go.ActiveInHierarchy || go.GetComponent<Canvas>() != null) continue;
            RectTransform.Node(child, frame, rect, out var cf, out var cr);
            var g = RaycastTree(child, cf, cr, p);
            if (g != null) return g;
        }
        var cs = t.GameObject.Components;
        for (int i = cs.Count - 1; i >= 0; i--)
        {
            if (cs[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && Matrix3x2.Invert(frame, out var inv)
                && g.HitLocal(rect, Vector2.Transform(p, inv)))
                return g;
        }
        return null;
    }

    /// <summary>Is the pointer (or the first touch) over a raycast-target UI element?</summary>
    public bool IsPointerOverUI()
    {
        var input = _rt.Input;
        return Raycast(input.TouchCount > 0 ? input.GetTouch(0).Position : input.PointerPosition) != null;
    }

    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>Is the pointer over this object or one of its children (as of this frame's input)?</summary>
    public bool IsHovering(GameObject obj) => _hover != null && !_hover.Destroyed && _hover.Transform.IsChildOf(obj.Transform);

    // Focus.

    internal void SetFocus(InputField field)
    {
        if (_focused != null && _focused != field) _focused.Unfocus();
        _focused = field;
    }

    internal void ClearFocus(InputField field) { if (_focused == field) _focused = null; }

    // Pointer events.

    internal void ProcessInput()
    {
        SortCanvases();
        var input = _rt.Input;
        var pos = input.PointerPosition;
        var delta = _pressing ? pos - _lastScreen : Vector2.Zero;
        _hover = Raycast(pos);
        if (input.PointerPressed)
        {
            if (_pressing) Release(pos, Vector2.Zero);
            Press(pos);
        }
        else if (_pressing) Move(pos, delta);
        if (_pressing && (input.PointerReleased || !input.PointerHeld)) Release(pos, delta);
        _lastScreen = pos;

        if (_focused != null)
        {
            if (!_focused.IsActiveAndEnabled) _focused = null;
            else _focused.ProcessTyping(input);
        }
    }

    PointerEventData Data(Vector2 pos, Vector2 delta)
    {
        Fit(_rt.Screen.Width, _rt.Screen.Height, out var s, out var o);
        return new PointerEventData(pos, (pos - o) / s, delta, delta / s, _pressScreen, _pressCanvas, _hover?.GameObject);
    }

    void Press(Vector2 pos)
    {
        _pressing = true;
        _dragging = false;
        _clickEligible = true;
        _pressScreen = pos;
        _pressCanvas = ScreenToCanvas(pos);
        var hit = _hover?.Transform;
        if (_focused != null && (hit == null || !hit.IsChildOf(_focused.Transform))) _focused.Unfocus();
        _downObj = FindHandler<IPointerDownHandler>(hit);
        _upObj = FindHandler<IPointerUpHandler>(hit);
        _clickObj = FindHandler<IPointerClickHandler>(hit);
        _dragObj = FindHandler<IDragHandler>(hit);
        if (_downObj != null) SendDown(_downObj, Data(pos, Vector2.Zero));
    }

    void Move(Vector2 pos, Vector2 delta)
    {
        if (_dragObj == null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(ScreenToCanvas(pos), _pressCanvas) < DragThreshold) return;
            _dragging = true;
            // A drag taken by another object cancels the press on what was under the finger.
            if (_dragObj != _clickObj) _clickEligible = false;
            if (_upObj != null && _upObj != _dragObj && _downObj != _dragObj)
            {
                SendUp(_upObj, Data(pos, delta));
                _upObj = null;
            }
            var e = Data(pos, delta);
            SendDragBegin(_dragObj, e);
            SendDrag(_dragObj, e);
            return;
        }
        if (delta != Vector2.Zero) SendDrag(_dragObj, Data(pos, delta));
    }

    void Release(Vector2 pos, Vector2 delta)
    {
        if (_dragging && delta != Vector2.Zero && _dragObj != null) SendDrag(_dragObj, Data(pos, delta));
        var e = Data(pos, Vector2.Zero);
        if (_upObj != null) SendUp(_upObj, e);
        if (_clickEligible && _clickObj != null && FindHandler<IPointerClickHandler>(_hover?.Transform) == _clickObj) SendClick(_clickObj, e);
        if (_dragging && _dragObj != null) SendDragEnd(_dragObj, e);
        _pressing = _dragging = _clickEligible = false;
        _downObj = _upObj = _clickObj = _dragObj = null;
    }

    /// <summary>The first object, from the hit one up its parents, with an enabled handler of this kind.</summary>
    static GameObject? FindHandler<T>(Transform? from) where T : class
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var cs = t.GameObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T && cs[i].IsActiveAndEnabled) return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    void Report(Component c, string what, Exception e) => _rt.Log.Error($"{c} {what}: {e}");

    void SendDown(GameObject go, in PointerEventData e)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count && !go.IsDestroyed; i++)
            if (cs[i] is IPointerDownHandler h && cs[i].IsActiveAndEnabled)
                try { h.OnPointerDown(e); } catch (Exception ex) { Report(cs[i], "pointer down", ex); }
    }

    void SendUp(GameObject go, in PointerEventData e)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count && !go.IsDestroyed; i++)
            if (cs[i] is IPointerUpHandler h && cs[i].IsActiveAndEnabled)
                try { h.OnPointerUp(e); } catch (Exception ex) { Report(cs[i], "pointer up", ex); }
    }

    void SendClick(GameObject go, in PointerEventData e)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count && !go.IsDestroyed; i++)
            if (cs[i] is IPointerClickHandler h && cs[i].IsActiveAndEnabled)
                try { h.OnPointerClick(e); } catch (Exception ex) { Report(cs[i], "click", ex); }
    }

    void SendDragBegin(GameObject go, in PointerEventData e)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count && !go.IsDestroyed; i++)
            if (cs[i] is IDragBeginHandler h && cs[i].IsActiveAndEnabled)
                try { h.OnDragBegin(e); } catch (Exception ex) { Report(cs[i], "drag begin", ex); }
    }

    void SendDrag(GameObject go, in PointerEventData e)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count && !go.IsDestroyed; i++)
            if (cs[i] is IDragHandler h && cs[i].IsActiveAndEnabled)
                try { h.OnDrag(e); } catch (Exception ex) { Report(cs[i], "drag", ex); }
    }

    void SendDragEnd(GameObject go, in PointerEventData e)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count && !go.IsDestroyed; i++)
            if (cs[i] is IDragEndHandler h && cs[i].IsActiveAndEnabled)
                try { h.OnDragEnd(e); } catch (Exception ex) { Report(cs[i], "drag end", ex); }
    }
}

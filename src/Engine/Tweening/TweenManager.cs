/*
 * Starts, steps and ends tweens held as reusable nodes. A start method rents a node, fills in its
 * end value and returns a versioned handle; Update then reads the start value once the delay is
 * over, writes the eased value each frame and finishes the tween at its end. Ending a tween only
 * marks its node dead, and the node stays in the active list until the compaction that closes
 * Update. Callbacks may therefore start, kill or complete tweens while a loop is walking the list,
 * without shifting its indices.
 */
using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Runs every tween once a frame in game (scaled) time, after the timed sequences.
/// Tweens are pooled; a running tween allocates nothing per frame.</summary>
public sealed class TweenManager
{
    /// <summary>
    /// Most nodes kept for reuse; those returned beyond it are left to the garbage collector.
    /// </summary>
    const int PoolLimit = 1024;

    readonly Runtime _rt;
    readonly List<TweenNode> _active = new();
    readonly Stack<TweenNode> _pool = new();
    /// <summary>
    /// Ended nodes still sitting in _active. KillNode raises it and Compact resets it, so
    /// ActiveCount is right in between.
    /// </summary>
    int _dead;

    /// <summary>Tweens made ahead: a game rarely runs more at once, so starting one seldom has to make one.</summary>
    public const int Prewarmed = 64;

    internal TweenManager(Runtime rt)
    {
        _rt = rt;
        _active.Capacity = Prewarmed;
        for (int i = 0; i < Prewarmed; i++) _pool.Push(new TweenNode(this));
    }

    /// <summary>Tweens waiting out a delay or running.</summary>
    public int ActiveCount => _active.Count - _dead;

    /// <summary>Tweens any float through a getter and a setter. The start value is read when the tween starts.</summary>
    public Tween Float(object target, Func<float> getter, Action<float> setter, float to, float duration)
    {
        // The default handle returned here has no node, so chained calls such as SetEase on it do
        // nothing.
        if (target == null || getter == null || setter == null)
        {
            _rt.Log.Warn("float tween needs a target, a getter and a setter; not started");
            return default;
        }
        if (IsGone(target)) return default;
        var n = Rent(TweenKind.Float, target, null, duration);
        n.Getter = getter; n.Setter = setter; n.ToF = to;
        return new Tween(n);
    }

    /// <summary>A slider's value or an image's fill, read and written directly (no getter or setter to allocate).</summary>
    internal Tween StartUi(TweenKind kind, Component target, float to, float duration)
    {
        if (IsGone(target)) return default;
        var n = Rent(kind, target, null, duration);
        n.ToF = to;
        return new Tween(n);
    }

    /// <summary>
    /// The transform is stored twice: as the target that Kill and Complete match by reference, and
    /// typed, to spare a cast at each step. Earlier tweens of the same property are left running;
    /// the one started last is applied last, so its value stands.
    /// </summary>
    internal Tween StartVector(TweenKind kind, Transform t, Vector3 to, float duration)
    {
        if (t.GameObject.IsDestroyed) return default;
        var n = Rent(kind, t, t, duration);
        n.ToV = to;
        return new Tween(n);
    }

    internal Tween StartAxis(TweenKind kind, Transform t, int axis, float to, float duration)
    {
        if (t.GameObject.IsDestroyed) return default;
        var n = Rent(kind, t, t, duration);
        n.Axis = axis; n.ToF = to;
        return new Tween(n);
    }

    internal Tween StartRotation(TweenKind kind, Transform t, Quaternion to, float duration)
    {
        if (t.GameObject.IsDestroyed) return default;
        var n = Rent(kind, t, t, duration);
        // The end rotation is assigned as it is on the last step, so it is brought to unit length
        // here.
        n.ToQ = Quaternion.Normalize(to);
        return new Tween(n);
    }

    /// <summary>Jumps every running tween of the target to its end value. With callbacks, each one's
    /// complete callback runs too. Returns how many there were.</summary>
    public int Complete(object target, bool withCallbacks = true)
    {
        int count = 0;
        // The count is taken beforehand because a complete callback may start a new tween on the
        // same target, which must not be completed in the same pass.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var node = _active[i];
            if (!node.Alive || !ReferenceEquals(node.Target, target)) continue;
            CompleteNode(node, withCallbacks);
            count++;
        }
        return count;
    }

    /// <summary>Stops every running tween of the target where it is. Returns how many there were.</summary>
    public int Kill(object target)
    {
        int count = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var node = _active[i];
            if (!node.Alive || !ReferenceEquals(node.Target, target)) continue;
            KillNode(node);
            count++;
        }
        return count;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Alive && ReferenceEquals(_active[i].Target, target)) return true;
        return false;
    }

    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++) if (_active[i].Alive) KillNode(_active[i]);
    }

    TweenNode Rent(TweenKind kind, object target, Transform? transform, float duration)
    {
        // Catches NaN, infinity and negative lengths. A zero length still waits for its delay and
        // for Update, which then goes straight to the end value.
        if (!float.IsFinite(duration) || duration < 0)
        {
            _rt.Log.Warn($"tween of {target} has duration {duration}; it ends at once");
            duration = 0;
        }
        // A pooled node was cleared on its way in, so ease, delay and callbacks are at their
        // defaults.
        var n = _pool.Count > 0 ? _pool.Pop() : new TweenNode(this);
        n.Kind = kind;
        n.Target = target;
        n.Transform = transform;
        n.Duration = duration;
        // Measured from the game time of this frame, so a tween started mid-frame begins at its start value.
        n.StartTime = _rt.Time.GameTime;
        n.Alive = true;
        n.Started = false;
        _active.Add(n);
        return n;
    }

    /// <summary>
    /// The one place where a tween dies. The raised version cuts off existing handles, and the
    /// Alive check keeps _dead from counting a node twice.
    /// </summary>
    internal void KillNode(TweenNode n)
    {
        if (!n.Alive) return;
        n.Alive = false;
        n.Version++;
        _dead++;
    }

    internal void CompleteNode(TweenNode n, bool withCallbacks)
    {
        if (!n.Alive) return;
        if (IsGone(n.Target)) { KillNode(n); return; }
        // A tween still in its delay has no start value yet, so it is read now and the rest of the
        // delay is skipped.
        if (!n.Started && !Begin(n)) return;
        if (!Apply(n, 1f)) return;
        Finish(n, withCallbacks);
    }

    internal void Update()
    {
        double now = _rt.Time.GameTime;
        // Tweens started by callbacks wait for the next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var n = _active[i];
            if (!n.Alive) continue;
            if (IsGone(n.Target)) { KillNode(n); continue; }
            double elapsed = now - n.StartTime - n.Delay;
            // The small tolerance lets a tween begin or end on the intended frame despite rounding
            // in the time sums.
            if (elapsed < -1e-7) continue;
            if (!n.Started && !Begin(n)) continue;
            // Started at 10 with delay 0.5 and duration 2, a tween at time 11.5 has elapsed 1 and
            // p 0.5, which OutQuad eases to 0.75.
            float p = n.Duration <= 0 || elapsed >= n.Duration - 1e-7 ? 1f : (float)(elapsed / n.Duration);
            if (!Apply(n, p)) continue;
            if (p >= 1f) Finish(n, true);
        }
        // Must come after the loop, since it moves nodes to new indices and makes dead ones
        // available for reuse.
        if (_dead > 0) Compact();
    }

    /// <summary>Reads the start value.</summary>
    bool Begin(TweenNode n)
    {
        // From here on SetDelay on the handle is ignored.
        n.Started = true;
        var t = n.Transform;
        try
        {
            switch (n.Kind)
            {
                case TweenKind.Float: n.FromF = n.Getter!(); break;
                case TweenKind.SliderValue: n.FromF = ((Slider)n.Target!).Value; break;
                case TweenKind.ImageFill: n.FromF = ((Image)n.Target!).FillAmount; break;
                case TweenKind.Position: n.FromV = t!.Position; break;
                case TweenKind.LocalPosition: n.FromV = t!.LocalPosition; break;
                case TweenKind.PositionAxis: n.FromF = Get(t!.Position, n.Axis); break;
                case TweenKind.LocalPositionAxis: n.FromF = Get(t!.LocalPosition, n.Axis); break;
                case TweenKind.Rotation: n.FromQ = t!.Rotation; break;
                case TweenKind.LocalRotation: n.FromQ = t!.LocalRotation; break;
                case TweenKind.LocalScale: n.FromV = t!.LocalScale; break;
            }
            return true;
        }
        catch (Exception e)
        {
            _rt.Log.Error($"tween of {n.Target} could not read its start value: {e.Message}");
            KillNode(n);
            return false;
        }
    }

    /// <summary>
    /// Writes the value for progress p. Returns false when the tween is no longer alive, so the
    /// caller must not finish it.
    /// </summary>
    bool Apply(TweenNode n, float p)
    {
        // The last step bypasses the curve, so each ease ends on exactly 1.
        float e = p >= 1f ? 1f : Easing.Evaluate(n.Ease, p);
        var t = n.Transform;
        try
        {
            switch (n.Kind)
            {
                case TweenKind.Float: n.Setter!(Mathx.LerpUnclamped(n.FromF, n.ToF, e)); break;
                case TweenKind.SliderValue: ((Slider)n.Target!).Value = Mathx.LerpUnclamped(n.FromF, n.ToF, e); break;
                case TweenKind.ImageFill: ((Image)n.Target!).FillAmount = Mathx.LerpUnclamped(n.FromF, n.ToF, e); break;
                // Vector3.Lerp does not clamp: OutBack at p 0.5 gives about 1.088, so a move from
                // 0 to 10 is then near 10.88.
                case TweenKind.Position: t!.Position = Vector3.Lerp(n.FromV, n.ToV, e); break;
                case TweenKind.LocalPosition: t!.LocalPosition = Vector3.Lerp(n.FromV, n.ToV, e); break;
                case TweenKind.PositionAxis: t!.Position = With(t.Position, n.Axis, Mathx.LerpUnclamped(n.FromF, n.ToF, e)); break;
                case TweenKind.LocalPositionAxis: t!.LocalPosition = With(t.LocalPosition, n.Axis, Mathx.LerpUnclamped(n.FromF, n.ToF, e)); break;
                // When OutBack passes 1 the rotation rests at its end value instead of turning
                // beyond it.
                case TweenKind.Rotation: t!.Rotation = e >= 1f ? n.ToQ : Mathx.SlerpShortest(n.FromQ, n.ToQ, e); break;
                case TweenKind.LocalRotation: t!.LocalRotation = e >= 1f ? n.ToQ : Mathx.SlerpShortest(n.FromQ, n.ToQ, e); break;
                case TweenKind.LocalScale: t!.LocalScale = Vector3.Lerp(n.FromV, n.ToV, e); break;
            }
            n.OnUpdate?.Invoke();
            // The setter or the update callback may have killed the tween.
            return n.Alive;
        }
        catch (Exception ex)
        {
            _rt.Log.Error($"tween of {n.Target} failed: {ex}");
            KillNode(n);
            return false;
        }
    }

    /// <summary>
    /// An exception in the callback is logged and goes no further, so the remaining tweens still
    /// get their step.
    /// </summary>
    void Finish(TweenNode n, bool withCallbacks)
    {
        var done = withCallbacks ? n.OnComplete : null;
        var target = n.Target;
        // Ended before the callback, so the callback may start a fresh tween on the same target.
        KillNode(n);
        if (done == null) return;
        try { done(); }
        catch (Exception e) { _rt.Log.Error($"tween of {target} complete callback failed: {e}"); }
    }

    /// <summary>
    /// Slides live nodes down in their starting order: with A, dead B and C, C moves to index 1 and
    /// one entry is cut from the end.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var n = _active[r];
            if (n.Alive) { _active[w++] = n; continue; }
            // Drops references to the target and callbacks, so the pool does not keep them alive.
            // The version is left alone, which keeps old handles stale after reuse.
            n.Clear();
            if (_pool.Count < PoolLimit) _pool.Push(n);
        }
        _active.RemoveRange(w, _active.Count - w);
        _dead = 0;
    }

    /// <summary>A destroyed object, component or transform ends its tweens quietly.</summary>
    static bool IsGone(object? target) => target switch
    {
        null => true,
        Transform t => t.GameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        Component c => c.Destroyed,
        _ => false,
    };

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The vector is passed by value, so the change is made to a copy and the caller must assign
    /// the result.
    /// </summary>
    static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}

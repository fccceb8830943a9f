using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Handle to a running tween. Every call is a safe no-op once the tween has finished or been
/// killed, even if its slot has since been reused by another tween.</summary>
public readonly struct Tween
{
    readonly TweenNode? _node;
    readonly int _version;

    internal Tween(TweenNode node) { _node = node; _version = node.Version; }

    TweenNode? Live => _node != null && _node.Version == _version && _node.Alive ? _node : null;

    /// <summary>True while the tween is waiting out its delay or running.</summary>
    public bool IsActive => Live != null;
    public object? Target => Live?.Target;

    public Tween SetEase(Ease ease)
    {
        var n = Live;
        if (n != null) n.Ease = ease;
        return this;
    }

    /// <summary>Called after every update of the value, the last one included.</summary>
    public Tween OnUpdate(Action callback)
    {
        var n = Live;
        if (n != null) n.OnUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        var n = Live;
        if (n != null) n.OnComplete = callback;
        return this;
    }

    /// <summary>Game seconds to wait before starting; the start value is read when the delay is over.
    /// Only takes effect before the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        var n = Live;
        if (n != null && !n.Started) n.Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return this;
    }

    /// <summary>Stops where it is, without the complete callback.</summary>
    public void Kill()
    {
        var n = Live;
        n?.Manager.KillNode(n);
    }

    /// <summary>Jumps to the end value now and runs the complete callback.</summary>
    public void Complete(bool withCallbacks = true)
    {
        var n = Live;
        n?.Manager.CompleteNode(n, withCallbacks);
    }
}

internal enum TweenKind : byte { Float, Position, LocalPosition, PositionAxis, LocalPositionAxis, Rotation, LocalRotation, LocalScale, SliderValue, ImageFill }

/// <summary>The pooled state behind a <see cref="Tween"/> handle. Version changes whenever the tween ends,
/// so stale handles stop acting on it.</summary>
internal sealed class TweenNode
{
    internal readonly TweenManager Manager;
    internal TweenNode(TweenManager manager) { Manager = manager; }

    internal int Version;
    internal bool Alive, Started;
    internal TweenKind Kind;
    internal int Axis;
    internal object? Target;
    internal Transform? Transform;
    internal Func<float>? Getter;
    internal Action<float>? Setter;
    internal Vector3 FromV, ToV;
    internal Quaternion FromQ, ToQ;
    internal float FromF, ToF;
    internal double StartTime;
    internal float Duration, Delay;
    internal Ease Ease;
    internal Action? OnUpdate, OnComplete;

    internal void Clear()
    {
        Target = null; Transform = null; Getter = null; Setter = null; OnUpdate = null; OnComplete = null;
        Started = false; Delay = 0; Ease = Ease.OutQuad; Axis = 0;
    }
}

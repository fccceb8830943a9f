/*
 * Shorthand calls that start tweens of a transform's position, rotation or scale. Each one looks
 * up the tween manager of the runtime that owns the transform's object and hands it a kind, which
 * decides the property read and written later, and an end value. Nothing moves during the call:
 * the start value is read when the tween begins, after any delay set on the returned handle.
 */
using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Tweens of a transform's placement. The tween's target is the transform, so
/// <c>Tweens.Complete(transform)</c> and <c>Tweens.Kill(transform)</c> reach them all.</summary>
public static class TransformTweens
{
    static TweenManager Tweens(Transform t) => t.GameObject.Runtime.Tweens;

    public static Tween MoveTo(this Transform t, Vector3 to, float duration) => Tweens(t).StartVector(TweenKind.Position, t, to, duration);
    /// <summary>
    /// Drives X alone: the other two components are read afresh at each step, so separate X and Y
    /// tweens can run together, while a MoveTo writes all three.
    /// </summary>
    public static Tween MoveXTo(this Transform t, float x, float duration) => Tweens(t).StartAxis(TweenKind.PositionAxis, t, 0, x, duration);
    public static Tween MoveYTo(this Transform t, float y, float duration) => Tweens(t).StartAxis(TweenKind.PositionAxis, t, 1, y, duration);
    public static Tween MoveZTo(this Transform t, float z, float duration) => Tweens(t).StartAxis(TweenKind.PositionAxis, t, 2, z, duration);

    /// <summary>
    /// The local versions read and write LocalPosition, so the end value is relative to the parent.
    /// </summary>
    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration) => Tweens(t).StartVector(TweenKind.LocalPosition, t, to, duration);
    public static Tween LocalMoveXTo(this Transform t, float x, float duration) => Tweens(t).StartAxis(TweenKind.LocalPositionAxis, t, 0, x, duration);
    public static Tween LocalMoveYTo(this Transform t, float y, float duration) => Tweens(t).StartAxis(TweenKind.LocalPositionAxis, t, 1, y, duration);
    public static Tween LocalMoveZTo(this Transform t, float z, float duration) => Tweens(t).StartAxis(TweenKind.LocalPositionAxis, t, 2, z, duration);

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static Tween RotateTo(this Transform t, Quaternion to, float duration) => Tweens(t).StartRotation(TweenKind.Rotation, t, to, duration);
    /// <summary>Turns to a local rotation the shortest way.</summary>
    public static Tween LocalRotateTo(this Transform t, Quaternion to, float duration) => Tweens(t).StartRotation(TweenKind.LocalRotation, t, to, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 to, float duration) => Tweens(t).StartVector(TweenKind.LocalScale, t, to, duration);
    /// <summary>
    /// One number for all three axes: 1.5 ends at (1.5, 1.5, 1.5), whatever the proportions at the
    /// start.
    /// </summary>
    public static Tween ScaleTo(this Transform t, float uniform, float duration) => Tweens(t).StartVector(TweenKind.LocalScale, t, new Vector3(uniform), duration);
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Turns its object steadily about a local axis: rotors, show turntables, a floating key.</summary>
public sealed class Spinner : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float DegreesPerSecond { get; set; } = 360;
    /// <summary>Keeps turning while the game is slowed or paused by the time scale.</summary>
    public bool Unscaled { get; set; }

    protected override void OnFrame()
    {
        var axis = Mathx.SafeNormalize(Axis);
        if (axis == Vector3.Zero || !float.IsFinite(DegreesPerSecond)) return;
        float dt = Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(axis, DegreesPerSecond * dt * Mathx.Deg2Rad);
    }
}

/// <summary>Floats its object gently up and down about where it started (local space).</summary>
public sealed class Bobbing : Component
{
    Vector3 _home;
    public float Height { get; set; } = 0.08f;
    public float Period { get; set; } = 1.6f;
    /// <summary>Fraction of a period to start at, so neighbours do not bob in step.</summary>
    public float Phase { get; set; }

    protected override void OnFirstFrame() => _home = Transform.LocalPosition;

    protected override void OnFrame()
    {
        float t = (float)(Time.GameTime / MathF.Max(0.01f, Period)) + Phase;
        Transform.LocalPosition = _home + new Vector3(0, MathF.Sin(t * MathF.Tau) * Height, 0);
    }
}

/// <summary>Breathes its object's scale between two sizes: markers that must catch the eye.</summary>
public sealed class Pulse : Component
{
    Vector3 _base = Vector3.One;
    public float Amount { get; set; } = 0.12f;
    public float Period { get; set; } = 0.6f;

    protected override void OnFirstFrame() => _base = Transform.LocalScale;

    protected override void OnFrame()
    {
        float t = (float)(Time.GameTime / MathF.Max(0.01f, Period));
        Transform.LocalScale = _base * (1 + Amount * MathF.Sin(t * MathF.Tau));
    }
}

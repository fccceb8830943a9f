using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>A half-line: where it starts and the unit direction it points.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Mathx.SafeNormalize(direction);
        if (Direction == Vector3.Zero) Direction = Mathx.Forward;
    }
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} → {Direction})";
}

public enum CameraClear : byte { Color, DepthOnly }

/// <summary>A view into the world from the object's placement, looking along its forward (−Z). Screen points are in
/// pixels of <see cref="Runtime.Screen"/> with y growing upwards from the bottom edge.</summary>
public sealed class Camera : RenderComponent
{
    float _fov = 60, _near = 0.3f, _far = 1000, _orthoSize = 5;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fov;
        set { if (!float.IsFinite(value)) { WarnOnce($"field of view {value} ignored"); return; } _fov = Math.Clamp(value, 1f, 179f); }
    }
    public float Near
    {
        get => _near;
        set { if (!float.IsFinite(value) || value <= 0) { WarnOnce($"near plane {value} ignored"); return; } _near = value; if (_far <= _near) _far = _near * 2; }
    }
    public float Far
    {
        get => _far;
        set { if (!float.IsFinite(value) || value <= _near) { WarnOnce($"far plane {value} ignored"); return; } _far = value; }
    }
    /// <summary>Own clear colour; null uses the scene's sky colour.</summary>
    public Color? ClearColor { get; set; }
    public CameraClear ClearMode { get; set; } = CameraClear.Color;
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units, when orthographic.</summary>
    public float OrthographicSize
    {
        get => _orthoSize;
        set { if (!float.IsFinite(value) || value <= 0) { WarnOnce($"orthographic size {value} ignored"); return; } _orthoSize = value; }
    }
    /// <summary>Cameras draw in increasing depth; the lowest is the main one when none is tagged "MainCamera".</summary>
    public float Depth { get; set; }

    int Width => Runtime.Screen.Width;
    int Height => Runtime.Screen.Height;
    public float Aspect => Width / (float)Height;

    /// <summary>World to camera space (camera at the origin looking down −Z); scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space for the current screen, with depth in [−1, 1] as OpenGL expects.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect);

    public Matrix4x4 Projection(float aspect)
    {
        float n = _near, f = _far;
        if (Orthographic)
        {
            float h = _orthoSize, w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, -2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1 / MathF.Tan(_fov * Mathx.Deg2Rad / 2);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2 * f * n / (f - n), 0);
    }

    float TanHalf => MathF.Tan(_fov * Mathx.Deg2Rad / 2);

    /// <summary>Point in camera space (x right, y up, looking down −Z) under a screen pixel at the given depth.</summary>
    Vector3 CameraPoint(float sx, float sy, float depth)
    {
        float nx = 2 * sx / Width - 1, ny = 2 * sy / Height - 1;
        if (Orthographic) return new Vector3(nx * _orthoSize * Aspect, ny * _orthoSize, -depth);
        float th = TanHalf;
        return new Vector3(nx * th * Aspect * depth, ny * th * depth, -depth);
    }

    /// <summary>The ray from the near plane through a screen pixel (y from the bottom).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var near = CameraPoint(screen.X, screen.Y, _near);
        var origin = pos + Vector3.Transform(near, rot);
        var dir = Orthographic ? Transform.Forward : Vector3.Transform(near, rot);
        return new Ray(origin, dir);
    }

    /// <summary>Pixels of a world point: x, y with y from the bottom edge, and z its depth in front of the camera
    /// (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        float depth = -c.Z;
        float nx, ny;
        if (Orthographic) { nx = c.X / (_orthoSize * Aspect); ny = c.Y / _orthoSize; }
        else
        {
            float th = TanHalf;
            float d = MathF.Abs(depth) < 1e-6f ? (depth < 0 ? -1e-6f : 1e-6f) : depth;
            nx = c.X / (d * th * Aspect); ny = c.Y / (d * th);
        }
        return new Vector3((nx + 1) * 0.5f * Width, (ny + 1) * 0.5f * Height, depth);
    }

    /// <summary>The world point under a screen pixel (x, y from the bottom) at depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = CameraPoint(screen.X, screen.Y, screen.Z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    /// <summary>Screen pixels to [0, 1] across the screen.</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(screen.X / Width, screen.Y / Height);
}

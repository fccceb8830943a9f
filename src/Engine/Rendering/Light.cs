using System.Numerics;

namespace Silkstrike.Engine;

public enum LightKind : byte { Directional, Point, Spot }

/// <summary>A light. Directional lights shine along the object's forward (−Z); the main one casts the shadows.
/// Point and spot lights reach <see cref="Range"/> units.</summary>
public sealed class Light : RenderComponent
{
    float _intensity = 1, _range = 10, _spotAngle = 30;

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get => _intensity; set => _intensity = float.IsFinite(value) ? Math.Clamp(value, 0, 100) : 1; }
    public bool CastShadows { get; set; } = true;
    public float Range { get => _range; set => _range = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 10000) : 10; }
    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle { get => _spotAngle; set => _spotAngle = float.IsFinite(value) ? Math.Clamp(value, 1, 179) : 30; }
    /// <summary>Where the light travels (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;
}

using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Which local lights can reach a box. A point or spot light's falloff is zero beyond its range, so a surface
/// whose box lies wholly outside that sphere gets nothing from it and can be drawn without working it out per pixel.</summary>
public static class LightReach
{
    /// <summary>Whether the sphere of the given range around the light touches the box.</summary>
    public static bool Touches(in Bounds box, Vector3 light, float range)
    {
        if (!(range > 0)) return false;
        var nearest = Vector3.Clamp(light, box.Min, box.Max);
        return Vector3.DistanceSquared(nearest, light) <= range * range;
    }

    /// <summary>Bit i set when light i (of at most 32) reaches the box.</summary>
    public static int Mask(in Bounds box, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> ranges)
    {
        int n = Math.Min(32, Math.Min(positions.Length, ranges.Length)), mask = 0;
        for (int i = 0; i < n; i++)
            if (Touches(box, positions[i], ranges[i])) mask |= 1 << i;
        return mask;
    }
}

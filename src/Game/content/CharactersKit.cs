using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Collects the parts of a model bone by bone. Parts given for the right side are reflected onto the left,
/// so both sides always match.</summary>
public sealed class KitParts
{
    readonly Dictionary<string, List<MeshPart>> _parts = new(StringComparer.Ordinal);

    public KitParts(string name) { Name = name; }

    public string Name { get; }

    /// <summary>Adds a part to a bone, its texture coordinates pointing into a zone (or a band v0..v1 of it).</summary>
    public KitParts Add(string bone, Mesh mesh, Matrix4x4 transform, SuitZone zone, float v0 = 0, float v1 = 1)
    {
        if (!_parts.TryGetValue(bone, out var list)) _parts[bone] = list = new List<MeshPart>();
        list.Add(SuitAtlas.Part(mesh, transform, zone, false, v0, v1));
        return this;
    }

    public BodyKit Build()
    {
        var kit = new BodyKit(Name);
        foreach (var (bone, list) in _parts)
        {
            kit.Set(bone, Shapes.Join(Name + "." + bone, list));
            string? left = LeftOf(bone);
            if (left != null && !_parts.ContainsKey(left)) kit.Set(left, Shapes.Join(Name + "." + left, list, mirror: true));
        }
        return kit;
    }

    static string? LeftOf(string bone) => bone switch
    {
        Bones.UpperArmR => Bones.UpperArmL,
        Bones.LowerArmR => Bones.LowerArmL,
        Bones.HandR => Bones.HandL,
        Bones.UpperLegR => Bones.UpperLegL,
        Bones.LowerLegR => Bones.LowerLegL,
        Bones.FootR => Bones.FootL,
        _ => null,
    };
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Small shared helpers for the parts of web-fighting scenes the art kit does not make: cached plain
/// materials and primitive parts.</summary>
public static class WebFightArt
{
    static readonly Dictionary<string, Material> Cache = new();

    public static Material Mat(string name, Color c, Color? emission = null, bool unlit = false, bool transparent = false)
    {
        // Shared by every runtime of the process (tests run several at once).
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var m)) return m;
            m = new Material(name, c) { Emission = emission ?? Color.Black, Unlit = unlit, Transparent = transparent, DoubleSided = transparent };
            Cache[name] = m;
            return m;
        }
    }

    public static MeshRenderer Part(Transform parent, string name, PrimitiveKind kind, Vector3 localPos, Vector3 scale, Material mat, Quaternion? rot = null)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        if (rot != null) go.Transform.LocalRotation = rot.Value;
        return MeshRenderer.Create(go, kind, mat);
    }
}

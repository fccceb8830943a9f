using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Small tools for capturing footage.</summary>
public sealed class Helper : Component
{
    /// <summary>Every mesh renderer of the scene stops casting shadows.</summary>
    public void RemoveShadows()
    {
        var renderers = new List<MeshRenderer>();
        GameObject.Scene.FindAll(renderers, includeInactive: true);
        foreach (var r in renderers) r.CastShadows = false;
        Runtime.Log.Info($"debug menu: shadows off for {renderers.Count} meshes");
    }
}

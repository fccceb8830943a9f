using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A place in a scene where the in-game-ads service may put up an ad: the surface faces this object's
/// forward axis (+z), at the given size in metres.</summary>
public sealed class InGameAdSpot : Component
{
    public Vector2 size = new(2.4f, 1.2f);
    /// <summary>The ad placed here by the service, if any.</summary>
    public GameObject? Surface { get; internal set; }
}

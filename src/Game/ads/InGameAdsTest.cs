using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>On its first frame hands the scene's main camera to the in-game-ads service and initialises it, as the
/// boot scene does.</summary>
public sealed class InGameAdsTest : Component
{
    protected override void OnFirstFrame() => InGameAds.Start(Runtime);
}

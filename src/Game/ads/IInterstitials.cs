namespace Silkstrike.Game;

/// <summary>Full-screen ads between levels, as the level finales ask for them. The advertising wrapper registers
/// itself under this interface in the runtime's services; with none registered the finales go straight on.</summary>
public interface IInterstitials
{
    /// <summary>Shows an interstitial if one is ready and allowed; the callback (if any) runs when it is over or
    /// when none was shown. The data text travels with the request ("inter" between levels).</summary>
    void ShowInterstitial(Action? callback, string data);
}

using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The in-game advertising service: ads drawn on surfaces in the 3D world, seen through the camera it is
/// handed.</summary>
public interface IInGameAds
{
    /// <summary>The camera the ads are seen through; a later call replaces it (each scene hands its own).</summary>
    void SetCamera(Camera? camera);
    void Initialize();
    bool IsInitialized { get; }
}

/// <summary>Finding the in-game-ads service, and the start-up step the boot scene and <see cref="InGameAdsTest"/>
/// share: the scene's main camera handed over, then the service initialised.</summary>
public static class InGameAds
{
    /// <summary>The registered service, else the local provider on an object kept across scenes.</summary>
    public static IInGameAds Of(Runtime runtime)
    {
        var s = runtime.Services.Get<IInGameAds>();
        if (s != null) return s;
        var go = runtime.CreateObject("In-game ads");
        runtime.Scenes.KeepAcrossLoads(go);
        var local = go.AddComponent<LocalInGameAds>();
        runtime.Services.Set<IInGameAds>(local);
        return local;
    }

    /// <summary>Hands the active scene's main camera to the service and initialises it. A service that fails is
    /// logged in one line and the game goes on without in-game ads.</summary>
    public static void Start(Runtime runtime)
    {
        try
        {
            var ads = Of(runtime);
            ads.SetCamera(runtime.Rendering.MainCamera);
            ads.Initialize();
        }
        catch (Exception e) { runtime.Log.Error($"in-game ads: failed to start ({e.Message}); the game goes on without them"); }
    }
}


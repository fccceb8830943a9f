using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Options the executable hands to the game.</summary>
public sealed class GameSettings
{
    public bool Autoplay { get; init; }
    public bool AutoplayVideos { get; init; }
}

/// <summary>Registers every scene of the game with a runtime.</summary>
public static class GameSetup
{
    public static void Install(Runtime runtime, GameSettings settings)
    {
        runtime.Services.Set(settings);
        GameSounds.Install(runtime);
        PauseMenu.Install(runtime);
        // Icons, portraits and the hero's costumes take a while to paint: start now, so the first screens find them.
        ArtWarmup.Start(runtime.Log);
        BootSteps.Of(runtime).Add("in-game ads", InGameAds.Start);
        BootSteps.Of(runtime).Add("analytics", Analytics.Start);
        BootSteps.Of(runtime).Add("ads", AdsManager.Start);
        runtime.Scenes.Register(SaveManager.BootScene, scene =>
        {
            scene.CreateObject("AppInit").AddComponent<AppInit>();
            PublisherHooks.AddToBootScene(scene);
        });
        DeveloperMenu.Install(runtime);
        LobbyScene.Register(runtime);
        Showroom.Register(runtime);
        CharactersPreview.Register(runtime);
        RewardsPreview.Register(runtime);
        CollectionPreview.Register(runtime);
        var webFights = WebFightLevels.Register(runtime);
        WebFightPreview.Register(runtime, webFights);
        ClimbingLevels.Register(runtime);
        FlyingLevels.Register(runtime);
        // A listed level with no file, or a refused one, is left out of the cycle: the list goes on to the next entry.
        LevelList.Of(runtime).SkipUnplayable(runtime.Scenes.Has, runtime.Log);

        // Nothing in the levels folder goes unmentioned.
        LevelFolder.Check(LevelFolder.DefaultPath, runtime.Log);
    }
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Builds the "Lobby" scene: the save manager, the level cycle, the hero and its web, the tap-to-start input.</summary>
public static class LobbyScene
{
    public const string Name = AppInit.LobbyScene;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(scene, runtime));

    /// <summary>The parts of a built lobby, for the scene's own wiring and for tests.</summary>
    public sealed class Parts
    {
        public required SaveManager SaveManager { get; init; }
        public required LevelsLoader LevelsLoader { get; init; }
        public required CharacterLobby Character { get; init; }
        public required WebShooterLobby WebShooter { get; init; }
    }

    public static Parts Build(Scene scene, Runtime runtime)
    {
        var saveManager = scene.CreateObject("SaveManager").AddComponent<SaveManager>();

        var loaderObj = scene.CreateObject("LevelsLoader");
        var loader = loaderObj.AddComponent<LevelsLoader>();
        loader.levels = LevelList.Of(runtime).Names;
        var rotation = loaderObj.AddComponent<SpiderRotation>();
        rotation._levelsLoader = loader;
        loader.spiderRotation = rotation;

        var hero = scene.CreateObject("Hero");
        hero.Transform.Position = Vector3.Zero;
        hero.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(0, 200, 0));
        var hand = scene.CreateObject("Hand", hero.Transform);
        hand.Transform.LocalPosition = new Vector3(0.35f, 1.3f, -0.2f);
        var webEnd = scene.CreateObject("WebEnd", hand.Transform);
        var shooter = hand.AddComponent<WebShooterLobby>();
        shooter._startWebPosition = hand.Transform;
        shooter._webProjectile = webEnd.Transform;

        var shootPoint = scene.CreateObject("ShootPoint");
        shootPoint.Transform.Position = new Vector3(12, 14, -6);

        var tapToStart = scene.CreateObject("TapToStart");
        var loadScreen = scene.CreateObject("LoadScreen");
        loadScreen.SetActive(false);

        var character = hero.AddComponent<CharacterLobby>();
        character._crawlerWebShooter = character._trotterWebShooter = character._fuzzleWebShooter = shooter;
        character._shootPoint = shootPoint.Transform;
        character._tapToStart = tapToStart;
        character._loadScreen = loadScreen;
        character._levelsLoader = loader;
        character.EnableCrawler();

        tapToStart.AddComponent<TapToStart>()._character = character;
        if (runtime.Services.Get<GameSettings>()?.Autoplay == true)
            scene.CreateObject("Autoplayer").AddComponent<LobbyAutoplayer>()._character = character;

        return new Parts { SaveManager = saveManager, LevelsLoader = loader, Character = character, WebShooter = shooter };
    }
}

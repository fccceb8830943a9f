using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Turns flying level files into scenes, registered under each level's scene name.</summary>
public static class FlyingLevels
{
    /// <summary>Reads every flying level file in the folder and registers its scene. A refused file is logged with its
    /// file name and place and left out, and the level list skips it.</summary>
    public static List<FlyingLevelFile> Register(Runtime runtime, string? folder = null) =>
        LevelFolder.Register(runtime, folder ?? WebFightLevels.DefaultFolder, FlyingLevelFile.Kind, FlyingLevelFile.Load,
            l => (l.FileName, l.Scene), (scene, level) => Build(scene, level));

    public sealed class Built
    {
        public ConfigFlying Config = null!;
        public FlyingKit.Hero Hero = null!;
        public CameraFlying Camera = null!;
        public VillainFlyingHoverboard Villain = null!;
        public CityMovement City = null!;
        public WinCutscene Win = null!;
        public FlyingKit.Hud Hud = null!;
        public OutcomeScreens.Parts Outcome = null!;
        public readonly List<RingFlying> Rings = new();
    }

    public const float WinBeyondFinish = 12;

    public static Built Build(Scene scene, FlyingLevelFile level)
    {
        var runtime = scene.Runtime;
        var built = new Built();
        FlyingLayers.Setup(runtime.Physics);
        var config = scene.CreateObject("Config").AddComponent<ConfigFlying>();
        // This game's own tuning of the swing: a quicker camera and a little more push than the bare defaults.
        config.cameraPositionLerpSpeed = 6;
        config.fovChangeSpeed = 1.5f;
        config.minFov = 58;
        config.maxFov = 80;
        level.ApplyConfig(config);
        built.Config = config;

        FlyingKit.Sky(scene, level.Sky);
        var start = level.Start;
        built.City = FlyingKit.City(scene, level.City, start.Z - 16);
        foreach (var t in level.Towers) FlyingKit.Tower(scene, t);
        foreach (var r in level.Rings) built.Rings.Add(FlyingKit.Ring(scene, r));

        FlyingKit.StartPad(scene, start);
        built.Hero = FlyingKit.BuildHero(scene, start + new Vector3(0, FlyingKit.StartPadHeight, 0));
        built.Camera = FlyingKit.MainCamera(scene, start, built.Hero.Body, level.Sky);
        built.Villain = FlyingKit.Villain(scene, level.Villain, start, built.Hero.Root.Transform);
        FlyingKit.Finish(scene, level.Finish);

        built.Hud = FlyingKit.HudFor(scene, level.Title, start, level.Finish);
        WebFightKit.Global(scene);

        var winObj = scene.CreateObject("WinCutscene");
        // A little beyond the finish line: the kicked villain flies 20 on from here and lands ahead of where the
        // hero comes to rest, in view.
        winObj.Transform.Position = new Vector3(0, 0, level.Finish + WinBeyondFinish);
        var outcome = OutcomeScreens.Build(scene, built.Hud.PlayScreen, confettiAnchor: winObj.Transform);
        // A flying level cannot be lost: its finale is the win cut-scene, not the web-fighting outcome.
        runtime.Destroy(outcome.Manager);
        // The confetti goes up between where the hero comes to rest and the villain, in front of the camera.
        outcome.Confetti.Transform.LocalPosition = new Vector3(0, 1, 16);
        built.Outcome = outcome;

        var win = winObj.AddComponent<WinCutscene>();
        win._character = built.Hero.Controller;
        win._characterAnimator = built.Hero.Rig.Crawler.Animator;
        win._characterView = built.Hero.View.GameObject;
        win._characterRigidbody = built.Hero.Body;
        win._playScreen = built.Hud.PlayScreen;
        win._confetti = outcome.Confetti;
        win._winScreen = outcome.WinScreen;
        built.Win = win;

        // Rings' bursts, the speed trails and the speed effect come and go during the chase.
        foreach (var r in built.Rings) if (r._fx != null) runtime.ReserveLater(r._fx);
        foreach (var t in new[] { built.Hero.Controller._crawlerTrail1, built.Hero.Controller._crawlerTrail2, built.Hero.Controller._trotterTrail1,
                     built.Hero.Controller._trotterTrail2, built.Hero.Controller._fuzzleTrail1, built.Hero.Controller._fuzzleTrail2 })
            if (t != null) runtime.ReserveLater(t.GameObject);
        if (built.Hero.Controller._speedFx != null) runtime.ReserveLater(built.Hero.Controller._speedFx);

        // The chase's timed sequences (the hero's, the villain's, the HUD's, the finale's) run side by side.
        runtime.Sequences.Reserve(64);

        if (runtime.Services.Get<GameSettings>()?.Autoplay == true)
            scene.CreateObject("Autoplayer").AddComponent<FlyingAutoplayer>();
        return built;
    }
}

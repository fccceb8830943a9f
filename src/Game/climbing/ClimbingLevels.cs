using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Turns climbing level files into scenes, registered under each level's scene name.</summary>
public static class ClimbingLevels
{
    /// <summary>The camera's place beside the hero at the start: a little right of it, above and well out from the wall,
    /// looking back across the wall so the city shows past its edge.</summary>
    public static readonly Vector3 CameraOffset = new(3.8f, 2.0f, 12.5f);
    public static readonly Vector3 CameraLook = new(-1.6f, 1.7f, 0);
    public static readonly Vector3 LightOffset = new(-1.2f, 4.5f, 7.5f);
    /// <summary>The drones' container starts this far from the hero: out from the wall and a little above.</summary>
    public static readonly Vector3 ContainerOffset = new(0, 0.8f, ClimbingKit.DronesZ - ClimbingKit.HeroZ);
    /// <summary>Where the roof duel's drone hovers, from the roof's front edge above the middle of the wall.</summary>
    public static readonly Vector3 DuelDroneSpot = new(0, 2.6f, -7f);

    /// <summary>Reads every climbing level file in the folder and registers its scene. A refused file is logged with
    /// its file name and place and left out.</summary>
    public static List<ClimbingLevelFile> Register(Runtime runtime, string? folder = null) =>
        LevelFolder.Register(runtime, folder ?? WebFightLevels.DefaultFolder, ClimbingLevelFile.ClimbingKind, ClimbingLevelFile.Load,
            l => (l.FileName, l.Scene), (scene, level) => Build(scene, level));

    public sealed class Built
    {
        public ConfigClimbing Config = null!;
        public ClimbingKit.Hero Hero = null!;
        public ClimbingKit.LevelUi Ui = null!;
        public Camera Camera = null!;
        public EnemiesContainerMovement Container = null!;
        public EnemyClimbing[] Drones = Array.Empty<EnemyClimbing>();
        public WinCutSceneClimbing Finale = null!;
        public OutcomeScreens.Parts Outcome = null!;
        public float Roof;
    }

    public static Built Build(Scene scene, ClimbingLevelFile level)
    {
        var runtime = scene.Runtime;
        var built = new Built();
        ClimbingKit.SetupLayers(runtime.Physics);
        var config = scene.CreateObject("Config").AddComponent<ConfigClimbing>();
        // A playable climb before the file's own values.
        config.characterSpeed = 4;
        config.characterHp = 4;
        config.cameraPositionLerpSpeed = 4;
        config.lightPositionLerpSpeed = 3;
        config.minRocketsBetweenShotsDelay = 2; config.maxRocketsBetweenShotsDelay = 3.5f;
        config.rocketsFlyingTime = 1.3f;
        config.minBulletsBetweenShotsDelay = 2.5f; config.maxBulletsBetweenShotsDelay = 4;
        config.bulletsFlyingTime = 0.45f;
        config.bulletsShots = 4;
        config.droneMoveMinDelay = 2; config.droneMoveMaxDelay = 4; config.droneMovementTime = 1.2f;
        level.ApplyConfig(config);
        built.Config = config;

        float roof = ClimbingEnvironment.RoofHeight(level.Wall.Height);
        float width = ClimbingEnvironment.WallWidth(level.Wall.Width);
        built.Roof = roof;
        int seed = level.CitySeed;
        ClimbingEnvironment.Sky(scene, level.Sky);
        ClimbingEnvironment.Wall(scene, level.Wall, roof, seed);
        ClimbingEnvironment.City(scene, width, roof, seed);
        ClimbingEnvironment.Roof(scene, level.Roof, roof, width);

        var start = new Vector3(Math.Clamp(level.Start.X, -width / 2 + 1, width / 2 - 1), level.Start.Y + 1.2f, ClimbingKit.HeroZ);
        var hero = ClimbingKit.BuildHero(scene, start);
        hero.Climbing._wallBounds = new Vector3(-width / 2 + 0.6f, width / 2 - 0.6f, 1.2f);
        built.Hero = hero;

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = start + CameraOffset;
        camObj.Transform.Rotation = Mathx.LookRotation(start + CameraLook - camObj.Transform.Position, Vector3.UnitY);
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 58;
        camera.Far = 600;
        var cameraFollow = camObj.AddComponent<CameraClimbing>();
        cameraFollow._character = hero.Root.Transform;
        built.Camera = camera;

        var lightObj = scene.CreateObject("SpotLight");
        lightObj.Transform.Position = start + LightOffset;
        lightObj.Transform.Rotation = Mathx.LookRotation(start + new Vector3(0, 1, 0) - lightObj.Transform.Position, Vector3.UnitY);
        var spot = lightObj.AddComponent<Light>();
        spot.Kind = LightKind.Spot;
        spot.Color = Color.Hex(0xFFE2B0);
        spot.Intensity = 1.7f;
        spot.Range = 26;
        spot.SpotAngle = 62;
        spot.CastShadows = false;
        lightObj.AddComponent<SpotLightClimbing>()._character = hero.Root.Transform;

        var ui = ClimbingKit.Ui(scene, level.Title, 2 * config.characterHp);
        built.Ui = ui;
        hero.Climbing._joystick = ui.Joystick;
        hero.Hp._hpSlider = ui.HpBar;
        ui.Flash._hp = hero.Hp;
        hero.Hp._cameraClimbing = cameraFollow;
        hero.Hp._playScreen = ui.PlayScreen;
        WebFightKit.Global(scene);

        var outcome = OutcomeScreens.Build(scene, ui.PlayScreen, confettiAnchor: camObj.Transform, loseLine: "The drones shot you down");
        // The roof finale reports and ends this level; the web-fighting outcome stays out of it.
        runtime.Destroy(outcome.Manager);
        built.Outcome = outcome;
        hero.Hp._loseScreen = outcome.LoseScreen;

        var containerObj = scene.CreateObject("EnemiesContainer");
        containerObj.Transform.Position = start + ContainerOffset;
        var container = containerObj.AddComponent<EnemiesContainerMovement>();
        container._character = hero.Root.Transform;
        built.Container = container;
        var drones = new EnemyClimbing[level.Drones.Count];
        int mounts = 0, muzzles = 0;
        for (int i = 0; i < drones.Length; i++)
        {
            var d = level.Drones[i];
            drones[i] = ClimbingKit.Drone(containerObj.Transform, "Drone" + i, new Vector3(d.At.X, d.At.Y, 0), d.Rockets, d.Guns, d.Roam, hero.Root.Transform);
            mounts += d.Rockets;
            muzzles += d.Guns;
        }
        built.Drones = drones;
        ClimbingKit.PrewarmPools(scene, mounts, muzzles, config.bulletsShots);
        // Each drone runs its loops with a few salvos, bursts and rockets' fuses at once.
        runtime.Sequences.Reserve(64 + 24 * drones.Length);

        // The roof: a trigger along the top of the wall and the cut-scene's marks.
        var trigger = scene.CreateObject("RoofTrigger");
        trigger.Transform.Position = new Vector3(0, roof - 0.4f, 0.6f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width + 8, 1.2f, 2.6f);
        var finale = trigger.AddComponent<WinCutSceneClimbing>();
        built.Finale = finale;
        var last = drones[^1];
        var duelSpot = new Vector3(0, roof, 0) + DuelDroneSpot;
        // The container turns to face the hero; the finale drone sits at its place in the container.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var local = last.Transform.LocalPosition;
        var enemyMark = Marker(scene, "EnemyPosition", duelSpot - Vector3.Transform(local, facing) - (last.moveRandom ? new Vector3(0, 0, 3) : Vector3.Zero));
        enemyMark.Rotation = facing;
        finale._enemiesContainerMovement = container;
        finale._enemiesClimbing = drones;
        finale._characterClimbing = hero.Climbing;
        finale._characterHpClimbing = hero.Hp;
        finale._cameraClimbing = cameraFollow;
        finale._characterAnimator = hero.Rig.Crawler.Animator;
        finale._characterLeftHand = hero.Rig.Crawler.WebStartLeft;
        finale._characterRightHand = hero.Rig.Crawler.WebStart;
        finale._characterCanvas = ui.CharacterCanvas;
        finale._joystickCanvas = ui.JoystickCanvas;
        finale._playScreen = ui.PlayScreen;
        finale._crosshair = ClimbingKit.DuelCrosshair(scene, duelSpot);
        finale._tipScreen = ui.TipScreen;
        finale._timerImage = ui.Timer;
        finale._confetti = outcome.Confetti;
        finale._winScreen = outcome.WinScreen;
        finale._loseScreen = outcome.LoseScreen;
        finale._jumpPosition = Marker(scene, "JumpPosition", new Vector3(0, roof + 2.4f, -0.6f));
        finale._landingPosition = Marker(scene, "LandingPosition", new Vector3(0, roof + 0.92f, -2.8f));
        finale._cameraPosition = Marker(scene, "CameraPosition", new Vector3(2.9f, roof + 3.3f, 5.6f));
        finale._enemyPosition = enemyMark;
        finale._webPrefab = ClimbingKit.WebTemplate;

        if (runtime.Services.Get<GameSettings>()?.Autoplay == true)
            scene.CreateObject("Autoplayer").AddComponent<ClimbingAutoplayer>();
        return built;
    }

    static Transform Marker(Scene scene, string name, Vector3 at)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Turns web-fighting level files into scenes, registered under each level's scene name.</summary>
public static class WebFightLevels
{
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Reads every web-fighting level file in the folder and registers its scene. A refused file is logged
    /// with its file name and place and left out, and the level list skips it.</summary>
    public static List<LevelFile> Register(Runtime runtime, string? folder = null)
    {
        folder ??= DefaultFolder;
        if (!Directory.Exists(folder))
        {
            runtime.Log.Error($"level folder '{folder}' is missing; no web-fighting levels");
            return new List<LevelFile>();
        }
        return LevelFolder.Register(runtime, folder, LevelFile.WebFightKind, LevelFile.Load, l => (l.FileName, l.Scene), (scene, level) => Build(scene, level));
    }

    public sealed class Built
    {
        public WebFightKit.HeroRig Hero = null!;
        public ConfigWebFighting Config = null!;
        public WebFightKit.LevelUi Ui = null!;
        public GamePoint[] Points = Array.Empty<GamePoint>();
        public WinLoseManagerWebFighting Outcome = null!;
        public WebFightHud.Tips Tips = null!;
        public ElementalWebList Selector = null!;
    }

    public static Built Build(Scene scene, LevelFile level)
    {
        var runtime = scene.Runtime;
        var built = new Built();
        var config = WebFightKit.Config(scene);
        config.cameraPositionLerpSpeed = 3;
        config.tipToJumpDuration = 1;
        config.bulletSpeed = 16;
        level.ApplyConfig(config);
        built.Config = config;

        // The thugs' clothes are the slowest part to make: painted side by side while the street goes up.
        var styles = new HashSet<ThugStyle>();
        foreach (var p in level.Points)
            foreach (var e in p.Enemies) styles.Add(WebFightKit.StyleAt(e.At, e.Kind == "pistol"));
        var painting = ArtWarmup.PaintThugs(styles, runtime.Log);

        var first = level.Points[0].Landing;
        var last = level.Points[^1].Landing;
        WebFightEnvironment.Sky(runtime, scene, level.Environment.Sky);
        WebFightEnvironment.Build(scene, level.Environment, first.Z, last.Z);

        built.Hero = WebFightKit.Hero(scene, first, Quaternion.Identity);
        var camera = WebFightKit.MainCamera(scene, first + new Vector3(0, 3.6f, 7.2f), first + new Vector3(0, 1.2f, -9), built.Hero.Root.Transform);
        built.Ui = WebFightKit.Ui(scene, level.Title);
        WebFightKit.Global(scene);
        built.Tips = WebFightHud.BuildTips(scene, built.Ui);
        built.Selector = WebFightHud.BuildSelector(scene, built.Ui);
        WebFightHud.BuildTutor(built.Ui);

        var outcome = OutcomeScreens.Build(scene, built.Ui.PlayScreen, confettiAnchor: camera.Transform);
        built.Outcome = outcome.Manager;

        int keys = 0;
        foreach (var p in level.Points) keys += p.Keys.Count;
        KeyForChest.Prewarm(scene, keys, solid: true);
        var route = scene.CreateObject("Route").Transform;
        var points = new GamePoint[level.Points.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var p = level.Points[i];
            var cross = p.Crosshair ?? p.Landing + new Vector3(0, 4.5f, -2);
            var gp = WebFightKit.Point(route, "GamePoint" + i, p.Landing, cross);
            foreach (var e in p.Enemies)
            {
                var enemy = WebFightKit.Enemy(gp.Transform, e.At, new WebFightKit.EnemyOptions
                {
                    Pistol = e.Kind == "pistol", Boss = e.Kind == "boss", Stay = e.Stay, Weakness = e.Weakness,
                    RandomWeakness = e.WeaknessType == null, WeaknessType = e.WeaknessType ?? WebElementType.Default,
                    Yaw = e.Yaw ?? 180,
                }, built.Ui.Markers);
                if (enemy is BossWebFighting boss) WebFightHud.BossBar(built.Ui, boss);
            }
            foreach (var prop in p.Props) WebFightEnvironment.Thing(gp.Transform, prop);
            foreach (var c in p.Crates)
                WebFightKit.Crate(gp.Transform, c.At, c.Kind switch { "explosive" => WebFightKit.CrateKind.Explosive, "breakable" => WebFightKit.CrateKind.Breakable, _ => WebFightKit.CrateKind.Plain });
            foreach (var w in p.Walls) WebFightEnvironment.Wall(gp.Transform, w);
            foreach (var c in p.Coins) WebFightKit.CoinBurst(gp.Transform, c.At, c.Count);
            foreach (var k in p.Keys) KeyForChest.Place(gp.Transform, k, solid: true);
            points[i] = gp;
        }
        int enemies = 0, pistols = 0, explosives = 0, coins = 0;
        foreach (var p in level.Points)
        {
            enemies += p.Enemies.Count;
            foreach (var c in p.Coins) coins += Math.Max(0, c.Count);
            foreach (var e in p.Enemies) if (e.Kind == "pistol") pistols++;
            foreach (var c in p.Crates) if (c.Kind == "explosive") explosives++;
        }
        WebFightKit.PrewarmPools(scene, enemies, pistols, explosives, coins);
        int bosses = 0;
        foreach (var p in level.Points) foreach (var e in p.Enemies) if (e.Kind == "boss") bosses++;
        // Web balls: the ones that hit a boss go back; a few that miss stay stuck where they hit.
        if (bosses > 0) runtime.Pools.Prewarm(WebFightKit.WebBall, 8 + 16 * bosses, scene);
        if (SaveData.Of(runtime).globalLevelNumber >= config.elementsActivateLevel) WebFightKit.PrewarmElements(scene, enemies);
        WebFightKit.PrepareTies(scene, points);
        // Web ends and splats stick to whatever they hit as its children: every solid thing keeps room for a few.
        var colliders = new List<Collider>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            c.Transform.ReserveChildren(c.Transform.ChildCount + 4);
            // Still things get touched by what falls, flies and comes to rest: the ground by most of it.
            if (c.IsTrigger || c is MeshCollider || c.GetComponentInParent<RigidBody>(true) != null) continue;
            runtime.Physics.ReserveContacts(c, c.GameObject.CompareTag("Ground") ? 384 : 8);
        }

        var refs = scene.CreateObject("SceneReferences");
        refs.AddComponent<SceneReferences>().gamePoints = points;
        refs.AddComponent<RouteDrawDistance>();
        built.Points = points;

        if (runtime.Services.Get<GameSettings>()?.Autoplay == true)
            scene.CreateObject("Autoplayer").AddComponent<WebFightAutoplayer>();
        // Every thug is dressed by now; until here the painted clothes were held only by the task.
        GC.KeepAlive(painting);
        return built;
    }
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Scenes for checking the elemental deaths by eye: a short street with three thugs in front of the hero,
/// each struck by the same element a second in ("Preview.Death.Fire" and so on), and a shipped level played at a
/// later level number so its selector row and weaknesses show ("Preview.Level.WebFight_08").</summary>
public static class WebFightPreview
{
    public const string DeathPrefix = "Preview.Death.";
    public const string LevelPrefix = "Preview.Level.";
    public const string TieScene = "Preview.Tie";
    /// <summary>The same two taps with an elemental web: its rope effect, then its death.</summary>
    public const string RopePrefix = "Preview.Rope.";
    public const string BossScene = "Preview.Boss";
    public const string TutorialScene = "Preview.Tutorial";
    /// <summary>The level number a level preview plays at.</summary>
    public const int PreviewLevelNumber = 9;

    public static void Register(Runtime runtime, IReadOnlyList<LevelFile> levels)
    {
        for (int i = 1; i <= 5; i++)
        {
            var kind = (WebElementType)i;
            runtime.Scenes.Register(DeathPrefix + kind, s => BuildDeath(s, kind));
        }
        runtime.Scenes.Register(TieScene, s => BuildTie(s, WebElementType.Default));
        for (int i = 1; i <= 5; i++)
        {
            var kind = (WebElementType)i;
            runtime.Scenes.Register(RopePrefix + kind, s => BuildTie(s, kind));
        }
        runtime.Scenes.Register(BossScene, BuildBoss);
        if (levels.Count > 0)
        {
            // The level the web row first shows on, with its tutorial.
            var first = levels[0];
            runtime.Scenes.Register(TutorialScene, s =>
            {
                var data = SaveData.Of(s.Runtime);
                data.globalLevelNumber = 5;
                WebFightLevels.Build(s, first);
            });
        }
        foreach (var level in levels)
        {
            var l = level;
            runtime.Scenes.Register(LevelPrefix + l.Scene, s =>
            {
                SaveData.Of(s.Runtime).globalLevelNumber = PreviewLevelNumber;
                WebFightLevels.Build(s, l);
            });
        }
    }

    static void BuildDeath(Scene scene, WebElementType kind)
    {
        var (enemies, _) = Street(scene, 3, 2.4f);
        WebFightKit.PrewarmElements(scene, enemies.Length);
        var director = scene.CreateObject("DeathDirector").AddComponent<DeathDirector>();
        director.kind = kind;
        director.enemies = enemies;
    }

    /// <summary>Two thugs far apart, tied to each other by taps on them, as a player would.</summary>
    static void BuildTie(Scene scene, WebElementType web)
    {
        var (enemies, _) = Street(scene, 2, 6f);
        if (web != WebElementType.Default) WebFightKit.PrewarmElements(scene, enemies.Length);
        var director = scene.CreateObject("TieDirector").AddComponent<TieDirector>();
        director.enemies = enemies;
        director.web = web;
    }

    /// <summary>A boss walking in with its bar, the task panel and the hint gliding from a crate to it.</summary>
    static void BuildBoss(Scene scene)
    {
        var (_, ui) = Street(scene, 0, 0);
        var point = scene.Roots.First(r => r.Name == "Route").Transform.GetChild(0).GameObject;
        var config = scene.Roots.First(r => r.Name == "Config").GetComponent<ConfigWebFighting>()!;
        config.bossesHp = 40;
        config.bossesMovementSpeed = 0.4f;
        var boss = (BossWebFighting)WebFightKit.Enemy(point.Transform, new Vector3(0, 0, -11), new WebFightKit.EnemyOptions { Boss = true }, ui.Markers);
        WebFightHud.BossBar(ui, boss);
        WebFightKit.Crate(point.Transform, new Vector3(2.6f, 0, -4), WebFightKit.CrateKind.Explosive);
        WebFightHud.BuildTips(scene, ui);
        scene.CreateObject("BossDirector").AddComponent<BossDirector>().boss = boss;
    }

    static (EnemyWebFighting[], WebFightKit.LevelUi) Street(Scene scene, int count, float spacing)
    {
        var env = new LevelFile.EnvironmentDef { Sky = "dusk" };
        env.Lamps.Add(new Vector3(-7.5f, 0, -6));
        env.Lamps.Add(new Vector3(7.5f, 0, -10));
        var config = WebFightKit.Config(scene);
        WebFightEnvironment.Sky(scene.Runtime, scene, env.Sky);
        WebFightEnvironment.Build(scene, env, 0, -16);
        var hero = WebFightKit.Hero(scene, Vector3.Zero, Quaternion.Identity);
        WebFightKit.MainCamera(scene, new Vector3(0, 3.2f, 5.5f), new Vector3(0, 1.2f, -8), hero.Root.Transform);
        var ui = WebFightKit.Ui(scene, "ELEMENTS");
        ui.StartScreenObject.SetActive(false);
        WebFightKit.Global(scene);
        var point = WebFightKit.Point(scene.CreateObject("Route").Transform, "GamePoint0", Vector3.Zero, new Vector3(0, 4, -2));
        var enemies = new EnemyWebFighting[count];
        for (int i = 0; i < enemies.Length; i++)
            enemies[i] = WebFightKit.Enemy(point.Transform, new Vector3((i - (count - 1) / 2f) * spacing, 0, -7 - (i == 1 ? 1 : 0)), new WebFightKit.EnemyOptions { Stay = true }, ui.Markers);
        scene.CreateObject("SceneReferences").AddComponent<SceneReferences>().gamePoints = new[] { point };
        WebFightKit.PrewarmPools(scene, count, 0, 0);
        _ = config;
        return (enemies, ui);
    }
}

/// <summary>In a preview: wakes the boss, then hits it now and then so the bar's two layers show.</summary>
public sealed class BossDirector : Component
{
    public BossWebFighting? boss;
    float _t, _nextHit = 1.5f;
    bool _woken;

    protected override void OnFrame()
    {
        if (boss == null) return;
        _t += Time.DeltaTime;
        if (!_woken && _t > 0.3f) { _woken = true; boss.Activate(); }
        if (_woken && _t > _nextHit && !boss.isDead) { _nextHit += 1.5f; boss.EnableRagdoll(false, true); }
    }
}

/// <summary>In a preview: taps one thug, then the other, so the web ties them.</summary>
public sealed class TieDirector : Component
{
    public EnemyWebFighting[] enemies = Array.Empty<EnemyWebFighting>();
    public WebElementType web;
    float _t;
    int _taps;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        if (_taps == 0 && web != WebElementType.Default)
        {
            var hero = FindFirst<CharacterShootingWebFighting>(true);
            var config = FindFirst<ConfigWebFighting>(true);
            if (hero != null && config != null && hero.currentWebElement.webElementType != web)
            {
                hero.currentWebElement = config.webElements[(int)web];
                hero.SetNewWebColor();
            }
        }
        var cam = Runtime.Rendering.MainCamera;
        if (cam == null || _taps >= enemies.Length || _t < 0.6f + 1.4f * _taps) return;
        var e = enemies[_taps++];
        var s = cam.WorldToScreenPoint(e.Transform.Position + new Vector3(0, 1.2f, 0));
        ScriptedInput.Of(Runtime).Tap(new System.Numerics.Vector2(s.X, s.Y));
    }
}

/// <summary>In a preview: catches the thugs in the element's web, then kills them by it a moment later.</summary>
public sealed class DeathDirector : Component
{
    public WebElementType kind;
    public EnemyWebFighting[] enemies = Array.Empty<EnemyWebFighting>();
    public float at = 1;
    float _t;
    bool _caught, _struck;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        var hero = FindFirst<CharacterShootingWebFighting>(true);
        if (!_caught && _t >= at - 0.5f && hero != null)
        {
            _caught = true;
            var config = FindFirst<ConfigWebFighting>(true);
            if (config != null) hero.currentWebElement = config.webElements[(int)kind];
            foreach (var e in enemies) e.ActivateWeb(null);
        }
        if (_struck || _t < at) return;
        _struck = true;
        var s = ElementalWebsSettings.Of(Runtime);
        foreach (var e in enemies)
        {
            switch (kind)
            {
                case WebElementType.Lightning: e.DieLightning(s.lightningFx, s.lightningEnemyDieFx); break;
                case WebElementType.Fire: e.DieFire(s.fireFx, s.fireEnemyDieFx); break;
                case WebElementType.Frost: e.DieFrost(s.frostFx, s.frostEnemyDieFx); break;
                case WebElementType.BlackHole: e.DieBlackHole(s.blackHoleFx); break;
                default: e.DieWater(s.waterFx); break;
            }
        }
    }
}

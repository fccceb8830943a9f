/*
 * Builds and runs the scene that the fight tests share. The constructor registers the scene, loads
 * it and ends a frame, after which a test moves time on with Frames, Seconds or Until, taps the
 * screen and reads the outcome from the public fields or the log. Disposing it disposes the
 * runtime, so each test holds it in a using.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>A headless runtime with a small web-fighting scene: ground, hero at the origin facing −Z, a camera
/// behind it and a first game point. The test adds what it needs in <c>build</c> before the scene goes live.</summary>
sealed class FightWorld : IDisposable
{
    public readonly Log Log = Log.Capturing();
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public WebFightKit.HeroRig Hero = null!;
    public ConfigWebFighting Config = null!;
    public GlobalConfig Global = null!;
    public GamePoint Point = null!;
    public WinLoseManagerWebFighting Outcome = null!;
    public WebFightKit.LevelUi? Ui;

    /// <summary>
    /// The order inside the scene callback counts: config first, so that later objects see the
    /// tuned values, then hero, UI and point, and build last, so that it can use them all.
    /// </summary>
    public FightWorld(Action<FightWorld, Scene>? build = null, Action<ConfigWebFighting>? config = null, bool ui = false, bool noPoint = false)
    {
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        Host = new HeadlessHost(Runtime) { RecordTimings = false };
        Runtime.Scenes.Register("Fight", scene =>
        {
            Config = WebFightKit.Config(scene);
            config?.Invoke(Config);
            // The block is 1 high and centred at -0.5, so its top lies at height 0, where the hero
            // and the enemies stand.
            var ground = WebFightKit.Block(scene.CreateObject("Env").Transform, "Ground", new Vector3(0, -0.5f, -20), new Vector3(60, 1, 80),
                WebFightArt.Mat("test.ground", Color.Gray), tag: "Ground");
            _ = ground;
            Hero = WebFightKit.Hero(scene, Vector3.Zero, Quaternion.Identity);
            Global = WebFightKit.Global(scene);
            WebFightKit.MainCamera(scene, new Vector3(0, 3, 6), new Vector3(0, 1, -8), Hero.Root.Transform);
            if (ui) Ui = WebFightKit.Ui(scene, "TEST");
            // With the UI the outcome manager comes with its screens; without it a bare component
            // does, and Ui stays null.
            if (Ui != null) Outcome = OutcomeScreens.Build(scene, Ui.PlayScreen).Manager;
            else Outcome = scene.CreateObject("Outcome").AddComponent<WinLoseManagerWebFighting>();
            var refs = scene.CreateObject("SceneReferences").AddComponent<SceneReferences>();
            // With noPoint set, Point stays null, so Enemy then needs an explicit parent.
            if (!noPoint)
            {
                Point = WebFightKit.Point(scene.CreateObject("Route").Transform, "Point0", Vector3.Zero, new Vector3(0, 1, 0));
                refs.gamePoints = new[] { Point };
            }
            build?.Invoke(this, scene);
        });
        Runtime.Scenes.Load("Fight");
        Runtime.EndFrame();
    }

    public Scene Scene => Runtime.Scenes.Active;
    public Camera Camera => Runtime.Rendering.MainCamera!;
    public CharacterShootingWebFighting Shooting => Hero.Shooting;

    public void Frames(int n = 1) => Host.Run(n);
    public void Seconds(float s) => Host.RunSeconds(s);
    /// <summary>
    /// Turns seconds into a frame limit at 60 a second, so 0.5 gives 30 frames. The result tells
    /// whether the condition was met in time, so callers should assert it.
    /// </summary>
    public bool Until(Func<bool> condition, float maxSeconds = 10) => Host.RunUntil(condition, (int)(maxSeconds * 60));

    /// <summary>Taps where the camera sees a world point; the tap lands on the next frame.</summary>
    public void TapAt(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        Host.Tap(new Vector2(s.X, s.Y));
        Frames(1);
    }

    /// <summary>
    /// Aims at the middle of the screen, 5 short of its full height, to keep the tap away from the
    /// enemies.
    /// </summary>
    public void TapSky() { Host.Tap(new Vector2(Runtime.Screen.Width / 2f, Runtime.Screen.Height - 5)); Frames(1); }

    public EnemyWebFighting Enemy(Scene scene, Vector3 at, bool pistol = false, bool stay = true, Transform? parent = null, bool weakness = false)
        => WebFightKit.Enemy(parent ?? Point.Transform, at, new WebFightKit.EnemyOptions { Pistol = pistol, Stay = stay, Weakness = weakness }, Ui?.Markers);

    /// <summary>
    /// A fixed 1.2 above the root, whatever the scale of the enemy.
    /// </summary>
    public static Vector3 Chest(EnemyWebFighting e) => e.Transform.Position + new Vector3(0, 1.2f, 0);

    /// <summary>
    /// Counts lines, not occurrences, over the whole life of the world, so a text that appears
    /// twice in one line counts once.
    /// </summary>
    public int Count(string text)
    {
        int n = 0;
        foreach (var l in Log.Lines) if (l.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose() => Runtime.Dispose();
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>One climbing level in a headless runtime: a small level file of its own (or a shipped one), built by the
/// game's own builder and stepped frame by frame.</summary>
sealed class ClimbWorld : IDisposable
{
    /// <summary>A short wall with one drone of each kind; the test sets what it cares about.</summary>
    public static string Level(string config = "", string drones = """{ "at": [2, 3.5], "guns": 1 }, { "at": [-1.5, 3], "rockets": 1 }""", float height = 24) => $$"""
        { "kind": "climbing", "scene": "T", "config": { {{config}} },
          "wall": { "height": {{height.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "width": 12 },
          "drones": [ {{drones}} ] }
        """;

    public readonly Log Log = Log.Capturing();
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public ClimbingLevels.Built Built = null!;

    public ClimbWorld(string levelText, bool autoplay = false, int seed = 1, bool ads = false)
    {
        Runtime = new Runtime(new RuntimeOptions { Log = Log, Offline = true, Seed = seed });
        Host = new HeadlessHost(Runtime) { RecordTimings = false };
        Runtime.Services.Set(new GameSettings { Autoplay = autoplay });
        // The local ad network, for the video that buys the retry.
        if (ads) AdsManager.Start(Runtime);
        var level = ClimbingLevelFile.Parse("t.json", levelText);
        Runtime.Scenes.Register(level.Scene, scene => Built = ClimbingLevels.Build(scene, level));
        Runtime.Scenes.Load(level.Scene);
        Runtime.EndFrame();
    }

    /// <summary>A shipped level, played as the game plays it.</summary>
    public static ClimbWorld Shipped(string scene, bool autoplay = true, int seed = 1, bool ads = true) =>
        new(File.ReadAllText(Path.Combine(WebFightLevels.DefaultFolder, scene + ".json")), autoplay, seed, ads);

    public ConfigClimbing Config => Built.Config;
    public CharacterClimbing Hero => Built.Hero.Climbing;
    public CharacterHpClimbing Hp => Built.Hero.Hp;
    public WinCutSceneClimbing Finale => Built.Finale;
    public GameObject LoseScreen => Built.Outcome.LoseScreen;
    public Vector2? Stick { get => Runtime.Input.JoystickOverride; set => Runtime.Input.JoystickOverride = value; }

    public void Frames(int n = 1) => Host.Run(n);
    public bool Until(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds * 60));

    /// <summary>Hits the hero with a real projectile: a bullet copy dropped on it.</summary>
    public void Shoot()
    {
        var b = Runtime.Spawn(ClimbingKit.BulletTemplate, Hero.Transform.Position, Quaternion.Identity);
        Frames(2);
        Runtime.Destroy(b);
        Frames(1);
    }

    /// <summary>The lose screen's retry video watched to the end: its reward is the retry.</summary>
    public void TapRetry()
    {
        Built.Outcome.RetryVideo.RewardedAdDoneCallback();
        Frames(3);
    }

    public void Tap()
    {
        ScriptedInput.Of(Runtime).Tap(new Vector2(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.55f));
        Frames(2);
    }

    /// <summary>Drives the hero straight into the roof trigger and waits for the duel.</summary>
    public void ClimbToDuel()
    {
        Stick = new Vector2(0, 1);
        Assert.True(Until(() => Finale.IsHandled, 60), "never reached the roof");
        Stick = null;
        Assert.True(Until(() => Finale.DuelShown && Finale.CanShoot, 5), "the duel never began");
    }

    public void Dispose() => Runtime.Dispose();
}

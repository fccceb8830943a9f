using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>A headless runtime with a small flying scene: a wide flat ground, the hero at the origin heading +Z and
/// its camera. The test adds what it needs in <c>build</c> before the scene goes live.</summary>
sealed class FlyWorld : IDisposable
{
    public readonly Log Log = Log.Capturing();
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public ConfigFlying Config = null!;
    public FlyingKit.Hero Hero = null!;
    public CameraFlying Camera = null!;

    public FlyWorld(Action<FlyWorld, Scene>? build = null, Action<ConfigFlying>? config = null, Vector3? heroAt = null, bool ground = true, bool pad = true)
    {
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        Host = new HeadlessHost(Runtime) { RecordTimings = false };
        Runtime.Scenes.Register("Fly", scene =>
        {
            FlyingLayers.Setup(Runtime.Physics);
            Config = scene.CreateObject("Config").AddComponent<ConfigFlying>();
            config?.Invoke(Config);
            if (ground)
            {
                var g = scene.CreateObject("Ground");
                g.Layer = FlyingLayers.Ground;
                var box = g.AddComponent<BoxCollider>();
                box.Size = new Vector3(200, 1, 4000);
                box.Center = new Vector3(0, -0.5f, 1500);
            }
            // The hero waits on a start pad: standing on the ground itself it would start running at once.
            if (pad) FlyingKit.StartPad(scene, heroAt ?? Vector3.Zero);
            Hero = FlyingKit.BuildHero(scene, (heroAt ?? Vector3.Zero) + (pad ? new Vector3(0, FlyingKit.StartPadHeight, 0) : Vector3.Zero));
            Camera = FlyingKit.MainCamera(scene, heroAt ?? Vector3.Zero, Hero.Body);
            build?.Invoke(this, scene);
        });
        Runtime.Scenes.Load("Fly");
        Runtime.EndFrame();
    }

    public CharacterFlying Controller => Hero.Controller;
    public ScriptedInput Pointer => ScriptedInput.Of(Runtime);
    public Vector2 Middle => new(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.5f);

    public void Frames(int n = 1) => Host.Run(n);
    public void Seconds(float s) => Host.RunSeconds(s);
    public bool Until(Func<bool> condition, float maxSeconds = 10) => Host.RunUntil(condition, (int)(maxSeconds * 60));

    /// <summary>Presses and keeps the pointer down; the press lands on the next frame.</summary>
    public void Press() { Pointer.Press(Middle); Frames(1); }
    public void Release() { Pointer.Release(); Frames(1); }
    public void Tap() { Pointer.Tap(Middle); Frames(2); }

    public void Dispose() => Runtime.Dispose();
}

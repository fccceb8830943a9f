using System.Diagnostics;
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Bench;

/// <summary>A synthetic scene with the kinds of load a level has, stepped headless.</summary>
static class EngineBench
{
    const int Warmup = 600, Measured = 3000;

    sealed class Spinner : Component
    {
        public float Speed;
        protected override void OnFrame() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime);
    }

    sealed class Pulser : Component
    {
        protected override void OnFirstFrame() => StartSequence(Loop());
        IEnumerator<Wait> Loop()
        {
            while (IsActiveAndEnabled)
            {
                Transform.LocalScale = new Vector3(1.1f);
                yield return Wait.Seconds(0.25f);
                Transform.LocalScale = Vector3.One;
                yield return Wait.Frame;
            }
        }
    }

    public static void Run()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, Log = new Log(null, echo: false) });
        rt.Scenes.Register("Bench", Build);
        rt.Scenes.Load("Bench");
        rt.EndFrame();
        var host = new HeadlessHost(rt) { RecordTimings = false };
        host.Run(Warmup);
        var times = new double[Measured];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Report.Line("engine", HeadlessHost.Median(times), alloc / (double)Measured);
    }

    static void Build(Scene scene)
    {
        var root = scene.CreateObject("World");
        for (int i = 0; i < 300; i++)
        {
            var go = scene.CreateObject("Obj" + i, root.Transform);
            go.Transform.LocalPosition = new Vector3(i % 20, 0, i / 20);
            if (i % 3 == 0) go.AddComponent(new Spinner { Speed = 1 + i % 5 });
            if (i < 30) go.AddComponent<Pulser>();
        }
    }
}

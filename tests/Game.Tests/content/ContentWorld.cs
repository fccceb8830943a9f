using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests.Content;

/// <summary>An empty headless runtime for building characters and stepping them frame by frame.</summary>
sealed class ContentWorld : IDisposable
{
    public ContentWorld()
    {
        Log = Log.Capturing();
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        Host = new HeadlessHost(Runtime) { RecordTimings = false };
    }

    public Log Log { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.Scenes.Active;

    public void Frames(int n = 1) => Host.Run(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public void Ground()
    {
        var g = Runtime.CreateObject("Ground");
        g.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40), Center = new Vector3(0, -0.5f, 0) });
    }

    /// <summary>Bytes allocated while stepping frames, measured on a thread of its own (the runner's threads run other
    /// tests' work too). The first frames on that thread warm it up and are not counted.</summary>
    public long AllocatedOver(int frames, Action<int>? beforeFrame = null, int warmup = 10) =>
        Allocations.Measure(
            () => { for (int f = 0; f < frames; f++) { beforeFrame?.Invoke(warmup + f); Frames(1); } },
            warmup: () => { for (int f = 0; f < warmup; f++) { beforeFrame?.Invoke(f); Frames(1); } });

    public IEnumerable<string> Problems() => Log.Lines.Where(l => l.StartsWith("WARNING") || l.StartsWith("ERROR"));

    public void Dispose() => Runtime.Dispose();
}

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

    public IEnumerable<string> Problems() => Log.Lines.Where(l => l.StartsWith("WARNING") || l.StartsWith("ERROR"));

    public void Dispose() => Runtime.Dispose();
}

using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests;

/// <summary>A runtime with a capturing log and a headless host, for driving scenes frame by frame.</summary>
sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1)
    {
        Log = Log.Capturing();
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = Log });
        Host = new HeadlessHost(Runtime) { RecordTimings = false };
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Log Log { get; }
    public Scene Scene => Runtime.Scenes.Active;

    public GameObject Create(string name, Transform? parent = null) => Runtime.CreateObject(name, parent);
    public void Frames(int n = 1) => Host.Run(n);
    public void Dispose() => Runtime.Dispose();
}

/*
 * Sets up a runtime that needs no window, loads one registered scene and gives tests short ways to
 * spawn templates, advance time and measure what is drawn. The constructor registers the scene
 * before loading it, and Log captures lines that tests search for warnings. The world owns its
 * runtime and must be disposed with the test.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>A headless runtime on an empty stage with a floor at y = 0, for spawning art kit templates.</summary>
sealed class PropsWorld : IDisposable
{
    public PropsWorld()
    {
        Log = Log.Capturing();
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        Host = new HeadlessHost(Runtime) { RecordTimings = false };
        Runtime.Scenes.Register("Stage", scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Tag = CityKit.GroundTag;
            var c = floor.AddComponent<BoxCollider>();
            c.Size = new Vector3(100, 1, 100);
            // Half the height of 1 below the origin, which puts the top face exactly at y = 0.
            c.Center = new Vector3(0, -0.5f, 0);
        });
        Runtime.Scenes.Load("Stage");
        Runtime.EndFrame();
    }

    public Log Log { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public GameObject Spawn(Template t, Vector3 at = default) => Runtime.Spawn(t, at, Quaternion.Identity);
    public void Frames(int n = 1) => Host.Run(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public static List<T> All<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>The box round every visible renderer under the object, in world space.</summary>
    public static Bounds RenderBounds(GameObject root, bool activeOnly = true)
    {
        // Starts inside out, so the first box replaces both corners. If no renderer counts, the
        // result stays inverted, with Min above Max.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in All<MeshRenderer>(root))
        {
            if (r.Mesh == null || (activeOnly && !r.GameObject.ActiveInHierarchy)) continue;
            var b = r.WorldBounds;
            min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max);
        }
        return new Bounds(min, max);
    }

    public void Dispose() => Runtime.Dispose();
}

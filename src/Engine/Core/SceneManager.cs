namespace Silkstrike.Engine;

/// <summary>A background load: progress parks at 0.9 until activation is allowed, then the scene swaps in.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) { SceneName = name; }
    public string SceneName { get; }
    /// <summary>When false the load stops at 0.9 and waits.</summary>
    public bool AllowActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesLoaded;
    internal Scene? Built;
    public event Action<SceneLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes by name; loads replace the active scene at the end of a frame.</summary>
public sealed class SceneManager
{
    readonly Runtime _rt;
    readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    string? _pendingImmediate;
    SceneLoad? _background;

    internal SceneManager(Runtime rt)
    {
        _rt = rt;
        Persistent = new Scene(rt, "KeptAcrossLoads");
        Active = new Scene(rt, "Empty");
        Persistent.GoLive();
        Active.GoLive();
    }

    /// <summary>Frames a background load takes to reach 0.9; stands in for streaming time.</summary>
    public int BackgroundLoadFrames { get; set; } = 6;
    public Scene Active { get; private set; }
    /// <summary>The scene a builder is filling right now; objects created without a parent go there.</summary>
    public Scene? Building { get; private set; }
    /// <summary>Where an object created without a parent belongs: the scene being built, else the active one.</summary>
    public Scene Target => Building ?? Active;
    public string ActiveName => Active.Name;
    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }
    public event Action<Scene>? Loaded;
    public event Action<Scene>? Unloaded;
    /// <summary>A builder has just filled a scene, which is still being built (not live yet): objects created now
    /// belong to it. Lets a game add the same parts to every scene it has.</summary>
    public event Action<Scene>? Built;
    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pendingImmediate = name;
    }

    /// <summary>Builds the scene over a few frames without showing it; swaps once allowed.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        if (_background != null && _background.Built != null) _background.Built.DestroyAll();
        _background = new SceneLoad(name);
        return _background;
    }

    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        if (root.GameObject.Scene != Persistent) root.GameObject.MoveToScene(Persistent);
    }

    /// <summary>End-of-frame step: advance the background load and perform any swap.</summary>
    internal void EndOfFrame()
    {
        if (_pendingImmediate != null)
        {
            var name = _pendingImmediate;
            _pendingImmediate = null;
            if (_background != null) { _background.Built?.DestroyAll(); _background = null; }
            Swap(Build(name));
            return;
        }
        var bg = _background;
        if (bg == null) return;
        if (bg.Built == null) bg.Built = Build(bg.SceneName);
        if (bg.FramesLoaded < BackgroundLoadFrames) bg.FramesLoaded++;
        // Exactly 0.9 once parked, so callers can compare against it.
        bg.Progress = bg.FramesLoaded >= BackgroundLoadFrames ? 0.9f : 0.9f * bg.FramesLoaded / Math.Max(1, BackgroundLoadFrames);
        if (bg.FramesLoaded >= BackgroundLoadFrames && bg.AllowActivation)
        {
            _background = null;
            Swap(bg.Built);
            bg.Progress = 1f;
            bg.IsDone = true;
            bg.RaiseCompleted();
        }
    }

    Scene Build(string name)
    {
        var scene = new Scene(_rt, name);
        Building = scene;
        try
        {
            _builders[name](scene);
            // What the hook adds is extra: its failure is logged and the scene as built stays.
            try { Built?.Invoke(scene); }
            catch (Exception e) { _rt.Log.Error($"scene '{name}': adding to the built scene failed: {e.Message}"); }
        }
        catch (Exception e)
        {
            _rt.Log.Error($"scene '{name}' failed to build: {e.Message}");
            scene.DestroyAll();
            scene = new Scene(_rt, name);
        }
        finally { Building = null; }
        return scene;
    }

    void Swap(Scene next)
    {
        var old = Active;
        old.DestroyAll();
        Unloaded?.Invoke(old);
        Active = next;
        // Before the collection below, so that what only the scenes before last used can go with it.
        SceneGenerations.Process.Advance();
        _rt.Physics.SceneSwapped(next);
        next.GoLive();
        Loaded?.Invoke(next);
        if (_rt.Options.ReturnMemoryOnSceneSwap) ReturnMemory();
    }

    static void ReturnMemory() => MemoryReturn.Now();

    internal void DestroyEverything()
    {
        _background?.Built?.DestroyAll();
        _background = null;
        Active.DestroyAll();
        Persistent.DestroyAll();
    }
}

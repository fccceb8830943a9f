using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>One running game: time, scenes, physics, input, UI, tweens, animation and the frame loop.
/// Hosts feed it input and call <see cref="Frame"/> once per displayed frame.</summary>
public sealed class Runtime : IDisposable
{
    readonly List<Component?> _live = new();
    readonly List<Component> _toStart = new();
    readonly List<(GameObject obj, double at, int use)> _destroyQueue = new(64);
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _mainThread = new();
    int _liveHoles;
    bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Log = options.Log ?? new Log(null, echo: false);
        Clock = options.Clock ?? new SystemClock();
        Random = new GameRandom(options.Seed);
        Time = new Time();
        Input = new InputState();
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Animation = new AnimationSystem(this);
        UI = new UiSystem(this);
        Rendering = new RenderRegistry(this);
        Pools = new TemplatePools(this);
        Data = options.DataFolder;
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Audio = new AudioService(this);
    }

    public RuntimeOptions Options { get; }
    public Time Time { get; }
    public InputState Input { get; }
    public SequenceRunner Sequences { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }
    public AnimationSystem Animation { get; }
    public UiSystem UI { get; }
    public RenderRegistry Rendering { get; }
    /// <summary>Copies of templates built ahead, taken by <see cref="Spawn(Template, Transform?)"/> and given back by
    /// <see cref="Destroy(GameObject, float)"/>.</summary>
    public TemplatePools Pools { get; }
    public Log Log { get; }
    public IClock Clock { get; }
    public GameRandom Random { get; }
    public DataFolder? Data { get; }
    public ScreenInfo Screen { get; }
    /// <summary>Effects and music; silent (but counted) until a host with a sound device hands over its output.</summary>
    public AudioService Audio { get; }
    /// <summary>Window mode the game asks for; a windowed host follows it.</summary>
    public Display Display { get; } = new();
    /// <summary>Game-wide services (ads, analytics…) looked up by type.</summary>
    public ServiceRegistry Services { get; } = new();
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public event Action<bool>? PauseChanged;
    public event Action? Quitting;
    public int LiveComponentCount => _live.Count - _liveHoles;

    /// <summary>Creates an object in the parent's scene, else in the scene being built, else in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => Scenes.Target.CreateObject(name, parent);

    public GameObject Spawn(Template template, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.Target;
        var copy = Pools.Take(template, scene);
        if (copy != null) return Place(copy.Root, parent, null, default);
        var root = scene.CreateObject(template.Name, parent);
        // Built while inactive so every component is configured before it is created.
        root.SetActive(false);
        template.Build(root);
        root.SetActive(true);
        return root;
    }

    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.Target;
        var copy = Pools.Take(template, scene);
        if (copy != null) return Place(copy.Root, parent, position, rotation);
        var root = scene.CreateObject(template.Name, parent);
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        template.Build(root);
        root.SetActive(true);
        return root;
    }

    /// <summary>A pooled copy comes out where a fresh one would be made: under the parent (or at the scene's root) with
    /// its local placement as built, or at a world pose; then it wakes as a fresh spawn does.</summary>
    static GameObject Place(GameObject root, Transform? parent, Vector3? position, Quaternion rotation)
    {
        var t = root.Transform;
        root.SetActive(false);
        t.SetParent(parent, false);
        if (position != null)
        {
            t.Position = position.Value;
            t.Rotation = rotation;
        }
        root.SetActive(true);
        return root;
    }

    /// <summary>Removes the object at the end of the frame in which the delay (game seconds) runs out; a pooled copy
    /// goes back to its pool then.</summary>
    public void Destroy(GameObject obj, float delay = 0)
    {
        if (obj.IsDestroyed) return;
        int use = obj.PoolCopy is { } copy && copy.Root == obj ? copy.Uses : 0;
        _destroyQueue.Add((obj, Time.GameTime + Math.Max(0, delay), use));
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.DestroyInternal();
        c.GameObjectOrNull?.RemoveComponent(c);
    }

    public void DestroyImmediate(GameObject obj) => obj.DestroyNow();

    public T? FindFirst<T>(bool includeInactive = false) where T : class
        => Scenes.Active.FindFirst<T>(includeInactive) ?? Scenes.Persistent.FindFirst<T>(includeInactive);

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        Scenes.Active.FindAll(results, includeInactive);
        Scenes.Persistent.FindAll(results, includeInactive);
    }

    public GameObject? FindObject(string name) => Scenes.Active.FindObject(name) ?? Scenes.Persistent.FindObject(name);

    readonly Stack<List<GameObject>> _objectLists = new();
    /// <summary>Room in the frame's lists for a component of the scene that will come alive later (a pooled copy's, a
    /// prepared body's), so its coming alive never grows them.</summary>
    internal void ReserveFor(Component c, Scene scene)
    {
        var r = scene.Reserved;
        r.Live++;
        SceneReservations.Ensure(_live, r.Live);
        SceneReservations.Ensure(_toStart, r.Live);
        if (c is RenderComponent rc) Rendering.Reserve(rc, r);
    }

    /// <summary>Room in the frame's lists for the components under an object that will come alive later (an effect
    /// switched on now and then, say), so switching them on never grows the lists. Call it while the scene is built.</summary>
    public void ReserveLater(GameObject root)
    {
        var list = new List<Component>();
        root.GetComponentsInChildren(list, includeInactive: true);
        foreach (var c in list) if (!c.Live) ReserveFor(c, root.Scene);
    }

    // Activation walks nest (a creation can activate other objects), so each walk rents its own list.
    internal List<GameObject> RentObjectList() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<GameObject>();
    internal void ReturnObjectList(List<GameObject> list) { list.Clear(); _objectLists.Push(list); }

    internal void Register(Component c)
    {
        c.LiveIndex = _live.Count;
        _live.Add(c);
        if (!c.Started) _toStart.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (c.LiveIndex >= 0 && c.LiveIndex < _live.Count && _live[c.LiveIndex] == c)
        {
            _live[c.LiveIndex] = null;
            _liveHoles++;
        }
        c.LiveIndex = -1;
    }

    void CompactLive()
    {
        if (_liveHoles == 0) return;
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            var c = _live[r];
            if (c == null) continue;
            c.LiveIndex = w;
            _live[w++] = c;
        }
        _live.RemoveRange(w, _live.Count - w);
        _liveHoles = 0;
    }

    void RunStarts()
    {
        // Starts can enable more components; those start in this same pass.
        for (int i = 0; i < _toStart.Count; i++)
        {
            var c = _toStart[i];
            if (c.Started || !c.Live) continue;
            c.Started = true;
            try { c.OnFirstFrame(); } catch (Exception e) { Report(c, "first frame", e); }
        }
        _toStart.Clear();
    }

    void Report(Component c, string phase, Exception e) => Log.Error($"{c} {phase}: {e}");

    /// <summary>One frame: input → physics steps → frame calls → sequences → tweens → animators → late calls → end of frame.</summary>
    public void Frame(float unscaledDt)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Runtime));
        Time.BeginFrame(unscaledDt);
        DrainPosted();
        UI.ProcessInput();
        // While paused the pointer is the menu's: the level must not take a tap on a menu button for its own.
        Input.HoldBackPointer(Time.Paused);

        int steps = Time.TakePhysicsSteps();
        for (int s = 0; s < steps; s++)
        {
            RunStarts();
            Time.InPhysicsStep = true;
            CompactLive();
            int n = _live.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _live[i];
                if (c == null) continue;
                try { c.OnPhysicsStep(); } catch (Exception e) { Report(c, "physics step", e); }
            }
            Physics.Step(Time.PhysicsStep);
            Time.InPhysicsStep = false;
            Physics.DispatchEvents();
        }

        RunStarts();
        CompactLive();
        {
            int n = _live.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _live[i];
                if (c == null) continue;
                try { c.OnFrame(); } catch (Exception e) { Report(c, "frame", e); }
            }
        }
        Sequences.Update();
        Tweens.Update();
        Animation.Update();
        CompactLive();
        {
            int n = _live.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _live[i];
                if (c == null) continue;
                try { c.OnLateFrame(); } catch (Exception e) { Report(c, "late frame", e); }
            }
        }
        Rendering.Update();
        Input.EndFrame();
    }

    /// <summary>Destruction and scene swaps; the host calls this after drawing.</summary>
    public void EndFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            double now = Time.GameTime;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var (obj, at, use) = _destroyQueue[i];
                if (at <= now + 1e-9 || obj.IsDestroyed)
                {
                    if (!obj.IsDestroyed) DestroyQueued(obj, use);
                    _destroyQueue.RemoveAt(i--);
                }
            }
        }
        Scenes.EndOfFrame();
    }

    void DestroyQueued(GameObject obj, int use)
    {
        var copy = obj.PoolCopy;
        if (copy != null && copy.Root == obj)
        {
            // Queued during an earlier use, or already back: nothing to do with the copy as it is now.
            if (!copy.Out || copy.Uses != use) return;
            Pools.Recycle(copy);
            return;
        }
        obj.DestroyNow();
    }

    /// <summary>Frame then end of frame, for hosts that draw nothing.</summary>
    public void Step(float unscaledDt) { Frame(unscaledDt); EndFrame(); }

    public void Quit() => QuitRequested = true;

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    void DrainPosted()
    {
        // Work posted while draining waits for the next frame, so a callback that posts itself cannot spin.
        for (int n = _mainThread.Count; n > 0 && _mainThread.TryDequeue(out var a); n--)
        {
            try { a(); } catch (Exception e) { Log.Error($"posted callback failed: {e}"); }
        }
    }

    /// <summary>Host notification: the application is pausing (true) or resuming (false).</summary>
    public void RaisePause(bool pausing)
    {
        if (pausing == IsPaused) return;
        IsPaused = pausing;
        ForEachLive(c => c.OnPause(pausing));
        PauseChanged?.Invoke(pausing);
    }

    /// <summary>Host notification: the application is closing.</summary>
    public void RaiseQuit()
    {
        ForEachLive(c => c.OnQuit());
        Quitting?.Invoke();
    }

    void ForEachLive(Action<Component> call)
    {
        CompactLive();
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _live[i];
            if (c == null) continue;
            try { call(c); } catch (Exception e) { Report(c, "notification", e); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Scenes.DestroyEverything();
        Physics.Dispose();
        _disposed = true;
    }
}

/// <summary>How a runtime is set up.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; set; } = 1;
    public Log? Log { get; set; }
    public IClock? Clock { get; set; }
    public DataFolder? DataFolder { get; set; }
    /// <summary>Screen size in pixels; the headless host keeps the canvas size.</summary>
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    /// <summary>No web requests leave the machine; each one fails as if there were no connection.
    /// Defaults to on when the environment variable SILKSTRIKE_OFFLINE is "1" (tests and CI set it).</summary>
    public bool Offline { get; set; } = Environment.GetEnvironmentVariable("SILKSTRIKE_OFFLINE") == "1";
    /// <summary>After each scene swap, collect the old scene's garbage at once and hand the freed memory back to the
    /// system. Without it the collector keeps the room a scene's textures and meshes took as its own for later, and a
    /// long session's footprint creeps up level by level. Costs a short pause at each swap, so tests leave it off.</summary>
    public bool ReturnMemoryOnSceneSwap { get; set; }
}

/// <summary>Current screen (window) size in pixels; hosts update it on resize.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int w, int h) { Width = w; Height = h; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public void Resize(int w, int h) { Width = Math.Max(1, w); Height = Math.Max(1, h); }
}

/// <summary>Game-wide services by type.</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> _map = new();
    public void Set<T>(T service) where T : class => _map[typeof(T)] = service;
    public T? Get<T>() where T : class => _map.TryGetValue(typeof(T), out var o) ? (T)o : null;
    public bool Remove<T>() where T : class => _map.Remove(typeof(T));
}

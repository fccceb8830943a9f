using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Scene-wide look: ambient light, fog, sky and the shadow switch.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.38f, 0.40f, 0.48f);
    /// <summary>Clear colour of cameras that have none of their own.</summary>
    public Color SkyColor { get; set; } = new(0.56f, 0.74f, 0.93f);
    public Color FogColor { get; set; } = new(0.70f, 0.80f, 0.92f);
    /// <summary>Exponential-squared fog density; 0 turns fog off.</summary>
    public float FogDensity { get => _fog; set => _fog = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : 0f; }
    float _fog;
    public bool ShadowsEnabled { get; set; } = true;
    /// <summary>How far in front of the camera shadows reach, in world units.</summary>
    public float ShadowDistance { get => _shadowDistance; set => _shadowDistance = float.IsFinite(value) ? Math.Clamp(value, 1f, 1000f) : 40f; }
    float _shadowDistance = 40f;
}

/// <summary>Everything that is drawn, as live lists the host walks each frame (index them; no enumerators),
/// plus the per-frame simulation of trails and particles.</summary>
public sealed class RenderRegistry
{
    readonly Runtime _rt;
    readonly RenderList<MeshRenderer> _meshes = new();
    readonly RenderList<LineRenderer> _lines = new();
    readonly RenderList<TrailRenderer> _trails = new();
    readonly RenderList<ParticleSystem> _particles = new();
    readonly RenderList<Light> _lights = new();
    readonly RenderList<Camera> _cameras = new();
    uint _seedCounter;

    internal RenderRegistry(Runtime rt) { _rt = rt; }

    public RenderSettings Settings { get; } = new();
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes.Items;
    public IReadOnlyList<LineRenderer> Lines => _lines.Items;
    public IReadOnlyList<TrailRenderer> Trails => _trails.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;
    public IReadOnlyList<Light> Lights => _lights.Items;
    public IReadOnlyList<Camera> Cameras => _cameras.Items;

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera with the lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            var list = _cameras.Items;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GameObject.CompareTag("MainCamera")) return c;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The first directional light, preferring one that casts shadows.</summary>
    public Light? MainLight
    {
        get
        {
            Light? first = null;
            var list = _lights.Items;
            for (int i = 0; i < list.Count; i++)
            {
                var l = list[i];
                if (l.Kind != LightKind.Directional) continue;
                if (l.CastShadows) return l;
                first ??= l;
            }
            return first;
        }
    }

    /// <summary>Stops every renderer in the loaded scenes from casting shadows.</summary>
    public void RemoveShadows()
    {
        var list = _meshes.Items;
        for (int i = 0; i < list.Count; i++) list[i].CastShadows = false;
    }

    internal Log Log => _rt.Log;

    /// <summary>A distinct, reproducible seed for each particle system of this run.</summary>
    internal uint NextSeed()
    {
        _seedCounter++;
        uint s = (uint)_rt.Random.Seed * 0x9E3779B9u ^ _seedCounter * 0x85EBCA6Bu;
        return s == 0 ? 0x6D2B79F5u : s;
    }

    internal void Add(RenderComponent c)
    {
        switch (c)
        {
            case MeshRenderer m: _meshes.Add(m); break;
            case LineRenderer l: _lines.Add(l); break;
            case TrailRenderer t: _trails.Add(t); break;
            case ParticleSystem p: _particles.Add(p); break;
            case Light l: _lights.Add(l); break;
            case Camera cam: _cameras.Add(cam); break;
        }
    }

    /// <summary>Room for a renderer of a scene that will come alive later.</summary>
    internal void Reserve(RenderComponent c, SceneReservations r)
    {
        switch (c)
        {
            case MeshRenderer: _meshes.Reserve(++r.Meshes); break;
            case LineRenderer: _lines.Reserve(++r.Lines); break;
            case TrailRenderer: _trails.Reserve(++r.Trails); break;
            case ParticleSystem: _particles.Reserve(++r.Particles); break;
            case Light: _lights.Reserve(++r.Lights); break;
        }
    }

    internal void Remove(RenderComponent c)
    {
        switch (c)
        {
            case MeshRenderer m: _meshes.Remove(m); break;
            case LineRenderer l: _lines.Remove(l); break;
            case TrailRenderer t: _trails.Remove(t); break;
            case ParticleSystem p: _particles.Remove(p); break;
            case Light l: _lights.Remove(l); break;
            case Camera cam: _cameras.Remove(cam); break;
        }
    }

    /// <summary>Once a frame after the late calls: trails record, particles move.</summary>
    internal void Update()
    {
        var time = _rt.Time;
        double now = time.GameTime;
        float dt = time.DeltaTime;
        var trails = _trails.Items;
        for (int i = 0; i < trails.Count; i++) trails[i].Record(now);
        var ps = _particles.Items;
        for (int i = 0; i < ps.Count; i++)
        {
            try { ps[i].Simulate(dt); }
            catch (Exception e) { _rt.Log.Error($"{ps[i]} simulation: {e.Message}"); ps[i].Clear(); }
        }
    }
}

/// <summary>A component the registry lists while it is enabled on an active object.</summary>
public abstract class RenderComponent : Component
{
    internal int RegistryIndex = -1;
    bool _warned;

    protected internal override void OnEnabled() => Runtime.Rendering.Add(this);
    protected internal override void OnDisabled() => Runtime.Rendering.Remove(this);

    /// <summary>Logs a problem once per component; safe before the component is attached.</summary>
    protected void WarnOnce(string message)
    {
        if (_warned) return;
        _warned = true;
        var go = GameObjectOrNull;
        if (go != null && !go.IsDestroyed) go.Scene.Runtime.Log.Warn($"{this}: {message}");
    }
}

/// <summary>Unordered list with O(1) removal; each item remembers its slot.</summary>
sealed class RenderList<T> where T : RenderComponent
{
    readonly List<T> _items = new();
    public IReadOnlyList<T> Items => _items;

    /// <summary>Room for this many more than are listed now.</summary>
    public void Reserve(int extra) => SceneReservations.Ensure(_items, extra);

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= _items.Count || _items[i] != item) { item.RegistryIndex = -1; return; }
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            moved.RegistryIndex = i;
        }
        _items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}

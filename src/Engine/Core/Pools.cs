using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Pools of template copies built ahead, per scene. Once a template has a pool in a scene, spawning it there
/// takes a dormant copy (or builds one more when none is free), and destroying the copy puts it back: its components
/// are disabled and made new again (created, enabled and given a first frame when it next comes out, with their
/// settings as the template built them), objects and components added to it since are destroyed, and its objects go
/// back to their places, names and active flags. A copy that lost a part (an object moved out of its tree, or a
/// component destroyed) cannot go back whole: it is destroyed as usual and what left it lives on.</summary>
public sealed class TemplatePools
{
    readonly Runtime _rt;
    int _building;

    internal TemplatePools(Runtime rt) { _rt = rt; }

    /// <summary>Builds copies until the template has at least this many free ones in the scene (default: the scene
    /// being built, else the active one). Their components are not created until a copy is spawned.</summary>
    public void Prewarm(Template template, int count, Scene? scene = null)
    {
        if (template == null) { _rt.Log.Warn("pool: no template to prewarm"); return; }
        scene ??= _rt.Scenes.Target;
        var pool = PoolOf(template, scene, create: true)!;
        if (count > 4096) { _rt.Log.Warn($"pool '{template.Name}': {count} copies asked for, 4096 built"); count = 4096; }
        while (pool.FreeCount < count) pool.Release(Build(pool, pool.Holder.Transform));
    }

    /// <summary>Free copies of the template in the scene (default: the active one).</summary>
    public int FreeCount(Template template, Scene? scene = null) => PoolOf(template, scene ?? _rt.Scenes.Active, create: false)?.FreeCount ?? 0;

    /// <summary>Copies of the template made for the pool in the scene, free or out.</summary>
    public int BuiltCount(Template template, Scene? scene = null) => PoolOf(template, scene ?? _rt.Scenes.Active, create: false)?.Built ?? 0;

    /// <summary>Puts a spawned copy back now; false (and nothing done) when the object is not a pooled copy that is out,
    /// or a destroyed one when it can no longer go back whole.</summary>
    public bool Return(GameObject obj)
    {
        var copy = obj?.PoolCopy;
        if (copy == null || !copy.Out || copy.Root != obj) return false;
        return Recycle(copy);
    }

    readonly Dictionary<Type, Stack<Component>> _spareComponents = new();

    /// <summary>Makes components of a kind ahead, so that adding one later (a joint tied in mid-game) allocates
    /// nothing: <see cref="GameObject.AddComponent{T}()"/> takes a spare while there is one.</summary>
    public void ReserveComponents<T>(int count) where T : Component, new()
    {
        if (!_spareComponents.TryGetValue(typeof(T), out var spares)) _spareComponents[typeof(T)] = spares = new Stack<Component>(count);
        while (spares.Count < count) spares.Push(new T());
    }

    /// <summary>Spare components of the kind left.</summary>
    public int SpareComponents<T>() where T : Component => _spareComponents.TryGetValue(typeof(T), out var s) ? s.Count : 0;

    internal T? TakeComponent<T>() where T : Component
        => _spareComponents.TryGetValue(typeof(T), out var s) && s.Count > 0 ? (T)s.Pop() : null;

    internal static TemplatePool? PoolOf(Template template, Scene scene, bool create)
    {
        if (scene.Pools != null && scene.Pools.TryGetValue(template, out var p)) return p;
        if (!create) return null;
        scene.Pools ??= new Dictionary<Template, TemplatePool>();
        var holder = scene.CreateObject("Pool " + template.Name);
        holder.SetActive(false);
        p = new TemplatePool(template, scene, holder);
        scene.Pools[template] = p;
        return p;
    }

    /// <summary>A copy for a spawn, or null when the template has no pool in the scene (or a build is under way).</summary>
    internal PooledCopy? Take(Template template, Scene scene)
    {
        if (_building > 0 || scene.Pools == null || scene.IsTearingDown) return null;
        var pool = PoolOf(template, scene, create: false);
        if (pool == null) return null;
        var copy = pool.TakeFree() ?? Build(pool, pool.Holder.Transform);
        copy.Out = true;
        copy.Uses++;
        return copy;
    }

    PooledCopy Build(TemplatePool pool, Transform under)
    {
        var root = pool.Scene.CreateObject(pool.Template.Name, under);
        _building++;
        try { pool.Template.Build(root); }
        finally { _building--; }
        // Its bodies, shapes and joints too, so coming out allocates nothing.
        _rt.Physics.Prepare(root);
        var copy = new PooledCopy(pool, root);
        pool.Built++;
        pool.Reserve(copy);
        return copy;
    }

    /// <summary>Back to the pool when whole, else destroyed for good; true when it went back.</summary>
    internal bool Recycle(PooledCopy copy)
    {
        var root = copy.Root;
        var pool = copy.Pool;
        if (!copy.Out) return true;
        if (root.IsDestroyed || pool.Scene.IsTearingDown || root.Scene != pool.Scene || pool.Holder.IsDestroyed || !copy.IsWhole())
        {
            copy.Forget();
            if (!root.IsDestroyed) root.DestroyNow();
            return false;
        }
        copy.Out = false;
        // What was added since goes the way it would have gone with the object.
        copy.DropForeign();
        copy.KillTweens();
        // Under the dormant holder every component is disabled, its sequences stopped.
        if (root.Transform.Parent != pool.Holder.Transform) root.Transform.SetParent(pool.Holder.Transform, false);
        copy.Restore();
        pool.Release(copy);
        return true;
    }
}

/// <summary>The free copies of one template in one scene, kept under a dormant holder object.</summary>
sealed class TemplatePool
{
    readonly Stack<PooledCopy> _free = new();

    internal TemplatePool(Template template, Scene scene, GameObject holder) { Template = template; Scene = scene; Holder = holder; }

    internal Template Template { get; }
    internal Scene Scene { get; }
    internal GameObject Holder { get; }
    internal int Built;
    internal int FreeCount => _free.Count;

    internal PooledCopy? TakeFree() => _free.Count > 0 ? _free.Pop() : null;
    internal void Release(PooledCopy copy) => _free.Push(copy);

    /// <summary>Room, made now, in the lists a copy joins when it comes out, so taking one never grows a list.</summary>
    internal void Reserve(PooledCopy copy)
    {
        _free.EnsureCapacity(Built);
        Scene.ReserveRoots(Built);
        var rt = Scene.Runtime;
        for (int i = 0; i < copy.Components.Length; i++) rt.ReserveFor(copy.Components[i], Scene);
    }
}

/// <summary>One copy of a template as it was built: its objects (root first, parents before children) with their
/// places, names and flags, and its components with their enabled flags.</summary>
sealed class PooledCopy
{
    readonly GameObject[] _nodes;
    readonly int[] _parent;
    readonly Vector3[] _pos, _scale;
    readonly Quaternion[] _rot;
    readonly bool[] _active;
    readonly string[] _name, _tag;
    readonly int[] _layer;
    readonly int[] _componentCount;
    readonly Component[] _components;
    readonly bool[] _enabled;

    internal PooledCopy(TemplatePool pool, GameObject root)
    {
        Pool = pool;
        Root = root;
        var nodes = new List<GameObject>();
        Collect(root, nodes);
        int n = nodes.Count;
        _nodes = nodes.ToArray();
        _parent = new int[n]; _pos = new Vector3[n]; _scale = new Vector3[n]; _rot = new Quaternion[n];
        _active = new bool[n]; _name = new string[n]; _tag = new string[n]; _layer = new int[n]; _componentCount = new int[n];
        var comps = new List<Component>();
        for (int i = 0; i < n; i++)
        {
            var go = _nodes[i];
            go.PoolCopy = this;
            var t = go.Transform;
            _parent[i] = i == 0 ? -1 : Array.IndexOf(_nodes, t.Parent!.GameObject, 0, i);
            _pos[i] = t.LocalPosition; _rot[i] = t.LocalRotation; _scale[i] = t.LocalScale;
            _active[i] = go.ActiveSelf; _name[i] = go.Name; _tag[i] = go.Tag; _layer[i] = go.Layer;
            _componentCount[i] = go.Components.Count;
            for (int k = 0; k < go.Components.Count; k++) comps.Add(go.Components[k]);
            // Room for what usually comes: a splat or a web end stuck to it, a joint added.
            t.ReserveChildren(t.ChildCount + 2);
            go.ReserveComponents(go.Components.Count + 2);
        }
        _components = comps.ToArray();
        _enabled = new bool[_components.Length];
        for (int i = 0; i < _components.Length; i++)
        {
            _enabled[i] = _components[i].Enabled;
            _components[i].OnPooled();
        }
    }

    internal TemplatePool Pool { get; }
    internal GameObject Root { get; }
    internal Component[] Components => _components;
    internal bool Out;
    /// <summary>Times taken; a destruction queued during an earlier use must not reach a later one.</summary>
    internal int Uses;

    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, into);
    }

    bool Owns(GameObject go) => go.PoolCopy == this;

    /// <summary>Every object still in the tree and every component still attached.</summary>
    internal bool IsWhole()
    {
        for (int i = 1; i < _nodes.Length; i++)
        {
            var go = _nodes[i];
            if (go.IsDestroyed || !go.Transform.IsChildOf(Root.Transform)) return false;
        }
        int c = 0;
        for (int i = 0; i < _nodes.Length; i++)
        {
            var comps = _nodes[i].Components;
            for (int k = 0; k < _componentCount[i]; k++, c++)
                if (k >= comps.Count || comps[k] != _components[c] || _components[c].IsDestroyed) return false;
        }
        return true;
    }

    /// <summary>Destroys (or returns to their own pools) the objects parented into the copy since it came out, and
    /// the components added to it.</summary>
    internal void DropForeign()
    {
        var rt = Root.Runtime;
        for (int i = 0; i < _nodes.Length; i++)
        {
            var t = _nodes[i].Transform;
            for (int k = t.ChildCount - 1; k >= 0; k--)
            {
                if (k >= t.ChildCount) continue;
                var child = t.GetChild(k).GameObject;
                if (Owns(child)) continue;
                if (child.PoolCopy is { Out: true } other && other.Root == child) rt.Pools.Recycle(other);
                else child.DestroyNow();
            }
            var go = _nodes[i];
            while (go.Components.Count > _componentCount[i])
            {
                var extra = go.Components[go.Components.Count - 1];
                rt.Destroy(extra);
            }
        }
    }

    /// <summary>Ends the tweens that still move its objects or drive its components.</summary>
    internal void KillTweens()
    {
        var tweens = Root.Runtime.Tweens;
        for (int i = 0; i < _nodes.Length; i++) tweens.Kill(_nodes[i].Transform);
        for (int i = 0; i < _components.Length; i++) tweens.Kill(_components[i]);
    }

    /// <summary>Objects back to their places and flags, components made new (the copy is dormant by now).</summary>
    internal void Restore()
    {
        for (int i = 1; i < _nodes.Length; i++)
        {
            var t = _nodes[i].Transform;
            var parent = _nodes[_parent[i]].Transform;
            if (t.Parent != parent) t.SetParent(parent, false);
        }
        for (int i = 0; i < _nodes.Length; i++)
        {
            var go = _nodes[i];
            var t = go.Transform;
            t.LocalPosition = _pos[i]; t.LocalRotation = _rot[i]; t.LocalScale = _scale[i];
            go.Name = _name[i]; go.Tag = _tag[i]; go.Layer = _layer[i];
            go.SetActive(_active[i]);
        }
        for (int i = 0; i < _components.Length; i++) _components[i].Recycle(_enabled[i]);
    }

    /// <summary>The copy leaves its pool for good; objects that left it are plain objects from now on.</summary>
    internal void Forget()
    {
        Out = false;
        for (int i = 0; i < _nodes.Length; i++)
            if (_nodes[i].PoolCopy == this) _nodes[i].PoolCopy = null;
    }
}

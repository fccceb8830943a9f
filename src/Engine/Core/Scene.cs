using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>A loaded set of root objects. Objects of a scene that is not live (still loading) stay dormant.</summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();

    internal Scene(Runtime runtime, string name) { Runtime = runtime; Name = name; }

    public string Name { get; }
    public Runtime Runtime { get; }
    public bool IsLive { get; private set; }
    public IReadOnlyList<GameObject> Roots => _roots;
    internal Dictionary<Template, TemplatePool>? Pools;
    /// <summary>What the scene's pooled and prepared parts will add to the runtime's lists when they come alive.</summary>
    internal readonly SceneReservations Reserved = new();
    /// <summary>Set while its objects are being destroyed: nothing goes back to a pool of it then.</summary>
    internal bool IsTearingDown { get; private set; }

    internal void ReserveRoots(int extra) { if (_roots.Capacity < _roots.Count + extra) _roots.Capacity = _roots.Count + extra; }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent?.GameObject.Scene ?? this);
        if (parent == null) go.Scene.AddRoot(go);
        else go.Transform.SetParent(parent, false);
        go.RefreshActive();
        return go;
    }

    public GameObject CreateObject(string name, Vector3 localPosition, Transform? parent = null)
    {
        var go = CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void GoLive()
    {
        IsLive = true;
        // Every object's flag first, then the creation calls, so what is created first can find what comes after it.
        var changed = Runtime.RentObjectList();
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectActivityChanges(changed);
        GameObject.RunActivityChanges(changed);
        Runtime.ReturnObjectList(changed);
        Runtime.Physics?.SceneWentLive();
    }

    internal void DestroyAll()
    {
        IsTearingDown = true;
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) _roots[i].DestroyNow();
        _roots.Clear();
        Pools = null;
        IsLive = false;
        IsTearingDown = false;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public GameObject? FindObject(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name) return r;
            var t = r.Transform.Find(name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A recipe that builds an object tree; spawning runs it and places the result.</summary>
public sealed class Template
{
    readonly Action<GameObject> _build;
    public Template(string name, Action<GameObject> build) { Name = name; _build = build; }
    public string Name { get; }
    internal void Build(GameObject root) => _build(root);
    public override string ToString() => Name;
}

/// <summary>Counts of the parts built ahead in a scene (pooled copies, prepared bodies), so the lists they join when
/// they come alive can be made big enough while the scene is built.</summary>
sealed class SceneReservations
{
    public int Live, Meshes, Lines, Trails, Particles, Lights, Bodies, Statics, Colliders, Joints;
    /// <summary>Stand-in contacts made for the scene's bodies (see PhysicsWorld.ReserveContacts).</summary>
    public int Contacts;

    /// <summary>Room for what is listed now plus what is reserved, with some to spare.</summary>
    public static void Ensure<T>(List<T> list, int reserved)
    {
        int want = list.Count + reserved;
        if (list.Capacity < want) list.Capacity = want + want / 4 + 16;
    }

    public static void Ensure<TKey, TValue>(Dictionary<TKey, TValue> map, int reserved) where TKey : notnull
        => map.EnsureCapacity(map.Count + reserved + reserved / 4 + 16);
}

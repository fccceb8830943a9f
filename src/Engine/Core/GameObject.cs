/*
 * Represents one scene node with its components, its own active switch and a cached flag for
 * whether it is active through its whole parent chain. SetActive, reparenting and scene moves all
 * end in RefreshActive, which settles the cached flags of the subtree and only then calls Activate
 * or Deactivate on the components of the objects that changed. Component lookups scan the list in
 * the order of adding and skip destroyed components. DestroyNow works from the children up:
 * subtree first, then this object's components, then its link to the parent or scene.
 */
using System.Runtime.CompilerServices;

namespace Silkstrike.Engine;

/// <summary>A named node of a scene: tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Starts false, so components added to a new object wait until a refresh finds it active.
    /// CollectActivityChanges and DestroyNow are what write it, so a change of parent, scene or own
    /// switch needs a refresh to show here.
    /// </summary>
    bool _activeInHierarchy;

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics and query layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        // The cast to uint turns a negative value into a huge one, so a single comparison rejects
        // both ends: -1 becomes 4294967295.
        set { if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31"); _layer = value; }
    }
    int _layer;
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public Runtime Runtime => Scene.Runtime;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued;
    /// <summary>The pooled copy this object was built as part of, if any.</summary>
    internal PooledCopy? PoolCopy;

    /// <summary>Makes room for this many components without growing the list later.</summary>
    public void ReserveComponents(int count) { if (_components.Capacity < count) _components.Capacity = count; }
    /// <summary>
    /// Hands out the live list, not a copy, so adding or destroying components shows up in it while
    /// a caller iterates.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        // A pooled component is preferred, and a new one is constructed only when the pools return
        // null.
        var c = Scene.Runtime.Pools.TakeComponent<T>() ?? new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.GameObjectOrNull != null) throw new InvalidOperationException("component already attached");
        // Attaching and listing come before Activate because OnCreate and OnEnabled may run inside
        // it, and they need GameObject and sibling lookups to work. On an inactive object,
        // creation waits for the refresh that activates it.
        component.Attach(this);
        _components.Add(component);
        if (_activeInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Unsafe.As does no type check of its own, so the cast relies on Kind<T>.Is having
        // accepted the same component just before.
        for (int i = 0; i < _components.Count; i++)
            if (Kind<T>.Is(_components[i]) && !_components[i].IsDestroyed) return Unsafe.As<T>(_components[i]);
        return null;
    }

    /// <summary>Type tests for component lookups. For a sealed class "is T" is an exact type match, which the runtime
    /// answers without its cast cache (that cache grows, allocating, as ever more pairs of types are tested).</summary>
    static class Kind<T> where T : class
    {
        static readonly bool Exact = typeof(T).IsSealed && !typeof(T).IsInterface;
        public static bool Is(Component c) => Exact ? c.GetType() == typeof(T) : c is T;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Matches are appended and the list is never cleared here, which lets
        // GetComponentsInChildren gather a whole subtree into one list.
        for (int i = 0; i < _components.Count; i++)
            if (Kind<T>.Is(_components[i]) && !_components[i].IsDestroyed) results.Add(Unsafe.As<T>(_components[i]));
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // active either.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var found = tr.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Going upward, an inactive object is skipped and not a reason to stop, because its
            // parent may still be active.
            if (!includeInactive && !t.GameObject._activeInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var newParent = Transform.Parent;
        // The transform already has its new parent here. The root entry must go before MoveToScene
        // changes Scene, or the removal would be asked of the wrong scene.
        if (oldParent == null && newParent != null) Scene.RemoveRoot(this);
        if (newParent != null && newParent.GameObject.Scene != Scene) MoveToScene(newParent.GameObject.Scene);
        if (newParent == null) Scene.AddRoot(this);
        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        // The old scene's root list is updated while Scene still points to it. The refresh
        // afterwards is needed because a root takes its activity from Scene.IsLive.
        if (Transform.Parent == null) Scene.RemoveRoot(this);
        SetSceneDeep(scene);
        if (Transform.Parent == null) scene.AddRoot(this);
        RefreshActive();
    }

    void SetSceneDeep(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetSceneDeep(scene);
    }

    /// <summary>Recomputes the hierarchy flag here and below, then runs activation or deactivation for what changed.
    /// Flags settle for the whole tree first, so a component being created already sees the rest of the tree active.</summary>
    internal void RefreshActive()
    {
        var changed = Scene.Runtime.RentObjectList();
        CollectActivityChanges(changed);
        RunActivityChanges(changed);
        Scene.Runtime.ReturnObjectList(changed);
    }

    internal static void RunActivityChanges(List<GameObject> changed)
    {
        // Hooks run inside these loops and can change activity or add components, so the flag and
        // the count are read afresh. Activation stops once the object turns inactive, and a
        // component already activated by AddComponent is not enabled twice because Activate checks
        // Live.
        for (int k = 0; k < changed.Count; k++)
        {
            var go = changed[k];
            var comps = go._components;
            if (go._activeInHierarchy)
            {
                for (int i = 0; i < comps.Count && go._activeInHierarchy; i++)
                    if (!comps[i].IsDestroyed) comps[i].Activate();
            }
            else
            {
                for (int i = 0; i < comps.Count; i++) comps[i].Deactivate();
            }
        }
    }

    internal void CollectActivityChanges(List<GameObject> changed)
    {
        var parent = Transform.Parent;
        // An object switched on under an inactive parent still counts as inactive. Parents are
        // settled and listed before their children, so the parent's flag read here is current and
        // its components activate first.
        bool now = _activeSelf && !IsDestroyed && (parent == null ? Scene.IsLive : parent.GameObject._activeInHierarchy);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            changed.Add(this);
        }
        else if (!now) return;
        // A subtree is skipped when its top was and stays inactive, but one that stays active is
        // still walked, since a newly attached child may have an outdated flag.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.CollectActivityChanges(changed);
    }

    /// <summary>
    /// Only takes the component off the list; no lifecycle hook runs from here.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Immediate teardown of this object and its subtree.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            // Teardown hooks may remove siblings too. With three children, if destroying index 2
            // also removes another, one is left, so index 1 is skipped and index 0 comes next.
            if (i >= Transform.ChildCount) continue;
            var child = Transform.GetChild(i).GameObject;
            // A pooled copy hanging from it goes back to its pool, gone from here all the same.
            if (child.PoolCopy is { Out: true } copy && copy.Root == child && Scene.Runtime.Pools.Recycle(copy)) continue;
            // Also reached when Recycle returns false, so a copy its pool does not take is
            // destroyed like any other child.
            child.DestroyNow();
        }
        if (_activeInHierarchy)
        {
            // Clearing the flag first means OnDisabled hooks see an inactive object, and setting
            // Enabled from one cannot bring a component back to life. Every component is
            // deactivated before the first is destroyed.
            _activeInHierarchy = false;
            for (int i = 0; i < _components.Count; i++) _components[i].Deactivate();
        }
        for (int i = 0; i < _components.Count; i++) _components[i].DestroyInternal();
        IsDestroyed = true;
        _components.Clear();
        // Unlinking comes last, so the hooks above can still reach the parent.
        if (Transform.Parent == null) Scene.RemoveRoot(this);
        else Transform.DetachFromParent();
    }

    public override string ToString() => Name;
}

using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Behaviour attached to an object. The runtime calls, in order: created (once, when the object is first
/// active), enabled, first frame, then every physics step / frame / late frame, disabled, destroyed.</summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;
    internal bool Created, Started, Live, IsDestroyed;
    internal int LiveIndex = -1;

    internal GameObject? GameObjectOrNull => _gameObject;
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Scene.Runtime;
    public Time Time => Runtime.Time;
    public InputState Input => Runtime.Input;
    public bool Destroyed => IsDestroyed;
    /// <summary>True when attached, not destroyed, enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => Live;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null || IsDestroyed || !Created || !_gameObject.ActiveInHierarchy) return;
            if (value) Enable(); else Disable();
        }
    }

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>Back in its pool (the object is dormant): made new, with its enabled flag as built.</summary>
    internal void Recycle(bool enabled)
    {
        Created = false;
        Started = false;
        _enabled = enabled;
        OnRecycle();
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Created)
        {
            Created = true;
            OnCreate();
            if (IsDestroyed || _gameObject == null || !_gameObject.ActiveInHierarchy) return;
        }
        if (_enabled && !Live) Enable();
    }

    internal void Deactivate()
    {
        Runtime.Sequences.StopAll(this);
        if (Live) Disable();
    }

    void Enable()
    {
        Live = true;
        Runtime.Register(this);
        OnEnabled();
    }

    void Disable()
    {
        Live = false;
        Runtime.Unregister(this);
        OnDisabled();
    }

    internal void DestroyInternal()
    {
        if (IsDestroyed) return;
        if (Live) { Runtime.Sequences.StopAll(this); Disable(); }
        IsDestroyed = true;
        if (Created) OnDestroyed();
        OnRemoved();
    }

    /// <summary>Engine clean-up when the component goes for good, created or not (prepared physics, for one).</summary>
    internal virtual void OnRemoved() { }

    // Lifecycle hooks.
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>The host is pausing (true) or resuming (false).</summary>
    protected internal virtual void OnPause(bool pausing) { }
    protected internal virtual void OnQuit() { }

    // Pooled copies (see TemplatePools).
    /// <summary>A pool has just built the copy this component is on: remember what needs putting back later.</summary>
    protected internal virtual void OnPooled() { }
    /// <summary>The copy went back to its pool (disabled by now, not destroyed): put back the state and settings it was
    /// built with. Creation, enabling and the first frame run again when it next comes out.</summary>
    protected internal virtual void OnRecycle() { }

    // Physics callbacks, raised after each physics step.
    protected internal virtual void OnCollisionBegin(in Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // Shortcuts.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? FindFirst<T>(bool includeInactive = false) where T : class => Runtime.FindFirst<T>(includeInactive);

    /// <summary>Runs a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine, string? name = null) => Runtime.Sequences.Start(this, routine, name);
    public void StopSequences() => Runtime.Sequences.StopAll(this);
    public void StopSequence(string name) => Runtime.Sequences.StopNamed(this, name);

    public GameObject Spawn(Template template, Transform? parent = null) => Runtime.Spawn(template, parent);
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) => Runtime.Spawn(template, position, rotation, parent);
    public void Destroy(GameObject obj, float delay = 0) => Runtime.Destroy(obj, delay);
    public void Destroy(Component c) => Runtime.Destroy(c);

    public override string ToString() => $"{GetType().Name}({_gameObject?.Name})";
}

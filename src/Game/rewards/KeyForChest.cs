using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Marks what picks keys up: a collider's object (or the body it belongs to) that carries one takes a key it
/// touches. Which objects carry it is up to each kind of level: the web ends in web fighting, the hero elsewhere.</summary>
public sealed class ColliderForKey : Component
{
    /// <summary>Whether the collider picks keys up: its own object or its body's carries the marker.</summary>
    public static bool Marks(Collider? collider)
    {
        if (collider == null || collider.Destroyed) return false;
        if (collider.GameObject.GetComponent<ColliderForKey>() != null) return true;
        var body = collider.AttachedRigidBody;
        return body != null && !body.Destroyed && body.GameObject.GetComponent<ColliderForKey>() != null;
    }
}

/// <summary>A key pick-up for the chests: the first collider marked with <see cref="ColliderForKey"/> that touches it
/// adds a key to the level's key panel, and the key goes. Anything else is ignored. A key whose collider is a trigger
/// is walked or flown through; a solid one is something a web can hit.</summary>
public sealed class KeyForChest : Component
{
    KeysCountPanel? _keysCountPanel;
    bool _taken;

    public bool IsTaken => _taken;

    protected override void OnFirstFrame() => _keysCountPanel = FindFirst<KeysCountPanel>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (ColliderForKey.Marks(other)) Take();
    }

    protected override void OnCollisionBegin(in Collision collision)
    {
        if (ColliderForKey.Marks(collision.Other)) Take();
    }

    /// <summary>A web end that hit the key: the key is taken if the end carries the marker. True when it did.</summary>
    public bool TakeBy(GameObject by)
    {
        if (by.GetComponent<ColliderForKey>() == null) return false;
        Take();
        return true;
    }

    void Take()
    {
        // A web end and the key both hear of the same hit: the key counts once.
        if (_taken) return;
        _taken = true;
        _keysCountPanel ??= FindFirst<KeysCountPanel>(true);
        if (_keysCountPanel != null) _keysCountPanel.AddKey();
        else Runtime.Log.Warn($"{this}: no key panel in the scene; the key is not counted");
        Destroy(_root != null && !_root.IsDestroyed ? _root : GameObject);
    }

    /// <summary>Back in its level's pool: ready to be placed again.</summary>
    protected override void OnRecycle()
    {
        _taken = false;
        _keysCountPanel = null;
    }

    /// <summary>The object that goes when the key is taken: the placed copy the collider belongs to.</summary>
    internal GameObject? _root;

    /// <summary>Radius of a placed key's collider, in metres.</summary>
    public const float PickRadius = 0.75f;
    /// <summary>Size of a placed key's model against the art kit's.</summary>
    public const float ModelScale = 1.7f;

    /// <summary>A key that stops web ends and taps' rays (web fighting).</summary>
    public static readonly Template SolidKey = new("KeyForChest", root => Build(root, solid: true));
    /// <summary>A key whose collider is a trigger the hero passes through (climbing, flying).</summary>
    public static readonly Template TriggerKey = new("KeyForChestTrigger", root => Build(root, solid: false));

    static void Build(GameObject root, bool solid)
    {
        var model = root.Runtime.Spawn(Props.Key, root.Transform);
        model.Transform.LocalPosition = Vector3.Zero;
        var sphere = model.GetComponent<SphereCollider>() ?? model.AddComponent<SphereCollider>();
        sphere.Radius = PickRadius;
        sphere.IsTrigger = !solid;
        var art = model.Transform.Find("Model");
        if (art != null)
        {
            art.LocalScale = new Vector3(ModelScale);
            art.GameObject.AddComponent<KeySpin>();
        }
        model.AddComponent<KeyForChest>()._root = root;
    }

    /// <summary>Puts a key at a world position under the parent, from the level's pool of keys when it keeps one
    /// (<see cref="Prewarm"/>). A solid key stops web ends and taps' rays (web fighting); otherwise its collider is a
    /// trigger that the hero passes through (climbing, flying).</summary>
    public static KeyForChest Place(Transform parent, Vector3 position, bool solid)
    {
        var go = parent.GameObject.Runtime.Spawn(solid ? SolidKey : TriggerKey, position, Quaternion.Identity, parent);
        return go.GetComponentInChildren<KeyForChest>(true)!;
    }

    /// <summary>Builds a level's keys ahead, so taking one puts it back in the pool rather than tearing it down.</summary>
    public static void Prewarm(Scene scene, int count, bool solid)
    {
        if (count > 0) scene.Runtime.Pools.Prewarm(solid ? SolidKey : TriggerKey, count, scene);
    }
}

/// <summary>Turns a key's model about the vertical and bobs it, so a key catches the eye from afar.</summary>
public sealed class KeySpin : Component
{
    public float degreesPerSecond = 90;
    public float bobHeight = 0.12f;
    public float bobPeriod = 1.6f;
    Vector3 _rest;
    Quaternion _tilt;
    float _t;

    protected override void OnFirstFrame()
    {
        _rest = Transform.LocalPosition;
        _tilt = Transform.LocalRotation;
    }

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _t * degreesPerSecond * Mathx.Deg2Rad);
        Transform.LocalRotation = spin * _tilt;
        Transform.LocalPosition = _rest + new Vector3(0, bobHeight * MathF.Sin(_t * MathF.Tau / MathF.Max(0.1f, bobPeriod)), 0);
    }
}

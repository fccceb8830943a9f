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
        Destroy(GameObject);
    }

    /// <summary>Radius of a placed key's collider, in metres.</summary>
    public const float PickRadius = 0.75f;
    /// <summary>Size of a placed key's model against the art kit's.</summary>
    public const float ModelScale = 1.7f;

    /// <summary>Puts a key from the art kit at a world position under the parent. A solid key stops web ends and taps'
    /// rays (web fighting); otherwise its collider is a trigger that the hero passes through (climbing, flying).</summary>
    public static KeyForChest Place(Transform parent, Vector3 position, bool solid)
    {
        var runtime = parent.GameObject.Runtime;
        var go = runtime.Spawn(Props.Key, position, Quaternion.Identity, parent);
        go.Name = "KeyForChest";
        var sphere = go.GetComponent<SphereCollider>();
        if (sphere == null) sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = PickRadius;
        sphere.IsTrigger = !solid;
        var model = go.Transform.Find("Model");
        if (model != null)
        {
            model.LocalScale = new Vector3(ModelScale);
            model.GameObject.AddComponent<KeySpin>();
        }
        return go.AddComponent<KeyForChest>();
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

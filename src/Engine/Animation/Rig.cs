using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>The bones an animator drives: a map from object name to transform under one root, with the
/// rest pose (local position and rotation) each bone had when it was bound.</summary>
public sealed class Rig
{
    readonly List<Transform> _bones = new();
    readonly List<string> _names = new();
    readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    Vector3[] _restPos = Array.Empty<Vector3>();
    Quaternion[] _restRot = Array.Empty<Quaternion>();

    Rig(Transform root) { Root = root; }

    public Transform Root { get; }
    public int Count => _bones.Count;
    public string NameAt(int index) => _names[index];
    public Transform BoneAt(int index) => _bones[index];
    public Vector3 RestPosition(int index) => _restPos[index];
    public Quaternion RestRotation(int index) => _restRot[index];

    /// <summary>Index of a bone by name, or -1.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : -1;
    public Transform? Find(string name) => _index.TryGetValue(name, out int i) ? _bones[i] : null;
    public bool Contains(string name) => _index.ContainsKey(name);

    /// <summary>Binds every object under the root by name, nearest first, so a shallow bone wins over a deeper
    /// namesake. The root itself is <see cref="Bones.Self"/>. Subtrees with an animator of their own belong to
    /// that animator and are left out. The current local pose becomes the rest pose.</summary>
    public static Rig Bind(Transform root)
    {
        var rig = new Rig(root);
        rig.Add(Bones.Self, root);
        var queue = new Queue<Transform>();
        for (int i = 0; i < root.ChildCount; i++) queue.Enqueue(root.GetChild(i));
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.GameObject.IsDestroyed || t.GameObject.GetComponent<Animator>() != null) continue;
            if (!rig._index.ContainsKey(t.GameObject.Name)) rig.Add(t.GameObject.Name, t);
            for (int i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i));
        }
        rig.CaptureRest();
        return rig;
    }

    void Add(string name, Transform t)
    {
        _index[name] = _bones.Count;
        _bones.Add(t);
        _names.Add(name);
    }

    /// <summary>Takes every bone's current local pose as its rest pose.</summary>
    public void CaptureRest()
    {
        if (_restPos.Length != _bones.Count)
        {
            _restPos = new Vector3[_bones.Count];
            _restRot = new Quaternion[_bones.Count];
        }
        for (int i = 0; i < _bones.Count; i++)
        {
            _restPos[i] = _bones[i].LocalPosition;
            _restRot[i] = _bones[i].LocalRotation;
        }
    }

    /// <summary>Puts every bone but the root back to its rest pose (the root is the object the game places).</summary>
    public void ResetToRest()
    {
        for (int i = 1; i < _bones.Count; i++)
        {
            var b = _bones[i];
            if (b.GameObject.IsDestroyed) continue;
            b.LocalPosition = _restPos[i];
            b.LocalRotation = _restRot[i];
        }
    }
}

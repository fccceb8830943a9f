using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

public enum Side { Left = -1, Right = 1 }

/// <summary>A pose of the humanoid rig: per bone a turn from rest in Euler degrees (x raises a limb forward and tips the
/// torso back, y twists, z swings a right limb outwards), plus an offset of the hips. Side helpers take values as for
/// the right side and mirror them for the left, so one number means the same motion on both sides.</summary>
public sealed class Pose
{
    internal readonly Dictionary<string, Vector3> Rot = new(StringComparer.Ordinal);

    /// <summary>Offset of the hips bone from its rest position, in the model's space.</summary>
    public Vector3 Hips { get; set; }

    public Pose Clone()
    {
        var p = new Pose { Hips = Hips };
        foreach (var (k, v) in Rot) p.Rot[k] = v;
        return p;
    }

    public Vector3 Get(string bone) => Rot.TryGetValue(bone, out var v) ? v : Vector3.Zero;

    public Pose Set(string bone, Vector3 euler) { Rot[bone] = euler; return this; }
    public Pose Set(string bone, float x, float y = 0, float z = 0) => Set(bone, new Vector3(x, y, z));
    /// <summary>Adds to a bone's turn.</summary>
    public Pose Add(string bone, Vector3 euler) { Rot[bone] = Get(bone) + euler; return this; }
    public Pose MoveHips(Vector3 offset) { Hips = offset; return this; }
    public Pose MoveHips(float x, float y, float z) => MoveHips(new Vector3(x, y, z));

    public static Vector3 MirrorEuler(Vector3 e) => new(e.X, -e.Y, -e.Z);

    static Vector3 ForSide(Side side, Vector3 e) => side == Side.Right ? e : MirrorEuler(e);

    public Pose Arm(Side side, Vector3 upper, Vector3 lower, Vector3 hand)
    {
        bool r = side == Side.Right;
        Rot[r ? Bones.UpperArmR : Bones.UpperArmL] = ForSide(side, upper);
        Rot[r ? Bones.LowerArmR : Bones.LowerArmL] = ForSide(side, lower);
        Rot[r ? Bones.HandR : Bones.HandL] = ForSide(side, hand);
        return this;
    }

    public Pose Leg(Side side, Vector3 upper, Vector3 lower, Vector3 foot)
    {
        bool r = side == Side.Right;
        Rot[r ? Bones.UpperLegR : Bones.UpperLegL] = ForSide(side, upper);
        Rot[r ? Bones.LowerLegR : Bones.LowerLegL] = ForSide(side, lower);
        Rot[r ? Bones.FootR : Bones.FootL] = ForSide(side, foot);
        return this;
    }

    public Pose Arms(Vector3 upper, Vector3 lower, Vector3 hand) => Arm(Side.Right, upper, lower, hand).Arm(Side.Left, upper, lower, hand);
    public Pose Legs(Vector3 upper, Vector3 lower, Vector3 foot) => Leg(Side.Right, upper, lower, foot).Leg(Side.Left, upper, lower, foot);

    public Pose Torso(Vector3 spine, Vector3 chest, Vector3 head)
    {
        Rot[Bones.Spine] = spine; Rot[Bones.Chest] = chest; Rot[Bones.Head] = head;
        return this;
    }

    public Pose Turn(string bone, float x = 0, float y = 0, float z = 0) => Set(bone, new Vector3(x, y, z));

    /// <summary>The same pose reflected left to right: sides swap and twists reverse.</summary>
    public Pose Mirrored()
    {
        var p = new Pose { Hips = new Vector3(-Hips.X, Hips.Y, Hips.Z) };
        foreach (var (bone, e) in Rot) p.Rot[Swap(bone)] = MirrorEuler(e);
        return p;
    }

    /// <summary>Part way from this pose to another (per bone, per angle).</summary>
    public Pose Towards(Pose other, float t)
    {
        var p = new Pose { Hips = Vector3.Lerp(Hips, other.Hips, t) };
        foreach (var (bone, e) in Rot) p.Rot[bone] = Vector3.Lerp(e, other.Get(bone), t);
        foreach (var (bone, e) in other.Rot) if (!p.Rot.ContainsKey(bone)) p.Rot[bone] = Vector3.Lerp(Vector3.Zero, e, t);
        return p;
    }

    static string Swap(string bone) => bone.EndsWith(".L", StringComparison.Ordinal) ? bone[..^2] + ".R"
        : bone.EndsWith(".R", StringComparison.Ordinal) ? bone[..^2] + ".L" : bone;
}

/// <summary>Smooth curves through keys: Catmull–Rom in time, wrapping for looped clips, easing in and out of the
/// ends of others. A held key stops there (zero speed).</summary>
internal static class Spline
{
    public static Vector3[] Tangents(float[] t, Vector3[] v, bool[] hold, bool loop)
    {
        int n = t.Length;
        var m = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            if (hold[i] || n < 2) continue;
            float tp, tn; Vector3 vp, vn;
            if (i > 0) { tp = t[i - 1]; vp = v[i - 1]; }
            else if (loop) { tp = t[n - 1] - 1; vp = v[n - 1]; }
            else continue;
            if (i < n - 1) { tn = t[i + 1]; vn = v[i + 1]; }
            else if (loop) { tn = t[0] + 1; vn = v[0]; }
            else continue;
            float dt = tn - tp;
            m[i] = dt > 1e-6f ? (vn - vp) / dt : Vector3.Zero;
        }
        return m;
    }

    public static Vector3 Sample(float[] t, Vector3[] v, Vector3[] m, bool loop, float time)
    {
        int n = t.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1 || !float.IsFinite(time)) return v[0];
        int i0, i1; float t0, t1;
        if (time < t[0])
        {
            if (!loop) return v[0];
            i0 = n - 1; i1 = 0; t0 = t[n - 1] - 1; t1 = t[0];
        }
        else if (time >= t[n - 1])
        {
            if (!loop) return v[n - 1];
            i0 = n - 1; i1 = 0; t0 = t[n - 1]; t1 = t[0] + 1;
        }
        else
        {
            int lo = 0, hi = n - 1;
            while (hi - lo > 1) { int mid = (lo + hi) >> 1; if (t[mid] <= time) lo = mid; else hi = mid; }
            i0 = lo; i1 = hi; t0 = t[lo]; t1 = t[hi];
        }
        float h = t1 - t0;
        if (h <= 1e-6f) return v[i1];
        float s = (time - t0) / h, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * v[i0] + (s3 - 2 * s2 + s) * h * m[i0] + (-2 * s3 + 3 * s2) * v[i1] + (s3 - s2) * h * m[i1];
    }
}

/// <summary>A bone's turn through keyed Euler angles.</summary>
public sealed class EulerSpline : RotationCurve
{
    readonly float[] _t; readonly Vector3[] _v, _m; readonly bool _loop;

    public EulerSpline(float[] times, Vector3[] degrees, bool[] hold, bool loop)
    {
        _t = times; _v = degrees; _loop = loop;
        _m = Spline.Tangents(times, degrees, hold, loop);
    }

    public Vector3 SampleDegrees(float t) => Spline.Sample(_t, _v, _m, _loop, t);
    public override Quaternion Evaluate(float t) => Mathx.FromEulerDegrees(SampleDegrees(t));
}

/// <summary>A position through keys.</summary>
public sealed class VectorSpline : PositionCurve
{
    readonly float[] _t; readonly Vector3[] _v, _m; readonly bool _loop;

    public VectorSpline(float[] times, Vector3[] values, bool[] hold, bool loop)
    {
        _t = times; _v = values; _loop = loop;
        _m = Spline.Tangents(times, values, hold, loop);
    }

    public override Vector3 Evaluate(float t) => Spline.Sample(_t, _v, _m, _loop, t);
}

/// <summary>Builds a clip from poses at normalized times. Looped clips wrap (do not key t = 1, it is t = 0). Every
/// bone any key turns is tracked; a key that leaves a bone out holds it at rest there.</summary>
public sealed class ClipMaker
{
    readonly string _name;
    readonly float _length;
    readonly bool _loop;
    readonly List<(float t, Pose pose, bool hold)> _keys = new();
    readonly List<(float t, Vector3 offset, bool hold)> _root = new();

    public ClipMaker(string name, float length, bool loop) { _name = name; _length = length; _loop = loop; }

    public ClipMaker Key(float t, Pose pose, bool hold = false) { _keys.Add((Mathx.Clamp01(t), pose, hold)); return this; }

    /// <summary>Root travel keys (the model's own movement, in its local space).</summary>
    public ClipMaker Root(float t, Vector3 offset, bool hold = false) { _root.Add((Mathx.Clamp01(t), offset, hold)); return this; }

    /// <summary>Keys a pose function at evenly spaced times (a cycle for looped clips).</summary>
    public ClipMaker Sample(int count, Func<float, Pose> pose)
    {
        int n = Math.Max(2, count);
        for (int i = 0; i < n; i++)
        {
            float t = _loop ? i / (float)n : i / (float)(n - 1);
            Key(t, pose(t));
        }
        return this;
    }

    public AnimationClip Build()
    {
        _keys.Sort((a, b) => a.t.CompareTo(b.t));
        var clip = new AnimationClip(_name, _length, _loop);
        var bones = new List<string>();
        foreach (var k in _keys) foreach (var b in k.pose.Rot.Keys) if (!bones.Contains(b)) bones.Add(b);
        int n = _keys.Count;
        var times = new float[n];
        var hold = new bool[n];
        for (int i = 0; i < n; i++) { times[i] = _keys[i].t; hold[i] = _keys[i].hold; }
        foreach (var bone in bones)
        {
            var vals = new Vector3[n];
            for (int i = 0; i < n; i++) vals[i] = _keys[i].pose.Get(bone);
            clip.Rotate(bone, new EulerSpline(times, vals, hold, _loop));
        }
        bool movesHips = false;
        foreach (var k in _keys) movesHips |= k.pose.Hips != Vector3.Zero;
        if (movesHips)
        {
            var vals = new Vector3[n];
            for (int i = 0; i < n; i++) vals[i] = _keys[i].pose.Hips;
            clip.Move(Bones.Hips, new VectorSpline(times, vals, hold, _loop));
        }
        if (_root.Count > 0)
        {
            _root.Sort((a, b) => a.t.CompareTo(b.t));
            var rt = new float[_root.Count]; var rv = new Vector3[_root.Count]; var rh = new bool[_root.Count];
            for (int i = 0; i < _root.Count; i++) { rt[i] = _root[i].t; rv[i] = _root[i].offset; rh[i] = _root[i].hold; }
            clip.SetRootMotion(new VectorSpline(rt, rv, rh, false));
        }
        return clip;
    }
}

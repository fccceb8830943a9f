using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>A pose over time for a rig of named bones. Every track is an offset from the bone's rest pose:
/// a rotation applied in the bone's own rest frame, and a position added to its rest position. Curves are
/// sampled at normalized time (0 = start, 1 = end). An optional root curve carries the model's own travel
/// (root motion), as an offset in the animator object's local space from where the clip started.</summary>
public sealed class AnimationClip
{
    internal readonly List<string> RotationBones = new();
    internal readonly List<RotationCurve> RotationCurves = new();
    internal readonly List<string> PositionBones = new();
    internal readonly List<PositionCurve> PositionCurves = new();

    public AnimationClip(string name, float length = 1f, bool loop = true)
    {
        Name = name ?? "";
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds at speed 1. A non-positive or non-finite length is played as 1 s (the animator says so).</summary>
    public float Length { get; }
    public bool Loop { get; set; }
    public PositionCurve? RootMotion { get; private set; }
    /// <summary>Changes whenever a track is added or replaced, so animators re-resolve their bone slots.</summary>
    public int Version { get; private set; }

    internal bool LengthIsValid => float.IsFinite(Length) && Length > 0;
    internal float PlayLength => LengthIsValid ? Length : 1f;

    public int RotationTrackCount => RotationBones.Count;
    public int PositionTrackCount => PositionBones.Count;
    public bool Animates(string bone) => RotationBones.Contains(bone) || PositionBones.Contains(bone);

    /// <summary>Sets (or replaces) the rotation track of a bone.</summary>
    public AnimationClip Rotate(string bone, RotationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Put(RotationBones, RotationCurves, bone, curve);
        return this;
    }

    public AnimationClip Rotate(string bone, Func<float, Quaternion> curve) => Rotate(bone, new RotationFunc(curve));

    /// <summary>Sets (or replaces) the position track of a bone.</summary>
    public AnimationClip Move(string bone, PositionCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Put(PositionBones, PositionCurves, bone, curve);
        return this;
    }

    public AnimationClip Move(string bone, Func<float, Vector3> curve) => Move(bone, new PositionFunc(curve));

    /// <summary>The root travel curve; null removes it.</summary>
    public AnimationClip SetRootMotion(PositionCurve? curve)
    {
        RootMotion = curve;
        Version++;
        return this;
    }

    /// <summary>Where a normalized play time falls in the clip: wrapped when looping, held at the end otherwise.</summary>
    public float SampleTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime)) return 0;
        if (!Loop) return Mathx.Clamp01(normalizedTime);
        float f = normalizedTime - MathF.Floor(normalizedTime);
        return f;
    }

    public Quaternion SampleRotation(int track, float normalizedTime) => RotationCurves[track].Evaluate(SampleTime(normalizedTime));
    public Vector3 SamplePosition(int track, float normalizedTime) => PositionCurves[track].Evaluate(SampleTime(normalizedTime));

    /// <summary>Root travel between two play times, counting whole loops in between.</summary>
    public Vector3 RootDelta(float fromNormalized, float toNormalized)
    {
        var c = RootMotion;
        if (c == null || !(toNormalized > fromNormalized)) return Vector3.Zero;
        if (!Loop) return c.Evaluate(Mathx.Clamp01(toNormalized)) - c.Evaluate(Mathx.Clamp01(fromNormalized));
        float a = MathF.Floor(fromNormalized), b = MathF.Floor(toNormalized);
        float fa = fromNormalized - a, fb = toNormalized - b;
        if (a == b) return c.Evaluate(fb) - c.Evaluate(fa);
        var cycle = c.Evaluate(1f) - c.Evaluate(0f);
        return c.Evaluate(1f) - c.Evaluate(fa) + cycle * (b - a - 1f) + c.Evaluate(fb) - c.Evaluate(0f);
    }

    void Put<T>(List<string> bones, List<T> curves, string bone, T curve)
    {
        bone ??= Bones.Self;
        int i = bones.IndexOf(bone);
        if (i >= 0) curves[i] = curve;
        else { bones.Add(bone); curves.Add(curve); }
        Version++;
    }

    public override string ToString() => Name;
}

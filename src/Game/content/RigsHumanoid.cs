using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Sizes of a humanoid, in metres, measured between joints. The bones stand on the ground at y = 0 under
/// the model's root with every rest rotation at identity: limbs hang straight down (−Y), the model faces −Z.</summary>
public sealed record Proportions
{
    /// <summary>Height of the hips bone (the pelvis centre) above the soles.</summary>
    public float HipHeight { get; init; } = 0.93f;
    /// <summary>How far below the hips bone the leg sockets sit.</summary>
    public float HipDrop { get; init; } = 0.05f;
    public float HipHalfWidth { get; init; } = 0.095f;
    public float SpineHeight { get; init; } = 0.10f;
    public float ChestHeight { get; init; } = 0.16f;
    /// <summary>Chest bone to the shoulder sockets.</summary>
    public float ShoulderHeight { get; init; } = 0.20f;
    public float ShoulderHalfWidth { get; init; } = 0.19f;
    /// <summary>Chest bone to the head bone (the base of the neck).</summary>
    public float NeckHeight { get; init; } = 0.235f;
    public float HeadRadius { get; init; } = 0.15f;
    public float UpperArm { get; init; } = 0.28f;
    public float LowerArm { get; init; } = 0.25f;
    public float Hand { get; init; } = 0.10f;
    public float UpperLeg { get; init; } = 0.42f;
    public float LowerLeg { get; init; } = 0.40f;
    public float FootLength { get; init; } = 0.24f;
    public float ArmRadius { get; init; } = 0.05f;
    public float LegRadius { get; init; } = 0.075f;
    /// <summary>Half width and half depth of the chest, for its collider.</summary>
    public Vector2 ChestHalfSize { get; init; } = new(0.15f, 0.10f);
    public Vector2 HipsHalfSize { get; init; } = new(0.14f, 0.10f);

    /// <summary>Height of the ankles above the soles, from the legs' lengths.</summary>
    public float AnkleHeight => HipHeight - HipDrop - UpperLeg - LowerLeg;
    /// <summary>Top of the head above the soles.</summary>
    public float Height => HipHeight + SpineHeight + ChestHeight + NeckHeight + HeadRadius * 2f;

    /// <summary>The rest position of a bone relative to its parent bone (Hips: relative to the root).</summary>
    public Vector3 BoneOffset(string bone) => bone switch
    {
        Bones.Hips => new Vector3(0, HipHeight, 0),
        Bones.Spine => new Vector3(0, SpineHeight, 0),
        Bones.Chest => new Vector3(0, ChestHeight, 0),
        Bones.Head => new Vector3(0, NeckHeight, 0),
        Bones.UpperArmR => new Vector3(ShoulderHalfWidth, ShoulderHeight, 0),
        Bones.UpperArmL => new Vector3(-ShoulderHalfWidth, ShoulderHeight, 0),
        Bones.LowerArmR or Bones.LowerArmL => new Vector3(0, -UpperArm, 0),
        Bones.HandR or Bones.HandL => new Vector3(0, -LowerArm, 0),
        Bones.UpperLegR => new Vector3(HipHalfWidth, -HipDrop, 0),
        Bones.UpperLegL => new Vector3(-HipHalfWidth, -HipDrop, 0),
        Bones.LowerLegR or Bones.LowerLegL => new Vector3(0, -UpperLeg, 0),
        Bones.FootR or Bones.FootL => new Vector3(0, -LowerLeg, 0),
        _ => Vector3.Zero,
    };
}

/// <summary>The meshes a model wears, one per bone, each in that bone's own space.</summary>
public sealed class BodyKit
{
    readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    public BodyKit(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyDictionary<string, Mesh> Meshes => _meshes;
    public BodyKit Set(string bone, Mesh mesh) { _meshes[bone] = mesh; return this; }
    public Mesh? For(string bone) => _meshes.TryGetValue(bone, out var m) ? m : null;
}

/// <summary>How a ragdoll is made: the total mass and the physics layer of its parts.</summary>
public sealed record RagdollSettings
{
    public float Mass { get; init; } = 70f;
    public int Layer { get; init; }
}

/// <summary>A built humanoid: its root (with the animator), bones by name, the body-part renderers and, when asked
/// for, the ragdoll's bodies and joints.</summary>
public sealed class HumanoidRig
{
    readonly Dictionary<string, Transform> _bones = new(StringComparer.Ordinal);
    readonly List<MeshRenderer> _renderers = new();
    readonly List<RigidBody> _bodies = new();
    readonly List<PhysicsJoint> _joints = new();

    internal HumanoidRig(GameObject root, Proportions proportions, Animator animator)
    {
        Root = root; Proportions = proportions; Animator = animator;
    }

    public GameObject Root { get; }
    public Proportions Proportions { get; }
    public Animator Animator { get; }
    public IReadOnlyDictionary<string, Transform> BoneMap => _bones;
    /// <summary>Every body-part renderer, in bone order (a look or a dead material goes on all of them).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    /// <summary>The ragdoll's bodies (kinematic until <see cref="EnableRagdoll"/>); empty without a ragdoll.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;
    public IReadOnlyList<PhysicsJoint> Joints => _joints;
    public bool HasRagdoll => _bodies.Count > 0;

    /// <summary>The bone of that name; an unknown name is an error in the caller's code.</summary>
    public Transform Bone(string name) => _bones.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"rig '{Root.Name}' has no bone '{name}'");
    public bool TryBone(string name, out Transform bone) => _bones.TryGetValue(name, out bone!);

    /// <summary>Adds an empty marker under a bone (a hand's web start, a throw point).</summary>
    public Transform AddPoint(string bone, string name, Vector3 localPosition)
    {
        var go = Root.Scene.CreateObject(name, Bone(bone));
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>Puts one material on every body part.</summary>
    public void SetMaterial(Material material)
    {
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].SharedMaterial = material;
    }

    /// <summary>Hands the bones to physics: every body turns dynamic and the animator stops. An optional impulse
    /// (newton-seconds, per body) starts the fall.</summary>
    public void EnableRagdoll(Vector3 impulse = default)
    {
        if (!HasRagdoll) { Root.Runtime.Log.Warn($"rig '{Root.Name}' was built without a ragdoll; nothing to enable"); return; }
        Animator.Enabled = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].IsKinematic = false;
            if (impulse != Vector3.Zero) _bodies[i].AddForce(impulse, ForceMode.Impulse);
        }
    }

    /// <summary>Gives the bones back to the animator: bodies kinematic again, bones at rest, animator on.</summary>
    public void DisableRagdoll()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].IsKinematic = true;
        Animator.Rig?.ResetToRest();
        Animator.Enabled = true;
    }

    internal void AddBone(string name, Transform t) => _bones[name] = t;
    internal void AddRenderer(MeshRenderer r) => _renderers.Add(r);
    internal void AddBody(RigidBody b) => _bodies.Add(b);
    internal void AddJoint(PhysicsJoint j) => _joints.Add(j);
}

/// <summary>Builds humanoid rigs of the engine's named bones.</summary>
public static class Rigs
{
    /// <summary>Builds a model under a parent (or at the scene's root): a root object carrying the animator, the bone
    /// tree with the kit's meshes drawn in one material and, when <paramref name="ragdoll"/> is given, a kinematic body,
    /// collider and joint per major part. A ragdoll's shapes are sized when they are made, so scale the model here
    /// rather than afterwards.</summary>
    public static HumanoidRig BuildHumanoid(Scene scene, Transform? parent, string name, Proportions p, BodyKit kit,
        Material material, AnimatorController? controller = null, RagdollSettings? ragdoll = null, float scale = 1f)
    {
        var root = scene.CreateObject(name, parent);
        // Scaled before any collider exists, so the ragdoll's shapes are made at the model's size.
        if (float.IsFinite(scale) && scale > 0 && scale != 1f) root.Transform.LocalScale = new Vector3(scale);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var rig = new HumanoidRig(root, p, animator);
        foreach (var bone in Bones.Humanoid)
        {
            string? parentBone = Bones.ParentOf(bone);
            var parentT = parentBone == null ? root.Transform : rig.Bone(parentBone);
            var go = scene.CreateObject(bone, parentT);
            go.Transform.LocalPosition = p.BoneOffset(bone);
            rig.AddBone(bone, go.Transform);
            var mesh = kit.For(bone);
            if (mesh != null)
            {
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = material;
                rig.AddRenderer(r);
            }
        }
        if (ragdoll != null) AddRagdoll(rig, ragdoll);
        return rig;
    }

    // Share of the total mass per part; a hand rides with its forearm and a foot with its shin.
    const float MassHips = 0.16f, MassChest = 0.26f, MassHead = 0.08f, MassUpperArm = 0.03f, MassLowerArm = 0.025f,
        MassUpperLeg = 0.1f, MassLowerLeg = 0.055f;

    static void AddRagdoll(HumanoidRig rig, RagdollSettings s)
    {
        var p = rig.Proportions;
        float total = float.IsFinite(s.Mass) && s.Mass > 0 ? s.Mass : 70f;
        int layer = Math.Clamp(s.Layer, 0, 31);

        var hips = Body(rig, Bones.Hips, total * MassHips, layer);
        Box(rig, Bones.Hips, new Vector3(p.HipsHalfSize.X * 1.7f, 0.2f, p.HipsHalfSize.Y * 1.8f), new Vector3(0, -0.01f, 0));

        var chest = Body(rig, Bones.Chest, total * MassChest, layer);
        float chestTall = p.ShoulderHeight + 0.08f;
        Box(rig, Bones.Chest, new Vector3(p.ChestHalfSize.X * 1.7f, chestTall, p.ChestHalfSize.Y * 1.8f), new Vector3(0, p.ShoulderHeight - chestTall / 2 + 0.02f, 0));
        Ball(rig, Bones.Chest, hips, swing: 35, twist: 25);

        var head = Body(rig, Bones.Head, total * MassHead, layer);
        var sphere = rig.Bone(Bones.Head).GameObject.AddComponent<SphereCollider>();
        sphere.Radius = p.HeadRadius * 0.9f;
        sphere.Center = new Vector3(0, p.HeadRadius * 1.05f, 0);
        Ball(rig, Bones.Head, chest, swing: 45, twist: 45);

        foreach (var (upper, lower) in new[] { (Bones.UpperArmL, Bones.LowerArmL), (Bones.UpperArmR, Bones.LowerArmR) })
        {
            var ua = Body(rig, upper, total * MassUpperArm, layer);
            Capsule(rig, upper, p.ArmRadius, p.UpperArm);
            Ball(rig, upper, chest, swing: 100, twist: 60);
            Body(rig, lower, total * MassLowerArm, layer);
            Capsule(rig, lower, p.ArmRadius * 0.85f, p.LowerArm + p.Hand * 0.8f);
            // The elbow folds the forearm forward: a positive turn about the bone's +X.
            Hinge(rig, lower, ua, 0, 145);
        }
        foreach (var (upper, lower, foot) in new[] { (Bones.UpperLegL, Bones.LowerLegL, Bones.FootL), (Bones.UpperLegR, Bones.LowerLegR, Bones.FootR) })
        {
            var ul = Body(rig, upper, total * MassUpperLeg, layer);
            Capsule(rig, upper, p.LegRadius, p.UpperLeg);
            Ball(rig, upper, hips, swing: 80, twist: 25);
            Body(rig, lower, total * MassLowerLeg, layer);
            Capsule(rig, lower, p.LegRadius * 0.8f, p.LowerLeg);
            // The knee folds the shin back: a negative turn about the bone's +X.
            Hinge(rig, lower, ul, -140, 0);
            var fb = rig.Bone(foot).GameObject.AddComponent<BoxCollider>();
            fb.Size = new Vector3(p.LegRadius * 1.2f, Math.Max(0.04f, p.AnkleHeight), p.FootLength);
            fb.Center = new Vector3(0, -p.AnkleHeight * 0.5f, -p.FootLength * 0.3f);
            rig.Bone(foot).GameObject.Layer = layer;
        }
    }

    static RigidBody Body(HumanoidRig rig, string bone, float mass, int layer)
    {
        var go = rig.Bone(bone).GameObject;
        go.Layer = layer;
        var b = go.AddComponent(new RigidBody { Mass = mass, IsKinematic = true, AngularDrag = 0.5f, LinearDrag = 0.05f });
        rig.AddBody(b);
        return b;
    }

    static void Box(HumanoidRig rig, string bone, Vector3 size, Vector3 centre)
    {
        var c = rig.Bone(bone).GameObject.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = centre;
    }

    static void Capsule(HumanoidRig rig, string bone, float radius, float length)
    {
        var c = rig.Bone(bone).GameObject.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = Math.Max(length, radius * 2.01f);
        c.Center = new Vector3(0, -length / 2, 0);
    }

    static void Ball(HumanoidRig rig, string bone, RigidBody to, float swing, float twist)
    {
        var j = rig.Bone(bone).GameObject.AddComponent(new BallJoint
        {
            ConnectedBody = to, TwistAxis = Vector3.UnitY, SwingLimit = swing,
            UseTwistLimit = true, TwistMin = -twist, TwistMax = twist,
        });
        rig.AddJoint(j);
    }

    static void Hinge(HumanoidRig rig, string bone, RigidBody to, float min, float max)
    {
        var j = rig.Bone(bone).GameObject.AddComponent(new HingeJoint
        {
            ConnectedBody = to, Axis = Vector3.UnitX, UseLimits = true, MinAngle = min, MaxAngle = max,
        });
        rig.AddJoint(j);
    }
}

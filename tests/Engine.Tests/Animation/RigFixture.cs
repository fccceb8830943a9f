using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Animation;

/// <summary>A three-bone model (Hips → Spine → UpperArm.R) with an animator, and one-pose clips.</summary>
sealed class RigFixture
{
    public RigFixture(TestWorld w, AnimatorController controller, string name = "Model")
    {
        Model = w.Create(name);
        Hips = w.Create(Bones.Hips, Model.Transform).Transform;
        Spine = w.Create(Bones.Spine, Hips).Transform;
        Arm = w.Create(Bones.UpperArmR, Spine).Transform;
        Arm.LocalPosition = new Vector3(0.3f, 0.4f, 0);
        Animator = Model.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public GameObject Model { get; }
    public Transform Hips { get; }
    public Transform Spine { get; }
    public Transform Arm { get; }
    public Animator Animator { get; }

    /// <summary>A clip that holds one bone turned about X by the given degrees.</summary>
    public static AnimationClip Pose(string name, string bone, float degreesX, float length = 1f, bool loop = true)
        => new AnimationClip(name, length, loop).Rotate(bone, RotationCurve.Constant(new Vector3(degreesX, 0, 0)));

    /// <summary>Signed turn about X of a local rotation, in degrees.</summary>
    public static float TurnX(Transform t) => Mathx.ToEulerDegrees(t.LocalRotation).X;
}

/*
 * Lets humanoid rigs fall as ragdolls and checks the hand-over between animator and physics in
 * both directions. RigTests.Build supplies the rig; while it is animated its bodies are kinematic
 * and follow the bones, EnableRagdoll switches the animator off and frees the bodies, and
 * DisableRagdoll reverses that. The tests that fall lay the ground first and run some frames
 * before the release, by which time the joints are built.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests.Content;

public sealed class RagdollTests : IDisposable
{
    readonly ContentWorld _w = new();
    public void Dispose() => _w.Dispose();

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData("Crawler")]
    [InlineData("Trotter")]
    [InlineData("Walker")]
    [InlineData("Boss")]
    public void Kinematic_bodies_follow_the_animation_until_released_then_the_body_collapses_in_one_piece(string which)
    {
        _w.Ground();
        var rig = RigTests.Build(_w, which, ragdoll: true);
        // Eleven bodies and ten joints make one tree: a joint for each body except the root.
        Assert.Equal(11, rig.Bodies.Count);
        Assert.Equal(10, rig.Joints.Count);
        Assert.All(rig.Bodies, b => Assert.True(b.IsKinematic));

        // Animated: every body stays on its bone while the idle moves the bones.
        var chest = rig.Bone(Bones.Chest);
        var before = chest.Position;
        _w.Seconds(0.6f);
        // The chest must really have moved, or the lag check below would pass on a still pose.
        Assert.NotEqual(before, chest.Position);
        Assert.All(rig.Bodies, b => Assert.True(Vector3.Distance(b.Position, b.Transform.Position) < 0.02f, $"{b.Name} lags its bone"));
        Assert.All(rig.Joints, j => Assert.True(j.IsBuilt, $"{j.Name} joint not made"));

        var head = rig.Bone(Bones.Head);
        float headStart = head.Position.Y;
        // ToArray fixes the positions now. Left lazy, the query would read the bones again after
        // the fall and every distance from the start would come out as zero.
        var start = rig.Bodies.Select(b => b.Transform.Position).ToArray();
        rig.EnableRagdoll(new Vector3(0, 0, 0.4f));
        Assert.False(rig.Animator.Enabled);
        Assert.All(rig.Bodies, b => Assert.False(b.IsKinematic));

        // Keeps the widest opening of any joint in any frame, so one that parts and closes again
        // still counts.
        float gap = 0;
        for (int f = 0; f < 180; f++)
        {
            _w.Frames(1);
            foreach (var j in rig.Joints) gap = MathF.Max(gap, Vector3.Distance(j.WorldAnchor, j.WorldConnectedAnchor));
        }
        float scale = rig.Root.Transform.LossyScale.Y;
        // Limits grow with the model: at a scale of 1.5 a joint may open by 0.09.
        Assert.True(gap < 0.06f * scale, $"a joint opened by {gap} m");
        Assert.True(head.Position.Y < headStart * 0.5f, $"head still at {head.Position.Y} (from {headStart})");
        for (int i = 0; i < rig.Bodies.Count; i++)
        {
            var pos = rig.Bodies[i].Transform.Position;
            Assert.True(Finite(pos), $"{rig.Bodies[i].Name} at {pos}");
            Assert.True(pos.Y > -0.1f, $"{rig.Bodies[i].Name} sank to {pos}");
            Assert.True(new Vector2(pos.X - start[i].X, pos.Z - start[i].Z).Length() < 2.5f * scale, $"{rig.Bodies[i].Name} flew to {pos}");
        }
        Assert.Empty(_w.Problems());
    }

    /// <summary>Where a lower limb points in its upper limb's frame (z > 0 is backwards).</summary>
    static Vector3 Fold(HumanoidRig rig, string lower) => Vector3.Transform(-Vector3.UnitY, rig.Bone(lower).LocalRotation);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Knees_fold_only_backwards_and_elbows_only_forwards(bool natural)
    {
        _w.Ground();
        var rig = RigTests.Build(_w, "Walker", ragdoll: true);
        _w.Frames(3);
        rig.EnableRagdoll();
        RigidBody Body(string b) => rig.Bone(b).GameObject.GetComponent<RigidBody>()!;
        // Shove the shins and forearms one way for a moment, then let the body settle.
        float shin = natural ? 60 : -60, forearm = natural ? -40 : 40;
        float kneeMost = float.MinValue, kneeLeast = float.MaxValue, elbowMost = float.MinValue, elbowLeast = float.MaxValue;
        for (int f = 0; f < 90; f++)
        {
            if (f < 30)
            {
                // The shins and the forearm get forces of opposite sign, as knees and elbows fold
                // opposite ways. Only the right forearm is pushed, so only that elbow is measured.
                Body(Bones.LowerLegR).AddForce(new Vector3(0, 0, shin));
                Body(Bones.LowerLegL).AddForce(new Vector3(0, 0, shin));
                Body(Bones.LowerArmR).AddForce(new Vector3(0, 0, forearm));
            }
            _w.Frames(1);
            // A straight limb gives (0, -1, 0), so Z is 0. Bending by an angle about the X axis
            // makes Z its sine: 30 degrees backwards gives 0.5, 30 degrees forwards -0.5.
            float kr = Fold(rig, Bones.LowerLegR).Z, kl = Fold(rig, Bones.LowerLegL).Z, e = Fold(rig, Bones.LowerArmR).Z;
            kneeMost = MathF.Max(kneeMost, MathF.Max(kr, kl)); kneeLeast = MathF.Min(kneeLeast, MathF.Min(kr, kl));
            elbowMost = MathF.Max(elbowMost, e); elbowLeast = MathF.Min(elbowLeast, e);
        }
        // Never the wrong way (a little give is allowed)...
        Assert.True(kneeLeast > -0.15f, $"a knee bent forwards ({kneeLeast})");
        // The sign is mirrored against the knee check. 0.15 is the sine of about 9 degrees, and
        // the 0.4 asked for below that of about 24.
        Assert.True(elbowMost < 0.15f, $"an elbow bent backwards ({elbowMost})");
        // ...and pushed the right way they do fold.
        if (natural)
        {
            Assert.True(kneeMost > 0.4f, $"the knees never folded ({kneeMost})");
            Assert.True(elbowLeast < -0.4f, $"the elbow never folded ({elbowLeast})");
        }
    }

    [Fact]
    public void Giving_the_bones_back_puts_them_at_rest_under_the_animator()
    {
        _w.Ground();
        var rig = RigTests.Build(_w, "Walker", ragdoll: true);
        _w.Frames(5);
        rig.EnableRagdoll();
        _w.Frames(60);
        rig.DisableRagdoll();
        Assert.True(rig.Animator.Enabled);
        Assert.All(rig.Bodies, b => Assert.True(b.IsKinematic));
        // The animator needs frames to pose the bones before the hips are read.
        _w.Frames(3);
        // Back on its feet: the hips are at standing height again.
        Assert.InRange(rig.Bone(Bones.Hips).Position.Y, rig.Proportions.HipHeight - 0.12f, rig.Proportions.HipHeight + 0.05f);
    }

    [Fact]
    public void A_rig_without_a_ragdoll_says_so_when_asked_to_fall()
    {
        var rig = RigTests.Build(_w, "Walker");
        Assert.False(rig.HasRagdoll);
        // Without bodies the request must be refused: the animator keeps running and the log says
        // why.
        rig.EnableRagdoll();
        Assert.True(rig.Animator.Enabled);
        Assert.Contains(_w.Log.Lines, l => l.Contains("without a ragdoll"));
    }
}

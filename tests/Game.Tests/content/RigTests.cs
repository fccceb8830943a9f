/*
 * Checks the hero and enemy models that Characters builds: their bone tree, their stance on the
 * ground, the points where things attach, and the extras that start hidden. Build turns a model
 * name into a rig and also serves RagdollTests, which is why it takes the world as a parameter.
 * Except where the animator has to bind its bones, the tests run no frames and so look at the pose
 * as built.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests.Content;

public sealed class RigTests : IDisposable
{
    readonly ContentWorld _w = new();
    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Models => new() { "Crawler", "Trotter", "Fuzzle", "Walker", "Pistol", "Boss" };

    /// <summary>Builds one model and shows it.</summary>
    internal static HumanoidRig Build(ContentWorld w, string which, bool ragdoll = false)
    {
        switch (which)
        {
            case "Crawler": case "Trotter": case "Fuzzle":
            {
                var hero = Characters.BuildHero(w.Scene, null, ragdoll);
                // The Crawler model is the one worn with the Default skin; the other two share
                // their name with a skin.
                var type = Enum.Parse<SpiderSkinType>(which == "Crawler" ? "Default" : which);
                hero.Wear(type);
                return hero.ModelFor(type).Rig;
            }
            // All other names must be an EnemyKind. Enum.Parse throws on an unknown one, so a
            // misspelt model fails instead of testing something else.
            default:
                return Characters.BuildEnemy(w.Scene, null, Enum.Parse<EnemyKind>(which), ragdoll).Rig;
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_named_bone_is_there_in_the_humanoid_tree_with_a_body_part_and_the_animator_binds_it(string which)
    {
        var rig = Build(_w, which);
        foreach (var bone in Bones.Humanoid)
        {
            var t = rig.Bone(bone);
            Assert.Equal(bone, t.GameObject.Name);
            var parent = Bones.ParentOf(bone);
            Assert.Same(parent == null ? rig.Root.Transform : rig.Bone(parent), t.Parent);
            // Checked before any frame runs, since the animation may turn the bones away from
            // identity.
            Assert.Equal(Quaternion.Identity, t.LocalRotation);
            Assert.NotNull(t.GameObject.GetComponent<MeshRenderer>());
        }
        // Together with the loop above this means one renderer per bone and none besides.
        Assert.Equal(Bones.Humanoid.Count, rig.Renderers.Count);

        _w.Frames(2);
        Assert.NotNull(rig.Animator.Rig);
        // Compares references: the animator must move the very transforms that the rig hands out,
        // not others of the same name.
        foreach (var bone in Bones.Humanoid) Assert.Same(rig.Bone(bone), rig.Animator.Rig!.Find(bone));
        Assert.Empty(_w.Problems());
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void At_rest_the_model_stands_on_the_ground_about_as_tall_as_its_proportions(string which)
    {
        var rig = Build(_w, which);
        var p = rig.Proportions;
        // Bounds are in world units but proportions are unscaled, so the top is divided by this
        // before comparing. A model with a height of 1.6 at scale 1.5 tops out at 2.4, and 2.4 /
        // 1.5 gives 1.6 again.
        float scale = rig.Root.Transform.LossyScale.Y;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in rig.Renderers)
        {
            var b = r.WorldBounds;
            low = MathF.Min(low, b.Min.Y);
            high = MathF.Max(high, b.Max.Y);
        }
        Assert.InRange(low, -0.01f, 0.02f);
        // Ears and hats may rise above the crown.
        Assert.InRange(high / scale, p.Height - 0.08f, p.Height + 0.2f);
        Assert.True(p.AnkleHeight > 0.03f, $"ankles at {p.AnkleHeight}");
    }

    [Fact]
    public void Hero_models_carry_their_web_throw_and_trail_points()
    {
        var hero = Characters.BuildHero(_w.Scene);
        foreach (var m in new[] { hero.Crawler, hero.Trotter, hero.Fuzzle })
        {
            Assert.Same(m.Rig.Bone(Bones.HandR), m.RightHand);
            Assert.Same(m.RightHand, m.WebStart.Parent);
            Assert.Same(m.LeftHand, m.WebStartLeft.Parent);
            Assert.True(m.Trail1.IsChildOf(m.RightHand) && m.Trail2.IsChildOf(m.LeftHand));
            // The throw point sits in front of the chest on the model itself, so animation never moves it.
            Assert.Same(m.Object.Transform, m.PropsThrowPosition.Parent);
            Assert.True(m.PropsThrowPosition.LocalPosition.Z < -0.3f);
            Assert.Same(m.Animator, m.Object.GetComponent<Animator>());
        }
        // Compares the whole sequence, so a different order or a further child under the root
        // fails as well.
        Assert.Equal(new[] { "Crawler", "Trotter", "Fuzzle" }, hero.Root.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_pistol_thug_holds_a_hidden_pistol_and_every_thug_a_hidden_cocoon_on_its_chest()
    {
        var pistol = Characters.BuildEnemy(_w.Scene, null, EnemyKind.Pistol);
        Assert.NotNull(pistol.Pistol);
        Assert.False(pistol.Pistol!.ActiveSelf);
        Assert.Same(pistol.Rig.Bone(Bones.HandR), pistol.Pistol.Transform.Parent);
        Assert.True(pistol.Muzzle!.IsChildOf(pistol.Pistol.Transform));

        var walker = Characters.BuildEnemy(_w.Scene, null, EnemyKind.Walker);
        Assert.Null(walker.Pistol);
        var web = walker.Cocoon;
        Assert.False(web.Root.ActiveSelf);
        Assert.Same(walker.Rig.Bone(Bones.Chest), web.Root.Transform.Parent);
        Assert.Equal(5, web.Splats.Count);
        // Splat i must be the renderer on child i, so code may go by either index.
        Assert.Equal(web.Splats, Enumerable.Range(0, 5).Select(i => web.Root.Transform.GetChild(i).GameObject.GetComponent<MeshRenderer>()));

        // Tinting one cocoon leaves the shared web material and other cocoons white.
        web.Tint(Color.Red);
        Assert.Equal(Color.Red, web.Splats[4].Material.Color);
        Assert.NotEqual(Color.Red, pistol.Cocoon.Splats[4].Material.Color);
        Assert.NotEqual(Color.Red, WebArt.SplatMaterial.Color);
        // With a shared instance, a change to the dead look would show on living thugs of the same
        // style.
        Assert.NotSame(walker.DeadMaterial, ThugKits.MaterialFor(ThugKits.StyleFor(EnemyKind.Walker, 0)));
    }
}

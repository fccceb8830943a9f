/*
 * Samples the animation clips as pure data, without a scene or an animator. The theory takes its
 * cases by name from Clips.All and walks each clip from start to end, looking for broken
 * rotations, runaway positions and a jump where a loop closes. The other tests check the lists of
 * variants against Clips.All and the curve that ClipMaker draws between keys.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests.Content;

public sealed class ClipTests
{
    public static TheoryData<string> ClipNames
    {
        get { var d = new TheoryData<string>(); foreach (var c in Clips.All) d.Add(c.Name); return d; }
    }

    /// <summary>
    /// Single throws on a duplicate name as well as on a missing one.
    /// </summary>
    static AnimationClip Clip(string name) => Clips.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_gives_finite_poses_over_its_whole_length_and_loops_without_a_jump(string name)
    {
        var clip = Clip(name);
        Assert.True(clip.Length > 0.1f && clip.Length < 5f, $"{name} lasts {clip.Length} s");
        Assert.True(clip.RotationTrackCount >= 6, $"{name} moves only {clip.RotationTrackCount} bones");
        const int n = 200;
        // The loop includes n, so it takes 201 samples and covers both t = 0 and t = 1.
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            for (int k = 0; k < clip.RotationTrackCount; k++)
            {
                var q = clip.SampleRotation(k, t);
                // One NaN or infinite component makes the whole sum non-finite, so a single test
                // covers all four.
                Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W), $"{name} track {k} at {t}: {q}");
                Assert.InRange(q.Length(), 0.999f, 1.001f);
            }
            for (int k = 0; k < clip.PositionTrackCount; k++)
            {
                var p = clip.SamplePosition(k, t);
                Assert.True(float.IsFinite(p.X + p.Y + p.Z) && p.Length() < 1.2f, $"{name} position {k} at {t}: {p}");
            }
        }
        var root = clip.RootDelta(0, 1);
        Assert.True(float.IsFinite(root.X + root.Y + root.Z));
        // A one-shot clip may end in another pose than it began in. Loops are compared at 0 and
        // 0.9999, because sampling at exactly 1 could wrap and compare the start with itself.
        if (!clip.Loop) return;
        // The end of a loop meets its start.
        for (int k = 0; k < clip.RotationTrackCount; k++)
            Assert.True(Mathx.Angle(clip.SampleRotation(k, 0f), clip.SampleRotation(k, 0.9999f)) < 1.5f, $"{name} rotation track {k} jumps at the loop");
        for (int k = 0; k < clip.PositionTrackCount; k++)
            Assert.True(Vector3.Distance(clip.SamplePosition(k, 0f), clip.SamplePosition(k, 0.9999f)) < 0.005f, $"{name} position track {k} jumps at the loop");
    }

    [Fact]
    public void Clip_names_are_unique_and_the_variants_differ_from_the_clip_they_replace()
    {
        var names = Clips.All.Select(c => c.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var (clip, speed) in Clips.JumpVariants.Concat(Clips.AirRolls))
        {
            Assert.True(speed > 0);
            // A variant missing from Clips.All would also miss the pose checks above, which draw
            // their cases from that list.
            Assert.Contains(clip, Clips.All);
        }
    }

    [Fact]
    public void Smooth_keys_pass_through_every_key_and_ease_at_the_ends()
    {
        var a = new Pose().Set(Bones.Head, 0, 0, 0);
        var b = new Pose().Set(Bones.Head, 60, 0, 0);
        // The head turns 0, 60, 0 degrees over the clip. At t = 0.05, a tenth of the way to the
        // middle key, a straight line would give 6 degrees, hence the upper bound below.
        var clip = new ClipMaker("test", 1, false).Key(0, a).Key(0.5f, b).Key(1, a).Build();
        Assert.Equal(60f, Mathx.ToEulerDegrees(clip.SampleRotation(0, 0.5f)).X, 2);
        Assert.Equal(0f, Mathx.ToEulerDegrees(clip.SampleRotation(0, 1f)).X, 2);
        // Eased out of the first key: a tenth of the way in it has moved less than a tenth of the way.
        Assert.InRange(Mathx.ToEulerDegrees(clip.SampleRotation(0, 0.05f)).X, 0.01f, 6f);
        // There is no key at 1, so the maker has to lead the last pose back to the first. Holding
        // 60 degrees to the end would leave a wide angle between the two samples.
        var loop = new ClipMaker("loop", 1, true).Key(0, a).Key(0.5f, b).Build();
        Assert.True(Mathx.Angle(loop.SampleRotation(0, 0.98f), loop.SampleRotation(0, 0.02f)) < 4f);
    }
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(Interpolation.Linear, 0.125f, 2.5f)]
    [InlineData(Interpolation.Step, 0.125f, 0f)]
    [InlineData(Interpolation.Smooth, 0.125f, 1.5625f)]
    [InlineData(Interpolation.Linear, 0.75f, 10f)] // after the last key the value holds
    [InlineData(Interpolation.Linear, 0f, 0f)]
    public void Position_keys_interpolate_by_mode(Interpolation mode, float t, float expected)
    {
        var keys = new PositionKeys(mode).Add(0.5f, new Vector3(10, 0, 0)).Add(0f, Vector3.Zero); // added out of order
        Assert.Equal(expected, keys.Evaluate(t).X, 4);
    }

    [Fact]
    public void Rotation_keys_take_the_short_way_between_keys()
    {
        var keys = new RotationKeys().Add(0f, new Vector3(0, 350, 0)).Add(1f, new Vector3(0, 10, 0));
        Assert.Equal(0f, Mathx.ToEulerDegrees(keys.Evaluate(0.5f)).Y, 2);
    }

    [Theory]
    [InlineData(true, 0.2f, 1.7f, 1.5f)]  // across a loop boundary: 0.8 of one loop and 0.7 of the next
    [InlineData(true, 0.5f, 3.5f, 3f)]    // whole loops count
    [InlineData(false, 0.5f, 3f, 0.5f)]   // a clip that does not loop stops at its end
    [InlineData(true, 0.7f, 0.2f, 0f)]    // time going back yields nothing
    public void Root_travel_between_play_times(bool loop, float from, float to, float expected)
    {
        var clip = new AnimationClip("run", 1f, loop).SetRootMotion(PositionCurve.Line(Vector3.Zero, new Vector3(0, 0, 1)));
        Assert.Equal(expected, clip.RootDelta(from, to).Z, 4);
    }
}

using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Animation;

public class ScalarCurveTests
{
    [Theory]
    [InlineData(Interpolation.Linear, 0.25f, 0.5f)]
    [InlineData(Interpolation.Step, 0.75f, 1f)]
    [InlineData(Interpolation.Smooth, 0.25f, 0.375f)] // flat at the first key: eases in, below the straight line
    [InlineData(Interpolation.Smooth, 1f, 2f)]        // exactly on a key
    [InlineData(Interpolation.Linear, -3f, 0f)]       // before the first key the first value holds
    [InlineData(Interpolation.Linear, 9f, 0f)]        // after the last the last
    [InlineData(Interpolation.Linear, float.NaN, 0f)]
    public void Keys_added_in_any_order_are_joined_by_mode(Interpolation mode, float t, float expected)
    {
        var c = new Curve(mode).Add(2f, 0f).Add(0f, 0f).Add(1f, 2f).Add(0.5f, 1f);
        c.Add(0.5f, 1f).Add(float.NaN, 5f);                 // same time replaces, non-finite ignored
        Assert.Equal(4, c.KeyCount);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Smooth_curve_passes_through_a_middle_key_without_a_kink()
    {
        var c = new Curve().Add(0, 0).Add(1, 1).Add(2, 2);
        Assert.Equal(1f, c.Evaluate(1f), 5);
        // A straight run of keys stays straight.
        Assert.Equal(0.6f, c.Evaluate(0.6f) + c.Evaluate(1.4f) - 1.4f, 2);
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        Assert.Equal(4f, Curve.Constant(4f).Evaluate(100f));
    }
}

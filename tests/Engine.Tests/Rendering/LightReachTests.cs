using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Rendering;

public class LightReachTests
{
    // A 2 × 2 × 2 box around (10, 1, 0).
    static readonly Bounds Box = new(new Vector3(9, 0, -1), new Vector3(11, 2, 1));

    [Theory]
    [InlineData(10, 1, 0, 0.5f, true)]     // inside the box
    [InlineData(14, 1, 0, 3.5f, true)]     // past a face, range over the gap
    [InlineData(14, 1, 0, 2.5f, false)]    // past a face, range short of it
    [InlineData(13, 4, 3, 3.5f, true)]     // off a corner: 2, 2, 2 away is 3.46
    [InlineData(13, 4, 3, 3.4f, false)]    // a range that reaches a face's distance but not the corner's
    [InlineData(10, 1, 0, 0f, false)]      // no range lights nothing
    [InlineData(10, 1, 0, float.NaN, false)]
    public void A_light_reaches_a_box_when_its_range_touches_the_nearest_point(float x, float y, float z, float range, bool touches)
    {
        Assert.Equal(touches, LightReach.Touches(Box, new Vector3(x, y, z), range));
    }

    [Fact]
    public void The_mask_sets_a_bit_for_each_light_that_reaches()
    {
        var positions = new[] { new Vector3(10, 1, 0), new Vector3(30, 1, 0), new Vector3(10, 1, 5), new Vector3(-20, 0, 0) };
        var ranges = new[] { 1f, 12f, 4.5f, 40f };
        Assert.Equal(0b1101, LightReach.Mask(Box, positions, ranges));
        // Lengths that disagree use the shorter list.
        Assert.Equal(0b01, LightReach.Mask(Box, positions, ranges.AsSpan(0, 2)));
    }
}

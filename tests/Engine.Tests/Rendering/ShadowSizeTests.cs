using Silkstrike.Engine.Desktop;

namespace Silkstrike.Engine.Tests.Rendering;

public class ShadowSizeTests
{
    [Theory]
    [InlineData(540, 960, 2048, 1024)]   // a phone-sized window: a map as wide as the picture is tall
    [InlineData(400, 960, 2048, 1024)]
    [InlineData(1080, 1920, 2048, 2048)]
    [InlineData(1440, 2560, 2048, 2048)] // never above the largest allowed
    [InlineData(900, 600, 2048, 1024)]   // landscape: the longer side counts
    [InlineData(1024, 700, 2048, 1024)]  // exactly a power of two
    [InlineData(1025, 700, 2048, 2048)]
    [InlineData(100, 60, 2048, 256)]     // a tiny window still gets a usable map
    [InlineData(0, 0, 2048, 256)]
    [InlineData(540, 960, 512, 512)]
    public void Map_side_follows_the_picture(int width, int height, int max, int expected) =>
        Assert.Equal(expected, SceneRenderer.ShadowSizeFor(width, height, max));
}

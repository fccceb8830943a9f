using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class BootTests
{
    [Fact]
    public void Autoplay_boots_through_the_lobby_into_the_first_level()
    {
        using var w = new GameWorld(autoplay: true);
        w.Start("AppInit");
        Assert.True(w.RunUntil(() => w.ActiveScene == "Lobby", 5));
        Assert.True(w.RunUntil(() => w.ActiveScene != "Lobby", 300), string.Join("\n", w.Log.Lines));
        Assert.Equal(LevelList.Of(w.Runtime).Names[0], w.ActiveScene);
        Assert.True(w.Log.Contains("Load Finished"));
    }
}

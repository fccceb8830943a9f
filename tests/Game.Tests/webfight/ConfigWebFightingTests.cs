/*
 * Tests how the fight config works out its values when its object becomes active: it adds the
 * saved speed offset, bounds the result and replaces unusable scene values. Create drives this,
 * and the shared world supplies the save data and the log that the tests read back.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class ConfigWebFightingTests : IDisposable
{
    readonly GameWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The order matters: the offset is saved first, and the object stays inactive until tune has
    /// run, so the component starts up with the tuned values and not the defaults.
    /// </summary>
    ConfigWebFighting Create(float offset, Action<ConfigWebFighting>? tune = null)
    {
        _w.Data.globalEnemiesDopSpeed = offset;
        var go = _w.Runtime.CreateObject("Config");
        go.SetActive(false);
        var c = go.AddComponent<ConfigWebFighting>();
        tune?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The base speed is 1 and the bounds are 0.3 and 2. So 5 gives 6, cut to 2, and -2 gives -1,
    /// raised to 0.3; NaN is ignored.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(5f, 2f)]
    [InlineData(-2f, 0.3f)]
    [InlineData(float.NaN, 1f)]
    public void Saved_offset_moves_the_enemy_speed_within_its_bounds(float offset, float speed)
    {
        var c = Create(offset);
        Assert.Equal(speed, c.enemiesMovementSpeed, 4);
        Assert.Equal(0.7f, c.bossesMovementSpeed);
        if (float.IsFinite(offset)) Assert.Equal(offset, _w.Data.globalEnemiesDopSpeed);   // only its effect is bounded
    }

    [Fact]
    public void Scene_values_are_used_and_bad_ones_fall_back()
    {
        // 0.5 plus 0.25 is 0.75, which the tuned maximum cuts to 0.6.
        var tuned = Create(0.25f, c => { c.enemiesMovementSpeed = 0.5f; c.enemiesMaxMovementSpeed = 0.6f; });
        Assert.Equal(0.6f, tuned.enemiesMovementSpeed, 4);

        // Crossed bounds are logged and the speed still comes out as 1; an empty web list is
        // filled with six webs.
        var swapped = Create(0f, c => { c.enemiesMinMovementSpeed = 3; c.enemiesMaxMovementSpeed = 1; c.webElements = Array.Empty<WebElement>(); });
        Assert.Equal(1f, swapped.enemiesMovementSpeed, 4);
        Assert.Equal(6, swapped.webElements.Length);
        Assert.Contains(_w.Log.Lines, l => l.Contains("out of order"));
        Assert.Contains(_w.Log.Lines, l => l.Contains("no webs authored"));
    }

    [Fact]
    public void Default_webs_start_with_the_plain_one_and_each_has_its_own_save_slot()
    {
        var webs = WebElement.DefaultSet();
        Assert.Equal(WebElementType.Default, webs[0].webElementType);
        Assert.Equal(1, webs[0].activateLevel);
        var slots = new HashSet<int>();
        for (int i = 0; i < webs.Length; i++)
        {
            // A web's place in the array must equal its enum value.
            Assert.Equal((WebElementType)i, webs[i].webElementType);
            Assert.InRange(webs[i].numberInSaveData, 0, SaveData.WebCount - 1);
            // Add returns false for a repeated slot, so two webs sharing one fail here.
            Assert.True(slots.Add(webs[i].numberInSaveData));
        }
    }
}

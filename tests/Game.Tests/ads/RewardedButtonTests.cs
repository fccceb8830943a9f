/*
 * Tests the button that offers a rewarded video, using a fake ad SDK whose readiness and callbacks
 * the test controls. Make builds the button on a canvas and counts the reward and failure events
 * it raises. Each test then changes the SDK's state, steps a frame so the button can react, and
 * checks whether it is enabled or greyed out.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class RewardedButtonTests : IDisposable
{
    readonly AdsWorld _w = new();
    readonly Sprite _off = Sprites.Lock, _on = Sprites.Play;
    int _received, _failed;
    public void Dispose() => _w.Dispose();

    RewardedButton Make(bool ready, bool updateOnClick = false)
    {
        _w.Sdk.RvReady = ready;
        var canvas = UiBuilder.CreateCanvas(_w.Runtime, "Screen");
        // The canvas stays inactive while the component is wired up, so the button first comes to
        // life with its sprites, placement and handlers in place. The single step at the end gives
        // it that first frame.
        canvas.GameObject.SetActive(false);
        var b = UiBuilder.CreateButton(canvas.Transform, "Video", "WATCH", Vector2.Zero, new Vector2(400, 150), Color.White, Color.Black);
        var rb = b.GameObject.AddComponent<RewardedButton>();
        rb.button = b;
        rb.buttonImage = b.GetComponent<Image>();
        rb.disableButtonSprite = _off;
        rb.enabledButtonSprite = _on;
        rb.updateOnClick = updateOnClick;
        rb.placement = "coins";
        rb.rewardReceivedEvent += () => _received++;
        rb.rewardFailedEvent += () => _failed++;
        canvas.GameObject.SetActive(true);
        _w.Step(1 / 60f);
        return rb;
    }

    /// <summary>
    /// Ready means three things at once: the button accepts taps, shows the enabled sprite and is
    /// no longer waiting for a video.
    /// </summary>
    static bool Ready(RewardedButton b) => b.button!.Enabled && b.buttonImage!.Sprite == b.enabledButtonSprite && !b.IsWaiting;

    [Fact]
    public void Ready_video_enables_the_button_in_its_first_frame()
    {
        var b = Make(ready: true);
        Assert.True(Ready(b));
    }

    [Fact]
    public void Greyed_until_a_video_is_ready_then_plays_it_on_a_tap()
    {
        var b = Make(ready: false);
        Assert.False(b.button!.Enabled);
        Assert.Same(_off, b.buttonImage!.Sprite);
        // A tap on the greyed button must not reach the SDK, hence the count of zero.
        b.button.Click();
        Assert.Equal(0, _w.Sdk.Count("show rv"));
        _w.Step(1 / 60f);
        _w.Sdk.RvReady = true;
        _w.Step(1 / 60f);
        Assert.True(Ready(b));
        b.button.Click();
        Assert.Equal(1, _w.Sdk.Count("show rv"));
        Assert.Contains("AdsManager.ShowRewardedVideo(placement=coins)", _w.Log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_reward_the_button_stays_ready_unless_it_updates_on_click(bool updateOnClick)
    {
        var b = Make(ready: true, updateOnClick);
        b.ShowRewardedAd();
        // No further video is available from here on. Without updateOnClick the button still looks
        // ready after the reward, and only the next tap finds nothing to play; with it, the button
        // is already waiting.
        _w.Sdk.RvReady = false;
        // The reward is raised before the hidden event, so the closing counts as a success: one
        // reward, no failure.
        _w.Sdk.Events.RaiseRewardedReceivedReward("rv", new AdReward("coins", 1), FakeSdk.Info);
        _w.Sdk.Events.RaiseRewardedHidden("rv", FakeSdk.Info);
        _w.Step(1 / 60f);
        Assert.Equal((1, 0), (_received, _failed));
        Assert.Equal(!updateOnClick, Ready(b));
        // A tap with no video ready greys it out again.
        b.ShowRewardedAd();
        _w.Step(1 / 60f);
        Assert.False(Ready(b));
        _w.Sdk.RvReady = true;
        _w.Step(1 / 60f);
        Assert.True(Ready(b));
    }

    [Fact]
    public void Closed_early_fires_the_failed_list_and_waits_again()
    {
        var b = Make(ready: true);
        b.ShowRewardedAd();
        _w.Sdk.RvReady = false;
        // Hidden arrives with no reward before it, which is how an early close is recognised: no
        // reward, one failure.
        _w.Sdk.Events.RaiseRewardedHidden("rv", FakeSdk.Info);
        _w.Step(1 / 60f);
        Assert.Equal((0, 1), (_received, _failed));
        Assert.False(Ready(b));
    }
}

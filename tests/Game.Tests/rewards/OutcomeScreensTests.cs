/*
 * Drives the whole flow after a win or a loss, mostly through taps at the buttons' positions on
 * the screen. The constructor starts a level 4 "Fight" scene, whose build callback fills the
 * fields; a test then calls Win or Lose on the manager and steps the clock through the delays
 * until the next screen or scene appears. Because _parts is assigned on each build, it refers to
 * the latest scene after a restart.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>The outcome screens as built for a level, played through taps on their buttons.</summary>
public sealed class OutcomeScreensTests : IDisposable
{
    readonly GameWorld _w = new();
    OutcomeScreens.Parts _parts = null!;
    FakeHero _hero = null!;
    GameObject _play = null!;
    /// <summary>
    /// Counts the builds of the scene, which is how a restart is told from a level that merely
    /// carries on under the same scene name.
    /// </summary>
    int _builds;

    public OutcomeScreensTests()
    {
        _w.Data.globalLevelNumber = 4;
        _w.Runtime.Scenes.Register("Fight", s =>
        {
            _builds++;
            _hero = s.CreateObject("Hero").AddComponent<FakeHero>();
            s.CreateObject("Config").AddComponent<ConfigWebFighting>();
            s.CreateObject("GlobalConfig").AddComponent<GlobalConfig>();
            _play = s.CreateObject("Play screen");
            _parts = OutcomeScreens.Build(s, _play);
        });
        _w.Start("Fight");
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Goes through the input system and not through Click: the button's centre is converted from
    /// canvas to screen coordinates and tapped there, so a disabled button gets its chance to
    /// ignore the tap. The three frames let the tap be processed before the test goes on.
    /// </summary>
    void Tap(Button button)
    {
        var at = _w.Runtime.UI.CanvasToScreen(button.GetComponent<Image>()!.Rect.CanvasCenter);
        ScriptedInput.Of(_w.Runtime).Tap(at);
        _w.Frames(3);
    }

    [Fact]
    public void No_thanks_pays_100_then_the_skin_screen_counts_the_win_and_returns_to_the_lobby()
    {
        _parts.Manager.Win();
        _w.Host.RunSeconds(5.1f);
        Assert.True(_parts.WinScreen.ActiveInHierarchy);
        Assert.True(_parts.Confetti.ActiveSelf);
        Assert.False(_play.ActiveSelf);
        Assert.False(_parts.CoinsNoThanks.GameObject.ActiveSelf);
        // The win screen has only just appeared, so its no-thanks button needs two more seconds
        // from here.
        _w.Host.RunSeconds(2.1f);
        Assert.True(_parts.CoinsNoThanks.GameObject.ActiveSelf);

        int money = _w.Data.globalMoneyCount;
        Tap(_parts.CoinsNoThanks);
        Assert.False(_parts.CoinsVideo.GameObject.ActiveSelf);
        Assert.True(_w.RunUntil(() => _parts.SkinScreen.ActiveSelf, 120));
        Assert.Equal(money + 100, _w.Data.globalMoneyCount);
        Assert.False(_parts.WinScreen.ActiveSelf);

        // The level's first step of skin progress, then the offer and, 2 s on, no thanks.
        _w.Host.RunSeconds(3.2f);
        Assert.True(_parts.AddProgress.GameObject.ActiveSelf);
        Assert.True(_parts.SkinNoThanks.GameObject.ActiveSelf);
        Tap(_parts.SkinNoThanks);
        // The tap counts the level at once in memory, from 4 to 5, but the save file is not
        // written until the lobby has loaded. The second check of the level, after the load, shows
        // that the win is not counted twice.
        Assert.Equal(5, _w.Data.globalLevelNumber);
        Assert.False(_parts.SkinNoThanks.GameObject.ActiveSelf);
        Assert.False(File.Exists(_w.SavePath));
        Assert.True(_w.RunUntil(() => _w.ActiveScene == "Lobby", 200));
        Assert.True(File.Exists(_w.SavePath));
        Assert.Equal(5, _w.Data.globalLevelNumber);
    }

    [Fact]
    public void Three_keys_show_the_chests_first_then_the_win_screen()
    {
        // Three keys are the full set, which sends a win to the chests and holds the win screen
        // back until they are done.
        _parts.KeysPanel.keysCount = 3;
        _parts.Manager.Win();
        _w.Host.RunSeconds(5.1f);
        Assert.True(_parts.ChestsScreen.ActiveSelf);
        Assert.False(_parts.WinScreen.ActiveSelf);
        // Three chests, then no video: no thanks once it shows.
        for (int i = 0; i < 3; i++)
        {
            Tap(_parts.ChestsUi.ChestButtons[i]);
            // The pause lets each chest open before the next tap, and after the third the keys are
            // used up and the offer appears.
            _w.Host.RunSeconds(0.3f);
        }
        Assert.True(_parts.ChestsUi.Get3.GameObject.ActiveSelf);
        _w.Host.RunSeconds(2.1f);
        // Declining does not switch screens at once; the win screen follows after
        // NoThanksWinDelay.
        Tap(_parts.ChestsUi.NoThanks);
        _w.Host.RunSeconds(ChestsScreenUi.NoThanksWinDelay + 0.1f);
        Assert.False(_parts.ChestsScreen.ActiveSelf);
        Assert.True(_parts.WinScreen.ActiveSelf);
    }

    [Fact]
    public void The_retry_is_a_video_that_revives_the_hero_and_no_thanks_restarts_the_level()
    {
        _parts.Manager.Lose(0);
        _w.Frames(2);
        Assert.True(_parts.LoseScreen.ActiveSelf);
        Assert.False(_parts.NoThanksButton.GameObject.ActiveSelf);
        // No video is ready here: the retry stays greyed and a tap does nothing.
        Assert.True(_parts.RetryVideo.IsWaiting);
        // A disabled button must swallow the tap with no effect: the hero is not revived and the
        // lose screen stays up.
        Assert.False(_parts.RetryButton.Enabled);
        Tap(_parts.RetryButton);
        Assert.Equal(0, _hero.Revives);
        Assert.True(_parts.LoseScreen.ActiveSelf);
        // The video watched to the end pays the retry.
        _parts.RetryVideo.RewardedAdDoneCallback();
        _w.Frames(1);
        Assert.Equal(1, _hero.Revives);
        Assert.False(_parts.LoseScreen.ActiveSelf);
        Assert.True(_play.ActiveSelf);

        // A second loss shows that the screen works again after a revive. This time declining
        // builds the scene anew, which brings _builds to 2.
        _parts.Manager.Lose(0);
        _w.Host.RunSeconds(2.1f);
        Assert.True(_parts.NoThanksButton.GameObject.ActiveSelf);
        Tap(_parts.NoThanksButton);
        Assert.Equal(2, _builds);
        Assert.Equal("Fight", _w.ActiveScene);
    }

    [Fact]
    public void Screens_block_taps_to_the_level_beneath()
    {
        _parts.Manager.Lose(0);
        _w.Frames(2);
        // A point near the canvas corner is pressed, and not a button's centre, so the screen
        // itself has to catch the pointer and keep the press from the level.
        var corner = _w.Runtime.UI.CanvasToScreen(new Vector2(60, 60));
        ScriptedInput.Of(_w.Runtime).Press(corner);
        _w.Frames(1);
        Assert.True(_w.Runtime.UI.IsPointerOverUI());
    }
}

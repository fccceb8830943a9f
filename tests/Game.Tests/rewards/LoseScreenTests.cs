/*
 * Checks the lose screen alone, with fakes for what a retry acts on. Scene builds an inactive lose
 * screen with its no-thanks button and lets a test add further objects to the same scene; Show
 * then activates the screen, which starts the button's delay. The timing tests step the clock
 * around two seconds, and the retry tests call Retry directly and see which object in the scene
 * answered.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class LoseScreenTests : IDisposable
{
    readonly GameWorld _w = new();
    LoseScreen _screen = null!;
    GameObject _noThanks = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Counts calls so that a test can tell whether Retry chose the climbing object over the hero.
    /// </summary>
    sealed class FakeClimbing : Component, IClimbingRetry
    {
        public int Retries;
        public void Retry() => Retries++;
    }

    void Scene(Action<Scene>? more = null)
    {
        _w.Runtime.Scenes.Register("Level", s =>
        {
            var screen = s.CreateObject("Lose screen");
            // The screen is made inactive before the component is added, so that it does not start
            // running before _noThanksButton is set.
            screen.SetActive(false);
            _screen = screen.AddComponent<LoseScreen>();
            _noThanks = s.CreateObject("No thanks", screen.Transform);
            _screen._noThanksButton = _noThanks;
            more?.Invoke(s);
        });
        _w.Start("Level");
        _w.Frames(1);
    }

    void Show() { _screen.GameObject.SetActive(true); _w.Frames(1); }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_thanks_waits_two_seconds_unless_stopped(bool disable, bool shownAfter)
    {
        Scene();
        Show();
        Assert.False(_noThanks.ActiveSelf);
        _w.Host.RunSeconds(1.9f);
        Assert.False(_noThanks.ActiveSelf);
        // The stop comes at 1.9 s, just before the button is due, and the check at 2.05 s shows
        // that the pending delay no longer fires. ShowNoThanksButton still works after that, with
        // no wait.
        if (disable) _screen.DisableNoThanksButton();
        _w.Host.RunSeconds(0.15f);
        Assert.Equal(shownAfter, _noThanks.ActiveSelf);
        _screen.ShowNoThanksButton();
        Assert.True(_noThanks.ActiveSelf);
    }

    [Fact]
    public void A_retry_within_the_delay_still_gives_the_next_loss_its_no_thanks()
    {
        Scene();
        Show();
        _w.Host.RunSeconds(1f);
        // Hiding the screen at 1 s drops the running delay. The next showing waits a full two
        // seconds again: had the first second counted, the button would be up by the check at 1.9
        // s.
        _screen.GameObject.SetActive(false);
        _w.Host.RunSeconds(3f);
        Show();
        _w.Host.RunSeconds(1.9f);
        Assert.False(_noThanks.ActiveSelf);
        _w.Host.RunSeconds(0.15f);
        Assert.True(_noThanks.ActiveSelf);

        // Once shown it stays as it was left.
        _screen.GameObject.SetActive(false);
        Show();
        Assert.True(_noThanks.ActiveSelf);
    }

    [Fact]
    public void Retry_prefers_the_climbing_one()
    {
        FakeClimbing climbing = null!;
        FakeHero hero = null!;
        Scene(s =>
        {
            climbing = s.CreateObject("Climbing hero").AddComponent<FakeClimbing>();
            hero = s.CreateObject("Hero").AddComponent<FakeHero>();
            s.CreateObject("Outcome").AddComponent<WinLoseManagerWebFighting>();
        });
        // Both kinds of retry are in the scene, and only the climbing one may be called, so the
        // hero's count stays at 0.
        _screen.Retry();
        Assert.Equal(1, climbing.Retries);
        Assert.Equal(0, hero.Revives);

        climbing.GameObject.SetActive(false);                   // inactive still counts: it is the level's kind
        _screen.Retry();
        Assert.Equal(2, climbing.Retries);
    }

    [Fact]
    public void Retry_goes_to_the_web_fighting_outcome_or_nowhere()
    {
        FakeHero hero = null!;
        Scene(s =>
        {
            hero = s.CreateObject("Hero").AddComponent<FakeHero>();
            s.CreateObject("Outcome").AddComponent<WinLoseManagerWebFighting>();
        });
        _screen.Retry();
        Assert.Equal(1, hero.Revives);

        // This scene has neither a climbing object nor an outcome manager. Retry then has no
        // target and must log that instead of throwing.
        _w.Runtime.Scenes.Register("Flying", s => { var go = s.CreateObject("Lose"); _screen = go.AddComponent<LoseScreen>(); });
        _w.Start("Flying");
        _screen.Retry();
        Assert.Contains(_w.Log.Lines, l => l.Contains("nothing in this scene to retry"));
    }
}

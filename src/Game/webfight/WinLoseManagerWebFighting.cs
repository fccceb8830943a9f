using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Ends a web-fighting level. Reports the level's start, completion and failure, runs the win (confetti, an
/// interstitial, then the win or the chests screen) and the loss (the hero dies, the lose screen comes up), revives the
/// hero in place for the lose screen's retry, and moves the saved difficulty offset: up after a win, down after a loss,
/// back up on a retry. Nothing is saved here and the level number is not advanced: the end-of-level screens do both.</summary>
public sealed class WinLoseManagerWebFighting : Component
{
    public const float WinHeroStopTime = 2f;
    public const float WinConfettiTime = 2f;
    public const float WinAdTime = 1f;
    /// <summary>The data every interstitial request between levels carries.</summary>
    public const string InterstitialData = "inter";

    internal IWebFightHero? _characterShooting;
    internal GameObject? _playScreen;
    internal GameObject? _winScreen;
    internal GameObject? _loseScreen;
    internal GameObject? _confetti;
    internal ConfigWebFighting? _config;

    readonly List<IWebFightEnemy> _enemies = new();
    readonly List<Bullet> _bullets = new();
    readonly RoutinePool<WinningRoutine> _winning;
    readonly RoutinePool<LosingRoutine> _losing;

    public WinLoseManagerWebFighting()
    {
        _winning = new(() => new WinningRoutine(this));
        _losing = new(() => new LosingRoutine(this));
    }

    const string WinningName = "Winning", LosingName = "Losing";

    protected override void OnCreate()
    {
        // Inactive ones too: the scene's objects come alive one after another.
        _characterShooting ??= FindFirst<IWebFightHero>(includeInactive: true);
        _config ??= FindFirst<ConfigWebFighting>(includeInactive: true);
        if (_characterShooting == null) Runtime.Log.Warn($"{this}: no hero in the scene");
        if (_config == null) Runtime.Log.Warn($"{this}: no web-fighting configuration; the enemy speed offset stays as it is");
    }

    protected override void OnFirstFrame() => Analytics.LevelStarted(Runtime);

    /// <summary>The route calls this once, after the last game point.</summary>
    public void Win() => StartSequence(_winning.Get(), WinningName);

    /// <summary>Enemies that reach the hero call this with 1 s; a bullet that was not dodged with 0. Every call runs
    /// its own loss.</summary>
    public void Lose(float timer) => StartSequence(_losing.Get().After(timer), LosingName);

    /// <summary>The lose screen's retry: takes back the loss's step of the offset, resets the living enemies, revives
    /// the hero and shows the play screen again.</summary>
    public void Retry()
    {
        var data = SaveData.Of(Runtime);
        if (_config != null) data.globalEnemiesDopSpeed -= _config.enemiesSpeedStepLose;
        _enemies.Clear();
        Runtime.FindAll(_enemies);
        for (int i = 0; i < _enemies.Count; i++)
            if (!_enemies[i].IsDead) _enemies[i].Retry();
        _enemies.Clear();
        // A bullet still on its way belongs to the lost fight: the revived hero does not take it.
        _bullets.Clear();
        Runtime.FindAll(_bullets);
        for (int i = 0; i < _bullets.Count; i++) _bullets[i].Disarm();
        _bullets.Clear();
        var hero = _characterShooting;
        if (hero != null)
        {
            hero.Enabled = true;
            hero.IsEvadedBullet = false;
            hero.IsEvading = false;
            hero.EvadeFailed = false;
            hero.Revive();
            hero.ResetWebShooter();
        }
        _playScreen?.SetActive(true);
        _loseScreen?.SetActive(false);
    }

    /// <summary>The hero stops, confetti, an interstitial, then the reward screen; the trial webs close and the
    /// difficulty offset steps up.</summary>
    sealed class WinningRoutine(WinLoseManagerWebFighting m) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            switch (Stage)
            {
                case 0:
                    if (m._characterShooting != null) m._characterShooting.Enabled = false;
                    return Next(1, Wait.Seconds(WinHeroStopTime), ref wait);
                case 1:
                    m._playScreen?.SetActive(false);
                    m._confetti?.SetActive(true);
                    Analytics.LevelCompleted(m.Runtime);
                    return Next(2, Wait.Seconds(WinConfettiTime), ref wait);
                case 2:
                    var ads = m.Runtime.Services.Get<IInterstitials>();
                    if (ads != null) ads.ShowInterstitial(null, InterstitialData);
                    else m.Runtime.Log.Info("no advertising wrapper; no interstitial after the level");
                    return Next(3, Wait.Seconds(WinAdTime), ref wait);
                default:
                    m.Finish();
                    return false;
            }
        }
    }

    void Finish()
    {
        ShowRewardScreen();
        var data = SaveData.Of(Runtime);
        if (_config != null)
        {
            // A web opened by a trial video lasts one won level.
            var webs = _config.webElements;
            for (int i = 0; i < webs.Length; i++)
            {
                if (!webs[i].rvTry) continue;
                int slot = webs[i].numberInSaveData;
                if ((uint)slot < (uint)data.globalElementsForRvOpened.Length) data.globalElementsForRvOpened[slot] = false;
                else Runtime.Log.Warn($"{this}: web {webs[i].webElementType} has no save slot {slot}");
            }
            data.globalEnemiesDopSpeed += _config.enemiesSpeedStepWin;
        }
    }

    void ShowRewardScreen()
    {
        var refs = _winScreen?.GetComponent<ChestsScreenReferences>();
        if (refs != null && refs.ChestsDue)
        {
            if (refs.chestsScreen != null) { refs.chestsScreen.SetActive(true); return; }
            Runtime.Log.Warn($"{this}: keys for the chests but no chests screen; showing the win screen");
        }
        if (_winScreen != null) _winScreen.SetActive(true);
        else Runtime.Log.Warn($"{this}: no win screen to show");
    }

    /// <summary>The hero stops and, after the timer, dies; the lose screen comes up and the offset steps down.</summary>
    sealed class LosingRoutine(WinLoseManagerWebFighting m) : Routine
    {
        float _timer;
        public LosingRoutine After(float timer) { _timer = timer; return this; }

        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 0)
            {
                if (m._characterShooting != null) m._characterShooting.Enabled = false;
                Analytics.LevelFailed(m.Runtime);
                if (float.IsFinite(_timer) && _timer > 0) return Next(1, Wait.Seconds(_timer), ref wait);
            }
            m._characterShooting?.Die();
            m._playScreen?.SetActive(false);
            m._loseScreen?.SetActive(true);
            if (m._config != null) SaveData.Of(m.Runtime).globalEnemiesDopSpeed += m._config.enemiesSpeedStepLose;
            return false;
        }
    }
}

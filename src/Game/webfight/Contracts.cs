namespace Silkstrike.Game;

/// <summary>What the level outcome and the lose screen's retry need of the web-fighting hero (its shooting
/// controller). The controller implements it; <c>Enabled</c> comes from <see cref="Engine.Component"/>.</summary>
public interface IWebFightHero
{
    /// <summary>Whether the shooting controller runs (takes taps).</summary>
    bool Enabled { get; set; }
    /// <summary>The player tapped in time to dodge a bullet.</summary>
    bool IsEvadedBullet { get; set; }
    /// <summary>A dodge is pending or running.</summary>
    bool IsEvading { get; set; }
    /// <summary>The evade window closed without a tap.</summary>
    bool EvadeFailed { get; set; }
    /// <summary>Plays the death once; repeats are ignored.</summary>
    void Die();
    /// <summary>Back on its feet where it fell.</summary>
    void Revive();
    /// <summary>A fresh web controller in the hand, ready to shoot.</summary>
    void ResetWebShooter();
}

/// <summary>An opponent of a web-fighting level as the level outcome sees it: the retry resets the living ones.</summary>
public interface IWebFightEnemy
{
    bool IsDead { get; }
    /// <summary>Puts a living enemy back to the start of its fight after the hero is revived.</summary>
    void Retry();
}

/// <summary>The kinds of hero controller, in the order a skin switcher prefers them when it tells one which model
/// is worn: the lobby's first, the web-fighting one last.</summary>
public enum HeroControllerKind
{
    Lobby = 0,
    Flying = 1,
    Climbing = 2,
    WebFighting = 3,
}

/// <summary>A hero controller that animates and shoots with whichever of the three models is shown. The skin switcher
/// (<see cref="SpiderSkins"/>) tells the highest-priority one of the loaded scenes when the model changes.</summary>
public interface IHeroModels
{
    HeroControllerKind ControllerKind { get; }
    void EnableCrawler();
    void EnableTrotter();
    void EnableFuzzle();
}

/// <summary>A tile of the elemental web selector; the developer menu opens every one of a scene at once.</summary>
public interface IElementalWebButton
{
    /// <summary>Shows the web as open for this scene.</summary>
    void SetOpened();
}

/*
 * Carries the tuning of a web-fighting level and ends that level as a win or a loss. The two are
 * linked through globalEnemiesDopSpeed in the save data: WinLoseManagerWebFighting adds a step to
 * it after a win or a loss, and ConfigWebFighting adds the total to the enemies' speed when it is
 * created. A step therefore shows in the next configuration created, not in the level being
 * played. Win and Lose start timed sequences, and Retry takes the loss step back and revives the
 * hero in place.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game;

// Stand-ins for the configuration and outcome types that the other half of the web-fighting work delivers.
// They carry only what the hero, route, enemies and props read; this file goes once the real ones land.

public enum WebElementType { Default = 0, Lightning = 1, Fire = 2, Frost = 3, BlackHole = 4, Water = 5 }

/// <summary>
/// A struct, so a tile or the hero keeps its own copy; changing the configuration's array
/// afterwards does not reach those copies until they are assigned again.
/// </summary>
public struct WebElement
{
    public WebElementType webElementType;
    /// <summary>
    /// Index into the saved globalElementsForRvOpened flags; the tile treats an index outside that
    /// array as not opened.
    /// </summary>
    public int numberInSaveData;
    public Color webColor;
    public int activateLevel;
    public bool activateForRv;
    public bool rvTry;
    public bool rvGet;
}

/// <summary>Effect templates that elemental webs spawn.</summary>
public sealed class ElementalWebsSettings
{
    public Template? lightningFx, lightningEnemyDieFx, fireFx, fireEnemyDieFx, frostFx, frostEnemyDieFx, blackHoleFx, waterFx;
}

public sealed class ConfigWebFighting : Component
{
    public float maxShootingDistance = 100;
    public float webVelocity = 50;
    public float propThrowForce = 150;
    public float webSpring = 100;
    public float webDamper = 50;
    public float webShootSpeed = 1;
    public float pullPropSpeed = 1;
    public float kickPropSpeed = 1;
    public float cameraPositionLerpSpeed;
    public float distanceToAttackCharacter = 2;
    public float enemiesMovementSpeed = 1;
    public float enemiesWebBreakTimer = 5;
    public float enemyShootDelay = 3;
    public float tipToJumpDuration;
    public float bulletSpeed;
    public float enemiesMinMovementSpeed = 0.3f;
    public float enemiesMaxMovementSpeed = 2;
    public float enemiesSpeedStepWin = 0.2f;
    public float enemiesSpeedStepLose = -0.35f;
    public int webElementsCountToEnableWeakness = 3;
    public Color defaultWeaknessMarkColor = new(0, 1, 0, 1);
    public int bossesHp = 2;
    public int webDamageToBoss = 5;
    public int propsDamageToBoss = 50;
    public int webToBossSpeed = 50;
    public float bossesMovementSpeed = 0.7f;
    public float bossesWebBreakTimer = 5;
    public int elementsActivateLevel = 5;
    public WebElement[] webElements = { new() { webElementType = WebElementType.Default, webColor = Color.White } };
    public float lightningForce = 30;
    public float waterForce = 90;
    public float blackHoleForce = 90;

    /// <summary>
    /// Overwrites the authored speed, so code that reads enemiesMovementSpeed earlier gets it
    /// without the saved offset. With the defaults, one win gives 1 + 0.2 = 1.2, and two losses
    /// give 1 - 0.7 = 0.3. Only the result is held to the bounds, not the saved offset: at -1.05
    /// the speed is still 0.3, and a single win (-0.85) does not lift it. Math.Clamp throws if the
    /// minimum exceeds the maximum.
    /// </summary>
    protected override void OnCreate()
    {
        var save = SaveData.Of(Runtime);
        enemiesMovementSpeed = Math.Clamp(enemiesMovementSpeed + save.globalEnemiesDopSpeed, enemiesMinMovementSpeed, enemiesMaxMovementSpeed);
    }
}

public sealed class GlobalConfig : Component
{
    public bool openAllElements;
    public bool enableEnemiesWeakness = true;
    public bool propsAndEnemiesKillWeakEnemies;
}

/// <summary>Ends the level: a win after the last point, a loss when an enemy reaches the hero.</summary>
public sealed class WinLoseManagerWebFighting : Component
{
    CharacterShootingWebFighting? _characterShooting;
    ConfigWebFighting? _config;
    public GameObject? _playScreen, _winScreen, _loseScreen, _confetti;

    protected override void OnCreate()
    {
        _characterShooting = FindFirst<CharacterShootingWebFighting>(true);
        _config = FindFirst<ConfigWebFighting>(true);
    }

    int Level => SaveData.Of(Runtime).globalLevelNumber;

    protected override void OnFirstFrame() => Runtime.Log.Info($"[GA EVENT] - level {Level} started");

    public void Win() => StartSequence(Winning());
    public void Lose(float timer) => StartSequence(Losing(timer));

    /// <summary>
    /// The hero's controller is disabled before the first wait, so it is off while the win plays
    /// out. The win screen follows 2 + 2 + 1 = 5 seconds after the start, and the speed step is
    /// added only then; a sequence stopped earlier leaves the offset as it was.
    /// </summary>
    IEnumerator<Wait> Winning()
    {
        if (_characterShooting != null) _characterShooting.Enabled = false;
        yield return Wait.Seconds(2);
        _playScreen?.SetActive(false);
        _confetti?.SetActive(true);
        Runtime.Log.Info($"[GA EVENT] - level {Level} completed");
        yield return Wait.Seconds(2);
        yield return Wait.Seconds(1);
        _winScreen?.SetActive(true);
        if (_config != null) SaveData.Of(Runtime).globalEnemiesDopSpeed += _config.enemiesSpeedStepWin;
    }

    /// <summary>
    /// Disables the controller at once but plays the death only after the given seconds, which lets
    /// the caller time it to the blow that ends the level.
    /// </summary>
    public IEnumerator<Wait> Losing(float timer)
    {
        if (_characterShooting != null) _characterShooting.Enabled = false;
        Runtime.Log.Info($"[GA EVENT] - level {Level} failed");
        yield return Wait.Seconds(timer);
        _characterShooting?.Die();
        _playScreen?.SetActive(false);
        _loseScreen?.SetActive(true);
        if (_config != null) SaveData.Of(Runtime).globalEnemiesDopSpeed += _config.enemiesSpeedStepLose;
    }

    public void StartLosing(float timer) => StartSequence(Losing(timer));

    /// <summary>
    /// Expects Losing to have reached its end, because it subtracts the same step that Losing added
    /// last: -0.35 - (-0.35) = 0, so a retried loss does not slow later levels. Enemies already
    /// dead stay dead; the others restart their fight before the hero's controller is enabled
    /// again.
    /// </summary>
    public void Retry()
    {
        if (_config != null) SaveData.Of(Runtime).globalEnemiesDopSpeed -= _config.enemiesSpeedStepLose;
        var enemies = new List<EnemyWebFighting>();
        Runtime.FindAll(enemies, true);
        foreach (var e in enemies) if (!e.isDead) e.Retry();
        if (_characterShooting != null)
        {
            _characterShooting.Enabled = true;
            _characterShooting.isEvadedBullet = false;
            _characterShooting.isEvading = false;
            _characterShooting.evadeFailed = false;
            _characterShooting.Revive();
            _characterShooting.ResetWebShooter();
        }
        _playScreen?.SetActive(true);
        _loseScreen?.SetActive(false);
    }
}

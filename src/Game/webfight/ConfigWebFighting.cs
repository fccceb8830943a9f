using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The tuning of one web-fighting level, read by the hero, the web, the camera, the enemies, the bosses and the
/// outcome. When created it applies the player's saved difficulty offset to the enemies' walking speed, so a level
/// scene sets its values before the component comes alive.</summary>
public sealed class ConfigWebFighting : Component
{
    [SettingRange(1, 1000, "m")] public float maxShootingDistance = 100;
    [SettingRange(0.1, 1000, "m/s")] public float webVelocity = 50;
    [SettingRange(0, 10000)] public float propThrowForce = 150;
    [SettingRange(0, 10000)] public float webSpring = 100;
    [SettingRange(0, 10000)] public float webDamper = 50;
    [SettingRange(0.01, 100, "times")] public float webShootSpeed = 1;
    [SettingRange(0.01, 100, "times")] public float pullPropSpeed = 1;
    [SettingRange(0.01, 100, "times")] public float kickPropSpeed = 1;
    [SettingRange(0, 100, "per s")] public float cameraPositionLerpSpeed;
    [SettingRange(0, 100, "m")] public float distanceToAttackCharacter = 2;
    [SettingRange(0, 20, "m/s")] public float enemiesMovementSpeed = 1;
    [SettingRange(0, 600, "s")] public float enemiesWebBreakTimer = 5;
    [SettingRange(0, 600, "s")] public float enemyShootDelay = 3;
    [SettingRange(0, 60, "s")] public float tipToJumpDuration;
    [SettingRange(0.1, 1000, "m/s")] public float bulletSpeed;
    [SettingRange(0, 20, "m/s")] public float enemiesMinMovementSpeed = 0.3f;
    [SettingRange(0, 20, "m/s")] public float enemiesMaxMovementSpeed = 2;
    [SettingRange(-5, 5, "m/s")] public float enemiesSpeedStepWin = 0.2f;
    [SettingRange(-5, 5, "m/s")] public float enemiesSpeedStepLose = -0.35f;
    [SettingRange(0, 1000, "webs")] public int webElementsCountToEnableWeakness = 3;
    public Color defaultWeaknessMarkColor = new(0, 1, 0, 1);
    [SettingRange(1, 100000)] public int bossesHp = 2;
    [SettingRange(0, 100000)] public int webDamageToBoss = 5;
    [SettingRange(0, 100000)] public int propsDamageToBoss = 50;
    [SettingRange(0, 1000, "m/s")] public int webToBossSpeed = 50;
    [SettingRange(0, 20, "m/s")] public float bossesMovementSpeed = 0.7f;
    [SettingRange(0, 600, "s")] public float bossesWebBreakTimer = 5;
    [SettingRange(1, 10000000, "levels")] public int elementsActivateLevel = 5;
    /// <summary>The webs in selector order; entry 0 is the one the hero starts each level with.</summary>
    public WebElement[] webElements = WebElement.DefaultSet();
    [SettingRange(0, 10000)] public float lightningForce = 30;
    [SettingRange(0, 10000)] public float waterForce = 90;
    [SettingRange(0, 10000)] public float blackHoleForce = 90;

    protected override void OnCreate()
    {
        var data = SaveData.Of(Runtime);
        float offset = data.globalEnemiesDopSpeed;
        if (!float.IsFinite(offset))
        {
            Runtime.Log.Warn($"{this}: the saved enemy speed offset is {offset}; using 0");
            offset = 0;
        }
        float min = enemiesMinMovementSpeed, max = enemiesMaxMovementSpeed;
        if (!(min <= max))
        {
            Runtime.Log.Warn($"{this}: enemy speed bounds {min}..{max} are out of order; using {ConfigDefaults.MinSpeed}..{ConfigDefaults.MaxSpeed}");
            min = ConfigDefaults.MinSpeed;
            max = ConfigDefaults.MaxSpeed;
        }
        if (!float.IsFinite(enemiesMovementSpeed))
        {
            Runtime.Log.Warn($"{this}: enemy speed {enemiesMovementSpeed} is not a number; using 1");
            enemiesMovementSpeed = 1;
        }
        // Only the effect of the offset is bounded; the offset itself keeps accumulating across levels.
        enemiesMovementSpeed = Math.Clamp(enemiesMovementSpeed + offset, min, max);
        if (webElements == null || webElements.Length == 0)
        {
            Runtime.Log.Warn($"{this}: no webs authored; using the game's set");
            webElements = WebElement.DefaultSet();
        }
    }

    static class ConfigDefaults
    {
        public const float MinSpeed = 0.3f;
        public const float MaxSpeed = 2f;
    }
}

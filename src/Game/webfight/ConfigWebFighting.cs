using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The tuning of one web-fighting level, read by the hero, the web, the camera, the enemies, the bosses and the
/// outcome. When created it applies the player's saved difficulty offset to the enemies' walking speed, so a level
/// scene sets its values before the component comes alive.</summary>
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
    /// <summary>The webs in selector order; entry 0 is the one the hero starts each level with.</summary>
    public WebElement[] webElements = WebElement.DefaultSet();
    public float lightningForce = 30;
    public float waterForce = 90;
    public float blackHoleForce = 90;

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

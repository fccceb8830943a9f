using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The tuning of one climbing level: the hero, its followers, the drones and the roof duel read it. Times are
/// in seconds, speeds in units per second or lerp rates.</summary>
public sealed class ConfigClimbing : Component
{
    public float enemiesPositionLerpSpeedY = 5;
    public float enemiesPositionLerpSpeedX = 2.5f;
    public float enemiesRotationLerpSpeed = 5;
    public float minRocketsBetweenShotsDelay;
    public float maxRocketsBetweenShotsDelay;
    /// <summary>A rocket's flight; also its crosshair's life and the wait before the roof death.</summary>
    public float rocketsFlyingTime = 1;
    public float minBulletsBetweenShotsDelay;
    public float maxBulletsBetweenShotsDelay;
    /// <summary>A bullet's flight and life, and the spacing of a burst's shots.</summary>
    public float bulletsFlyingTime = 1;
    /// <summary>Each gun fires while its shot counter is below half this.</summary>
    public float bulletsShots;
    public float droneMoveMinDelay;
    public float droneMoveMaxDelay;
    public float droneMovementTime = 1;
    /// <summary>Kept with the level; nothing on the wall reads it.</summary>
    public int enemiesHp = 5;
    /// <summary>Speed at full joystick deflection.</summary>
    public float characterSpeed;
    /// <summary>Half the hero's health pool.</summary>
    public int characterHp;
    public float timeToKillEnemy = 7;
    public float cameraPositionLerpSpeed;
    public float lightPositionLerpSpeed;
}

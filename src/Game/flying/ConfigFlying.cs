using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The tuning of one flying level, read by the hero, its camera and the villain. It only holds values; a level
/// scene sets them before the scene comes alive.</summary>
public sealed class ConfigFlying : Component
{
    public bool toggleWallRun;
    public float flyingForwardForce = 2500;
    public float flyingUpForce = 2250;
    public float climbSpeed = 5;
    public float wallRunSpeed = 15;
    public float jumpFromWallForce = 30;
    public float gravity = 750;
    public float forwardSlowSpeed = 10;
    public float rotationSpeed = 10;
    public float rotationMultiplier = 10;
    public float webEndPosOffsetY = 50;
    public float maxForwardSpeed = 20;
    public float additionalMaxForwardSpeed = 15;
    public float maxUpSpeed = 40;
    public float maxFlyingTime = 2;
    public float trailsOffTime = 3;
    public float minFov = 60;
    public float maxFov = 90;
    public float fovChangeSpeed = 1;
    public float cameraPositionLerpSpeed = 1;
    public float ringAdditionalForce = 50;
    public float villainPositionLerpSpeedY = 3;
    public float villainMinPositionLerpSpeedZ = 3;
    public float villainMaxPositionLerpSpeedZ = 3;
}

/// <summary>The physics layers of a flying level.</summary>
public static class FlyingLayers
{
    public const int Default = 0;
    public const int Hero = 8;
    public const int Ground = 10;
    public const int Walls = 11;
    public const string GroundName = "Ground";
    public const string WallsName = "Walls";
    public const int GroundMask = 1 << Ground;
    public const int WallsMask = 1 << Walls;

    public static void Setup(PhysicsWorld physics)
    {
        physics.DefineLayer(Hero, "Hero");
        physics.DefineLayer(Ground, GroundName);
        physics.DefineLayer(Walls, WallsName);
        // Other kinds of level may have changed the pairs this one needs.
        foreach (int l in new[] { Default, Ground, Walls })
        {
            physics.SetLayerCollision(Hero, l, true);
            physics.SetLayerCollision(Default, l, true);
        }
    }
}

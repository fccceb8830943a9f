namespace Silkstrike.Engine;

/// <summary>Bone names of the humanoid rigs. A rig finds bones by these object names under its animator.</summary>
public static class Bones
{
    /// <summary>The animator's own object, for clips that move the whole model (a needle, a bobbing drone).</summary>
    public const string Self = "";
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string LowerArmL = "LowerArm.L";
    public const string HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmR = "LowerArm.R";
    public const string HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string LowerLegL = "LowerLeg.L";
    public const string FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegR = "LowerLeg.R";
    public const string FootR = "Foot.R";

    /// <summary>Every humanoid bone, parents before children.</summary>
    public static readonly IReadOnlyList<string> Humanoid = new[]
    {
        Hips, Spine, Chest, Head,
        UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    };

    /// <summary>The parent of each humanoid bone (Hips hangs under the rig's root).</summary>
    public static string? ParentOf(string bone) => bone switch
    {
        Hips => null,
        Spine => Hips,
        Chest => Spine,
        Head => Chest,
        UpperArmL or UpperArmR => Chest,
        LowerArmL => UpperArmL,
        LowerArmR => UpperArmR,
        HandL => LowerArmL,
        HandR => LowerArmR,
        UpperLegL or UpperLegR => Hips,
        LowerLegL => UpperLegL,
        LowerLegR => UpperLegR,
        FootL => LowerLegL,
        FootR => LowerLegR,
        _ => null,
    };
}

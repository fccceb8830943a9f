using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>One entry of the skin list: the look it applies, where its progress is saved, its place in the collection,
/// its icon and the ways it unlocks. Copied by value wherever it is passed.</summary>
public record struct Skin
{
    public SpiderSkinType skinType;
    public string name;
    /// <summary>Index into the saved per-skin arrays.</summary>
    public int numberInSaveData;
    /// <summary>Position in the skin list; stored as the selected skin and sent with the skin events.</summary>
    public int numberInCollection;
    /// <summary>Icon in the collection, on the progress screen and in the chests; null until the art kit gives one.</summary>
    public Sprite? skinSprite;
    public bool claimForLevelsComplete;
    /// <summary>Won levels needed; each win adds 1 / this much progress.</summary>
    public int levelsCompleteToUnlock;
    public bool claimForRv;
    public int rvCountToUnlock;
    public bool claimForCoins;
    public int coinsCountToUnlock;
    public bool claimFromChest;

    /// <summary>Owned from the start: no way of unlocking is set.</summary>
    public readonly bool IsFree => !claimForLevelsComplete && !claimForRv && !claimForCoins && !claimFromChest;

    public override readonly string ToString() => $"skin {numberInCollection} '{name}' ({skinType})";
}

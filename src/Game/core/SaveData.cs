using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The player's progress. One instance per runtime (tests run several side by side), reached through
/// <see cref="Of"/>; every part of the game reads and writes these fields directly.</summary>
public sealed class SaveData
{
    /// <summary>Skin kinds: the length of the two per-skin arrays.</summary>
    public const int SkinCount = 13;
    /// <summary>Elemental web kinds: the length of the per-web array.</summary>
    public const int WebCount = 6;
    /// <summary>Progress value of a skin that is owned.</summary>
    public const float Owned = 10f;
    /// <summary>"No look forced from the developer menu".</summary>
    public const int NoForcedSkin = 999;

    // Saved.
    public int globalMoneyCount;
    /// <summary>Stored, never read back by game logic.</summary>
    public string globalLastSceneName = " ";
    public int globalLevelNumber = 1;
    public int globalGameFinishedCounter;
    /// <summary>Per skin: 0..1 progress by won levels; 10 means owned.</summary>
    public float[] globalSkinsProgress = DefaultSkinsProgress();
    public int[] globalSkinsRvProgress = new int[SkinCount];
    public int globalLastSkinNumber;
    public bool[] globalElementsForRvOpened = new bool[WebCount];
    public float globalEnemiesDopSpeed;
    public int globalKeysForChestsCount;

    // Not saved: a restart brings them back to these values.
    public bool globalIsFirstLobbyEnter = true;
    public int globalLastSelectedSpidermaterial = NoForcedSkin;

    public static float[] DefaultSkinsProgress()
    {
        var a = new float[SkinCount];
        a[0] = Owned;
        return a;
    }

    /// <summary>The runtime's progress, created with the defaults on first use.</summary>
    public static SaveData Of(Runtime runtime)
    {
        var data = runtime.Services.Get<SaveData>();
        if (data == null)
        {
            data = new SaveData();
            runtime.Services.Set(data);
        }
        return data;
    }

    /// <summary>The ten saved values as a record; arrays by reference.</summary>
    public Record ToRecord() => new(globalMoneyCount, globalLastSceneName, globalLevelNumber, globalGameFinishedCounter,
        globalSkinsProgress, globalSkinsRvProgress, globalLastSkinNumber, globalElementsForRvOpened,
        globalEnemiesDopSpeed, globalKeysForChestsCount);

    /// <summary>Takes the ten saved values from a record; arrays by reference. The unsaved fields keep their values.</summary>
    public void Apply(Record r)
    {
        globalMoneyCount = r.moneyCount;
        globalLastSceneName = r.lastSceneName ?? " ";
        globalLevelNumber = r.levelNumber;
        globalGameFinishedCounter = r.gameFinishedCounter;
        globalSkinsProgress = r.skinsProgress;
        globalSkinsRvProgress = r.skinsRvProgress;
        globalLastSkinNumber = r.lastSkinNumber;
        globalElementsForRvOpened = r.elementsForRvOpened;
        globalEnemiesDopSpeed = r.enemiesDopSpeed;
        globalKeysForChestsCount = r.keysForChestsCount;
    }

    /// <summary>What the save file holds: ten members, in this order, which is also their order in the file.</summary>
    public sealed class Record
    {
        public readonly int moneyCount;
        public readonly string? lastSceneName;
        public readonly int levelNumber;
        public readonly int gameFinishedCounter;
        public readonly float[] skinsProgress;
        public readonly int[] skinsRvProgress;
        public readonly int lastSkinNumber;
        public readonly bool[] elementsForRvOpened;
        public readonly float enemiesDopSpeed;
        public readonly int keysForChestsCount;

        public Record(int moneyCount, string? lastSceneName, int levelNumber, int gameFinishedCounter, float[] skinsProgress,
            int[] skinsRvProgress, int lastSkinNumber, bool[] elementsForRvOpened, float enemiesDopSpeed, int keysForChestsCount)
        {
            this.moneyCount = moneyCount;
            this.lastSceneName = lastSceneName;
            this.levelNumber = levelNumber;
            this.gameFinishedCounter = gameFinishedCounter;
            this.skinsProgress = skinsProgress;
            this.skinsRvProgress = skinsRvProgress;
            this.lastSkinNumber = lastSkinNumber;
            this.elementsForRvOpened = elementsForRvOpened;
            this.enemiesDopSpeed = enemiesDopSpeed;
            this.keysForChestsCount = keysForChestsCount;
        }
    }
}

using System.Globalization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What a chest holds.</summary>
public enum RewardInChestType
{
    Coins = 0,
    Skin = 1,
}

/// <summary>The chests screen after a win with three keys: each key opens one chest of coins, and one chest picked in
/// advance holds a skin found only in chests. With the keys spent, a video brings three more, at most twice; then the
/// coins win screen follows.</summary>
public sealed class ChestsScreen : Component
{
    public const int KeysPerSet = 3;
    public const int MaxKeyResets = 2;
    public const float WinScreenDelay = 1.5f;
    public const float NoThanksDelay = 2f;
    /// <summary>The chest number that says no chest holds the skin.</summary>
    public const int NoSkinChest = -9;

    public GameObject? _sunshines, _bestRewardText, _skinBg;
    public Image? _skinImage;
    public RewardedChest[] _chests = Array.Empty<RewardedChest>();
    public GameObject? _keysContainer;
    public Image[] _keys = Array.Empty<Image>();
    public Sprite? _keySprite, _usedKeySprite;
    public CoinsMover? _coinsMover;
    public GameObject? _get3Button;
    public GameObject? _noThanksButton;
    public GameObject? _winScreen;
    public GlobalConfig? globalConfig;
    public int keysCount = KeysPerSet;
    bool _isFirstTimeSkinInChest = true;
    int _chestsOpened;
    int _chestNumberForSKin = NoSkinChest;
    int _keysResetedCount;
    Skin? _skinForChest;
    // Chests tapped whose opening is under way, each holding one of the keys left.
    int _opening;

    const string ShowButtonsName = "ShowButtons";

    public int ChestsOpened => _chestsOpened;
    /// <summary>The chest (0-based, in the order they are set up) that holds the skin; set only by previews.</summary>
    public int ChestNumberForSkin { get => _chestNumberForSKin; internal set => _chestNumberForSKin = value; }
    public int KeysResetedCount => _keysResetedCount;
    public Skin? SkinForChest => _skinForChest;
    public bool IsFirstTimeSkinInChest => _isFirstTimeSkinInChest;

    protected override void OnCreate() => globalConfig = FindFirst<GlobalConfig>(true);

    protected override void OnFirstFrame()
    {
        // The keys collected are spent the moment the chests come up.
        SaveData.Of(Runtime).globalKeysForChestsCount = 0;
        SetupSkin();
    }

    /// <summary>The first chest skin not owned yet, if any; owned ones passed on the way mean this is not the first.</summary>
    Skin? GetSkinForChest()
    {
        if (globalConfig == null) return null;
        var progress = SaveData.Of(Runtime).globalSkinsProgress;
        var skins = globalConfig.skins;
        for (int i = 0; i < skins.Length; i++)
        {
            if (!skins[i].claimFromChest) continue;
            int slot = skins[i].numberInSaveData;
            bool owned = (uint)slot < (uint)progress.Length && progress[slot] >= SaveData.Owned;
            if (!owned) return skins[i];
            _isFirstTimeSkinInChest = false;
        }
        return null;
    }

    void SetupSkin()
    {
        _skinForChest = GetSkinForChest();
        if (_skinForChest is { } skin && globalConfig != null)
        {
            if (_skinImage != null) _skinImage.Sprite = skin.skinSprite ?? Portraits.Get(skin.skinType);
            var (x, y) = _isFirstTimeSkinInChest ? globalConfig.firstSkinChestsNumbers : globalConfig.otherSkinsChestsNumbers;
            // 1-based and inclusive in the configuration; chests count from 0 here.
            _chestNumberForSKin = RangeInclusive(x - 1, y - 1);
            return;
        }
        _skinImage?.GameObject.SetActive(false);
        _skinBg?.SetActive(false);
        _bestRewardText?.SetActive(false);
        _sunshines?.SetActive(false);
    }

    int RangeInclusive(int a, int b)
    {
        if (b < a) (a, b) = (b, a);
        return Runtime.Random.Range(a, b + 1);
    }

    /// <summary>Puts the next chest's content in the chest just tapped: the skin in its chosen chest, else coins by how
    /// many chests were set up before.</summary>
    public void SetupChest(RewardedChest chest)
    {
        if (_chestsOpened == _chestNumberForSKin && _skinForChest != null) chest.SetupSkin(_skinForChest);
        else if (globalConfig != null && _chestsOpened < 9)
        {
            var range = _chestsOpened < 3 ? globalConfig.coinsForChests_1_3 : _chestsOpened < 6 ? globalConfig.coinsForChests_4_6 : globalConfig.coinsForChests_7_9;
            chest.SetupCoins(RangeInclusive(range.x, range.y));
        }
        _chestsOpened++;
    }

    /// <summary>Holds one of the keys left for a chest being opened; false when every key is spent or held.</summary>
    internal bool TakeKey()
    {
        if (keysCount - _opening <= 0) return false;
        _opening++;
        return true;
    }

    internal void ReleaseKey()
    {
        if (_opening > 0) _opening--;
    }

    /// <summary>Marks the key just spent; with none left, offers three more for a video, or after the last offer
    /// moves on to the win screen.</summary>
    public void UpdateKeysView()
    {
        if ((uint)keysCount < (uint)_keys.Length && _keys[keysCount] != null && _usedKeySprite != null) _keys[keysCount].Sprite = _usedKeySprite;
        if (keysCount > 0) return;
        if (_keysResetedCount < MaxKeyResets) StartSequence(ShowButtons(), ShowButtonsName);
        else StartSequence(ShowingWinScreen(WinScreenDelay), nameof(ShowingWinScreen));
    }

    IEnumerator<Wait> ShowButtons()
    {
        _keysContainer?.SetActive(false);
        _get3Button?.SetActive(true);
        yield return Wait.Seconds(NoThanksDelay);
        _noThanksButton?.SetActive(true);
    }

    /// <summary>The get-three-keys video's reward.</summary>
    public void ResetKeys()
    {
        _keysContainer?.SetActive(true);
        keysCount = KeysPerSet;
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] != null && _keySprite != null) _keys[i].Sprite = _keySprite;
        _keysResetedCount++;
    }

    public void DisableNoThanksButton()
    {
        StopSequence(ShowButtonsName);
        _noThanksButton?.SetActive(false);
    }

    public void ShowWinScreen(float delay) => StartSequence(ShowingWinScreen(delay), nameof(ShowingWinScreen));

    IEnumerator<Wait> ShowingWinScreen(float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        _winScreen?.SetActive(true);
        GameObject.SetActive(false);
    }

    public void MoveCoins(int count, Transform start)
    {
        if (_coinsMover != null) _coinsMover.Move(count, start);
        else SaveData.Of(Runtime).globalMoneyCount += count;
    }
}

/// <summary>One chest: a tap sets up its content and, a moment later, opens it with one of the screen's keys.</summary>
public sealed class RewardedChest : Component
{
    public const float ClaimDelay = 0.2f;

    public RewardInChestType rewardType;
    public ChestsScreen? _chestsScreen;
    public GameObject? _chestImage;
    public GameObject? _coinImage;
    public Image? _skinImage;
    public Text? _rewardText;
    public Button? _button;
    public GameObject? _reward;
    int _coinsCount;
    Skin? _skin;
    bool _opening, _opened;

    public int CoinsCount => _coinsCount;
    public Skin? Skin => _skin;
    public bool IsOpened => _opened;

    /// <summary>Bound to the chest's button.</summary>
    public void GetReward()
    {
        // A chest opens once, and only with a key to open it: a tap with every key spent or held by chests already
        // opening does nothing, so it neither burns the skin's chest nor opens two chests with one key.
        if (_opening || _opened || _chestsScreen == null || !_chestsScreen.TakeKey()) return;
        _opening = true;
        _chestsScreen.SetupChest(this);
        StartSequence(ClaimLater(), nameof(ClaimReward));
    }

    IEnumerator<Wait> ClaimLater()
    {
        yield return Wait.Seconds(ClaimDelay);
        ClaimReward();
    }

    public void SetupCoins(int count)
    {
        _coinsCount = count;
        rewardType = RewardInChestType.Coins;
        if (_rewardText != null)
        {
            _rewardText.Content = count.ToString(CultureInfo.InvariantCulture);
            _rewardText.GameObject.SetActive(true);
        }
        _coinImage?.SetActive(true);
        _skinImage?.GameObject.SetActive(false);
    }

    public void SetupSkin(Skin? skin)
    {
        _skin = skin;
        rewardType = RewardInChestType.Skin;
        if (_skinImage != null)
        {
            if (skin is { } s) _skinImage.Sprite = s.skinSprite ?? Portraits.Get(s.skinType);
            _skinImage.GameObject.SetActive(true);
        }
        _coinImage?.SetActive(false);
        _rewardText?.GameObject.SetActive(false);
    }

    void ClaimReward()
    {
        var screen = _chestsScreen;
        _opening = false;
        if (screen == null) return;
        screen.ReleaseKey();
        if (screen.keysCount <= 0) return;
        _opened = true;
        if (_button != null) _button.Enabled = false;
        _chestImage?.SetActive(false);
        _reward?.SetActive(true);
        GameSounds.Play(Runtime, GameSound.Chest);
        if (rewardType == RewardInChestType.Skin) GetSkin();
        else GetCoins();
        screen.keysCount--;
        screen.UpdateKeysView();
    }

    void GetCoins() => _chestsScreen?.MoveCoins(_coinsCount, Transform);

    void GetSkin()
    {
        if (_skin is not { } skin) return;
        var progress = SaveData.Of(Runtime).globalSkinsProgress;
        if ((uint)skin.numberInSaveData < (uint)progress.Length) progress[skin.numberInSaveData] = SaveData.Owned;
        else Runtime.Log.Warn($"{this}: {skin} has no save slot {skin.numberInSaveData}");
    }
}

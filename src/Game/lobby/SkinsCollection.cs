/*
 * Shows the skins in pages of tiles and carries out buying, unlocking by video and wearing them.
 * SkinsCollection spawns pages, tiles and dots once from the configuration, then has the tiles
 * redraw themselves from the save data. A tap on a tile changes the save, stores it, and calls
 * back into UpdateSkinsViews so that the other tiles catch up. SkinsCollectionButton scans the
 * same configuration and save on its own at start, since its dot is needed before the screen has
 * been opened. A tile must be given its two numbers and the configuration before its first
 * UpdateView.
 */
using System.Globalization;
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The skins collection screen of the lobby: every skin in pages of six, each tile showing how its skin
/// unlocks. The tiles are built the first time the screen opens, from the lobby's skin list.</summary>
public sealed class SkinsCollection : Component
{
    /// <summary>
    /// Sets both the page count and the slice of skins a page takes; the page template's grid of 2
    /// by 3 has to hold the same number.
    /// </summary>
    public const int SkinsPerPage = 6;

    public PageSwiper? _pageSwiper;
    public Transform? _skinsPagesHolder, _skinsPagesTogglesHolder;
    public Template? _skinsPagePrefab, _skinPrefab, _skinsPagesTogglePrefab;
    public SkinsCollectionButton? _skinsCollectionButton;
    /// <summary>
    /// Filled once by InitSkins in list order; refreshes go through this list instead of searching
    /// the scene.
    /// </summary>
    readonly List<SkinInSkinsCollection> _skins = new();
    GlobalConfig? _globalConfig;

    public IReadOnlyList<SkinInSkinsCollection> Tiles => _skins;

    /// <summary>
    /// The holders, templates and swiper have to be assigned before this runs, which is why the
    /// builder adds the component to an inactive object.
    /// </summary>
    protected override void OnCreate()
    {
        _globalConfig = FindFirst<GlobalConfig>(true);
        if (_globalConfig == null) { Runtime.Log.Warn($"{this}: no configuration; no skins to show"); return; }
        InitSkins();
        UpdateSkinsViews();
    }

    void InitSkins()
    {
        var skins = _globalConfig!.skins;
        // Division rounded up: 12 skins give 17 / 6 = 2 pages, 13 give 18 / 6 = 3, and an empty
        // list gives 0.
        int pages = (skins.Length + SkinsPerPage - 1) / SkinsPerPage;
        // At least one, because the swiper counts its current page from 1 even when there is
        // nothing to show.
        if (_pageSwiper != null) _pageSwiper.totalPages = Math.Max(1, pages);
        if (_skinsPagesHolder == null || _skinsPagePrefab == null || _skinPrefab == null) { Runtime.Log.Warn($"{this}: templates missing"); return; }
        for (int i = 0; i < pages; i++)
        {
            var page = Spawn(_skinsPagePrefab, _skinsPagesHolder);
            // The page template puts its drag backing first and the tiles' parent second. A page
            // with fewer children takes the tiles directly.
            var tilesParent = page.Transform.ChildCount > 1 ? page.Transform.GetChild(1) : page.Transform;
            // Page i covers indexes 6i to 6i + 5 and stops at the end of the list, so with 8 skins
            // the second page gets 6 and 7.
            for (int k = SkinsPerPage * i; k < SkinsPerPage * (i + 1) && k < skins.Length; k++)
            {
                var tile = Spawn(_skinPrefab, tilesParent).GetComponent<SkinInSkinsCollection>();
                if (tile == null) continue;
                // The tile looks its record up again by this number, so it has to be the skin's
                // index in the list. The save slot is a separate number and need not be the same.
                tile.numberInSkinsConfig = skins[k].numberInCollection;
                tile.numberInSaveData = skins[k].numberInSaveData;
                tile.globalConfig = _globalConfig;
                tile.skinsCollection = this;
                tile.skinsCollectionButton = _skinsCollectionButton;
                _skins.Add(tile);
            }
            if (_skinsPagesTogglesHolder != null && _skinsPagesTogglePrefab != null)
            {
                var dot = Spawn(_skinsPagesTogglePrefab, _skinsPagesTogglesHolder).GetComponent<Image>();
                // Added in page order, since the swiper lights the dot at index currentPage - 1.
                if (dot != null) _pageSwiper?.pagesToggles.Add(dot);
            }
        }
        // Has to follow the loop: positions are worked out from the child index, so pages spawned
        // later would be left unplaced.
        _pageSwiper?.SetPagesPositions();
    }

    /// <summary>Refreshes every tile; the collection button's indicator is worked out again on the way.</summary>
    public void UpdateSkinsViews()
    {
        // Cleared before the tiles run, because a tile with an affordable skin lights it again
        // during its own update.
        _skinsCollectionButton?.ActivateIndicator(false);
        for (int i = 0; i < _skins.Count; i++) _skins[i].UpdateView();
    }
}

/// <summary>One skin's tile in the collection: its picture, and by its state a select button, a cover, the selected
/// frame, a caption, a coin price or a video button with its counter.</summary>
public sealed class SkinInSkinsCollection : Component
{
    public const string FindInChests = "Find in chests";
    /// <summary>
    /// The sprite index points into the price label's own Sprites list, where the tile template
    /// puts the coin first.
    /// </summary>
    public const string CoinMarkup = "<size=120%><sprite=0>";
    public static readonly Vector3 OwnedPicture = Vector3.Zero;
    /// <summary>
    /// Raised by 63 to leave room underneath for the caption, price or video button. The tile
    /// template places the cover from this same value.
    /// </summary>
    public static readonly Vector3 LockedPicture = new(0, 63, 0);

    public Image? _skinImage;
    public Button? _skinSelectButton;
    public GameObject? _fgClosed;
    public GameObject? _borderSelected;
    public GameObject? _playToUnlock;
    public BuySkinButton? _buttonCoins;
    public Text? _costText;
    public RewardedButton? _buttonRewarded;
    public Text? _rvProgress;
    public Text? _nameText;
    public int numberInSaveData;
    public int numberInSkinsConfig;
    public GlobalConfig? globalConfig;
    public SkinsCollection? skinsCollection;
    public SkinsCollectionButton? skinsCollectionButton;
    Skin _skin;

    /// <summary>The state the last view update chose, for tests and the autoplayer.</summary>
    public TileState State { get; private set; }

    /// <summary>
    /// None lasts until an UpdateView has picked a state.
    /// </summary>
    public enum TileState { None, AvailableToSelect, Selected, OpenForLevel, OpenForRv, OpenForMoney, OpenFromChest }

    public Skin Skin => _skin;

    SaveData Data => SaveData.Of(Runtime);

    /// <summary>
    /// The unsigned cast folds both bounds into one test: -1 becomes 4294967295, which is not below
    /// any array length.
    /// </summary>
    bool HasRecord => globalConfig != null && (uint)numberInSkinsConfig < (uint)globalConfig.skins.Length;

    /// <summary>
    /// A save slot outside the array reads as 0 and drops writes, so a skin without a slot shows as
    /// not yet earned instead of throwing.
    /// </summary>
    float Progress
    {
        get
        {
            var p = Data.globalSkinsProgress;
            return (uint)numberInSaveData < (uint)p.Length ? p[numberInSaveData] : 0;
        }
        set
        {
            var p = Data.globalSkinsProgress;
            if ((uint)numberInSaveData < (uint)p.Length) p[numberInSaveData] = value;
        }
    }

    int RvWatched
    {
        get
        {
            var r = Data.globalSkinsRvProgress;
            return (uint)numberInSaveData < (uint)r.Length ? r[numberInSaveData] : 0;
        }
    }

    /// <summary>
    /// Works out the whole tile afresh from configuration and save, so it can be called at any
    /// time. Without a record it logs and leaves the tile as it was.
    /// </summary>
    public void UpdateView()
    {
        if (!HasRecord) { Runtime.Log.Warn($"{this}: skin {numberInSkinsConfig} is not in the list"); return; }
        _skin = globalConfig!.skins[numberInSkinsConfig];
        // Skins without a sprite of their own get the portrait for their type.
        if (_skinImage != null) _skinImage.Sprite = _skin.skinSprite ?? Portraits.Get(_skin.skinType);
        if (_nameText != null) _nameText.Content = _skin.name;
        // Ownership outranks the claim flags, which stay set in the configuration after the skin
        // has been taken.
        if (Progress >= SaveData.Owned)
        {
            Picture(OwnedPicture);
            SetAvailableToSelect();
        }
        else
        {
            Picture(LockedPicture);
            // The order decides for skins with several flags. One with claimForLevelsComplete and
            // claimForRv shows the caption at progress 0.5, and the video button once progress is
            // 1 but still below Owned.
            if (_skin.claimForLevelsComplete && Progress < 1) SetOpenForLevel();
            else if (_skin.claimForRv) SetOpenForRv();
            else if (_skin.claimForCoins) SetOpenForMoney();
            else if (_skin.claimFromChest) SetOpenFromChest();
        }
        // Comes last because it replaces the state chosen above with the selected frame.
        if (numberInSkinsConfig == Data.globalLastSkinNumber) SetSelected();
    }

    void Picture(Vector3 at)
    {
        if (_skinImage != null) _skinImage.Transform.LocalPosition = at;
    }

    /// <summary>
    /// Sets all six parts on every call, so nothing from the tile's previous state is left showing.
    /// </summary>
    void Show(bool select, bool cover, bool frame, bool caption, bool coins, bool video)
    {
        // Disabled rather than deactivated: the select button sits on the tile's root object, and
        // switching that off would hide the whole tile.
        if (_skinSelectButton != null) _skinSelectButton.Enabled = select;
        _fgClosed?.SetActive(cover);
        _borderSelected?.SetActive(frame);
        _playToUnlock?.SetActive(caption);
        _buttonCoins?.GameObject.SetActive(coins);
        _buttonRewarded?.GameObject.SetActive(video);
    }

    void SetAvailableToSelect()
    {
        State = TileState.AvailableToSelect;
        Show(select: true, cover: false, frame: false, caption: false, coins: false, video: false);
    }

    void SetSelected()
    {
        State = TileState.Selected;
        Show(select: true, cover: false, frame: true, caption: false, coins: false, video: false);
    }

    void SetOpenForLevel()
    {
        State = TileState.OpenForLevel;
        Show(select: false, cover: true, frame: false, caption: true, coins: false, video: false);
        // The authored caption, put back over a chest skin's text from an earlier refresh.
        var label = CaptionLabel();
        if (label != null) label.Content = PlayToUnlock;
    }

    void SetOpenForRv()
    {
        State = TileState.OpenForRv;
        Show(select: false, cover: true, frame: false, caption: false, coins: false, video: true);
        _buttonRewarded?.Refresh();
        // The floor of 1 agrees with OpenForRv, which grants the skin after the first video even
        // for a count of 0; such a tile reads 0/1 and not 0/0.
        if (_rvProgress != null)
            // A level skin's claim takes one video whatever its count says.
            _rvProgress.Content = RvWatched.ToString(CultureInfo.InvariantCulture) + "/" + Math.Max(1, _skin.rvCountToUnlock).ToString(CultureInfo.InvariantCulture);
        skinsCollectionButton?.ActivateIndicator(false);
    }

    void SetOpenForMoney()
    {
        State = TileState.OpenForMoney;
        Show(select: false, cover: true, frame: false, caption: false, coins: true, video: false);
        if (_costText != null) _costText.Content = _skin.coinsCountToUnlock.ToString(CultureInfo.InvariantCulture) + CoinMarkup;
        // Holding exactly the price is enough, the same comparison that OpenForMoney makes when
        // the button is tapped.
        bool affordable = Data.globalMoneyCount >= _skin.coinsCountToUnlock;
        _buttonCoins?.SetEnabled(affordable);
        if (affordable) skinsCollectionButton?.ActivateIndicator(true);
    }

    void SetOpenFromChest()
    {
        State = TileState.OpenFromChest;
        Show(select: false, cover: true, frame: false, caption: true, coins: false, video: false);
        var label = CaptionLabel();
        if (label != null) label.Content = FindInChests;
    }

    /// <summary>The caption's text as the tile was built with.</summary>
    public string PlayToUnlock = "PLAY TO UNLOCK";

    /// <summary>
    /// Relies on the text being the first child of the caption object; without it the result is
    /// null and the callers leave the caption alone.
    /// </summary>
    Text? CaptionLabel() =>
        _playToUnlock != null && _playToUnlock.Transform.ChildCount > 0 ? _playToUnlock.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;

    /// <summary>Bound to the purchase button.</summary>
    public void OpenForMoney()
    {
        if (HasRecord)
        {
            _skin = globalConfig!.skins[numberInSkinsConfig];
            var data = Data;
            // Checked again at the tap, because the balance or ownership may have changed since
            // the button was drawn. A second tap on an owned skin costs nothing.
            if (Progress < SaveData.Owned && data.globalMoneyCount >= _skin.coinsCountToUnlock)
            {
                // Price and ownership change together before SelectSkin stores the save, so that
                // save holds both.
                data.globalMoneyCount -= _skin.coinsCountToUnlock;
                Progress = SaveData.Owned;
                GetSkinEvent();
                SelectSkin();
            }
        }
        SaveSystem.Of(Runtime).Save();
    }

    /// <summary>Bound to the video button's reward.</summary>
    public void OpenForRv()
    {
        if (HasRecord)
        {
            _skin = globalConfig!.skins[numberInSkinsConfig];
            var rv = Data.globalSkinsRvProgress;
            if ((uint)numberInSaveData < (uint)rv.Length)
            {
                rv[numberInSaveData]++;
                // With a count of 3, videos one and two just refresh the counters and the third
                // grants the skin.
                if (rv[numberInSaveData] < _skin.rvCountToUnlock) skinsCollection?.UpdateSkinsViews();
                else
                {
                    Progress = SaveData.Owned;
                    GetSkinEvent();
                    SelectSkin();
                }
            }
        }
        // SelectSkin saves when the skin is granted; for a video short of the count, this call is
        // what keeps the new tally.
        SaveSystem.Of(Runtime).Save();
    }

    void GetSkinEvent() => Analytics.GetSkin(Runtime, _skin.numberInCollection);

    /// <summary>Bound to the select button: wears the skin at once and keeps the choice.</summary>
    public void SelectSkin()
    {
        // Does not check ownership; it relies on UpdateView enabling the select button for owned
        // or selected skins and on the unlock methods setting Progress first.
        Data.globalLastSkinNumber = numberInSkinsConfig;
        SaveSystem.Of(Runtime).Save();
        globalConfig?.ChangeMaterial(numberInSkinsConfig);
        // Refreshes all tiles, as the frame has to leave the previous choice as well as appear on
        // this one.
        skinsCollection?.UpdateSkinsViews();
    }
}

/// <summary>The purchase button's look: its enabled or disabled face, and whether it takes taps.</summary>
public sealed class BuySkinButton : Component
{
    public Image? _image;
    public Button? _button;
    public Sprite? _enabledSprite, _disabledSprite;
    /// <summary>Face colours to go with the sprites.</summary>
    public Color _enabledColor = Color.White, _disabledColor = new(0.55f, 0.55f, 0.6f, 0.9f);

    public bool IsEnabled => _button != null && _button.Enabled;

    public void SetEnabled(bool enable)
    {
        if (_image != null)
        {
            // A missing sprite keeps the one already shown, so a button can tell its two faces
            // apart by colour alone.
            _image.Sprite = enable ? _enabledSprite ?? _image.Sprite : _disabledSprite ?? _image.Sprite;
            _image.Color = enable ? _enabledColor : _disabledColor;
        }
        if (_button != null) _button.Enabled = enable;
    }
}

/// <summary>The lobby's button to the collection: hidden below the level the collection opens at, with a dot when
/// a skin can be taken now.</summary>
public sealed class SkinsCollectionButton : Component
{
    public GameObject? _indicator;
    GlobalConfig? _globalConfig;

    public bool IndicatorShown => _indicator != null && _indicator.ActiveSelf;

    protected override void OnCreate() => _globalConfig = FindFirst<GlobalConfig>(true);

    protected override void OnFirstFrame()
    {
        // Looks once more in case the configuration did not exist yet when this button was
        // created.
        _globalConfig ??= FindFirst<GlobalConfig>(true);
        // Without a configuration the collection opens at level 2, so the button is hidden on
        // level 1.
        int openLevel = _globalConfig?.skinsCollectionOpenLevel ?? 2;
        if (SaveData.Of(Runtime).globalLevelNumber < openLevel) GameObject.SetActive(false);
        InitIndicator();
    }

    public void ActivateIndicator(bool activate) => _indicator?.SetActive(activate);

    /// <summary>Shows the dot if a skin not owned can be taken now; never hides it.</summary>
    public void InitIndicator()
    {
        if (_globalConfig == null) return;
        var data = SaveData.Of(Runtime);
        var skins = _globalConfig.skins;
        for (int i = 0; i < skins.Length; i++)
        {
            var s = skins[i];
            // Read with the same bounds rule as the tile's Progress: a slot outside the array
            // counts as 0.
            int slot = s.numberInSaveData;
            float progress = (uint)slot < (uint)data.globalSkinsProgress.Length ? data.globalSkinsProgress[slot] : 0;
            if (progress >= SaveData.Owned) continue;
            if (s.claimForLevelsComplete && progress < 1) continue;
            // Follows the tile's order, video before coins. A video skin counts if it is also a
            // level skin, whose progress has reached 1 by this point; a skin claimed by video
            // alone doesn't light the dot. A coin skin counts once the balance covers its price.
            bool can = s.claimForRv ? s.claimForLevelsComplete : s.claimForCoins && data.globalMoneyCount >= s.coinsCountToUnlock;
            if (can) { ActivateIndicator(true); return; }
        }
    }
}

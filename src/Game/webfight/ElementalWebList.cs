/*
 * Shows the row of elemental web tiles and passes the chosen web to the hero. On the first frame
 * ElementalWebList either hides itself, below the opening level, or fills its tiles from the
 * configuration and selects the first. A tap goes to the tile's SetSelected, which calls the
 * list's SelectElement, which in turn deselects the tiles of other kinds. The tile decides whether
 * it is locked, and whether to offer a video, from the level number, the global switch and the
 * saved video flags.
 */
using System.Globalization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The row of web tiles on the play screen, from the level the elemental webs open on. A tile makes its web the
/// hero's; the row scrolls sideways with two arrows, through three positions.</summary>
public sealed class ElementalWebList : Component
{
    public const float MoveTime = 0.25f;

    public ElementalWebElement[] elementalWebElements = Array.Empty<ElementalWebElement>();
    public WebElement currentElement;
    public float _moveOffset = 260;
    public Transform? _elements;
    public GameObject? _leftArrow, _rightArrow;
    public ConfigWebFighting? config;
    public GlobalConfig? globalConfig;
    public CharacterShootingWebFighting? characterShooting;
    /// <summary>
    /// Position of the row, 0 at the left end to 2 at the right; it is kept in range by hiding the
    /// arrow at either end, as the move methods do not clamp it.
    /// </summary>
    int _steps;

    public int Steps => _steps;

    protected override void OnCreate()
    {
        config = FindFirst<ConfigWebFighting>(true);
        globalConfig = FindFirst<GlobalConfig>(true);
        characterShooting = FindFirst<CharacterShootingWebFighting>(true);
    }

    protected override void OnFirstFrame()
    {
        // The level itself counts as open: with 5, level 4 hides the row and level 5 shows it.
        int open = config?.elementsActivateLevel ?? 5;
        if (SaveData.Of(Runtime).globalLevelNumber < open)
        {
            _leftArrow?.SetActive(false);
            _rightArrow?.SetActive(false);
            GameObject.SetActive(false);
            return;
        }
        UpdateElements();
        // Must follow UpdateElements, since the tile hands over the record stored there; before
        // that it holds only a default one.
        if (elementalWebElements.Length > 0) elementalWebElements[0].SetAsStart();
    }

    /// <summary>Each tile shows the first record of its kind in the configuration; a tile with none is left alone.</summary>
    public void UpdateElements()
    {
        if (config == null) return;
        for (int i = 0; i < elementalWebElements.Length; i++)
        {
            var tile = elementalWebElements[i];
            for (int k = 0; k < config.webElements.Length; k++)
            {
                if (config.webElements[k].webElementType != tile.webElementType) continue;
                tile.UpdateView(config.webElements[k]);
                break;
            }
        }
    }

    /// <summary>
    /// Does not loop back, because SetSelected calls this method only when passed true. Tiles are
    /// compared by kind, so the chosen tile is left for its own caller to highlight. The hero
    /// receives the record before SetNewWebColor is called.
    /// </summary>
    public void SelectElement(WebElement selectedElement)
    {
        currentElement = selectedElement;
        if (characterShooting != null) characterShooting.currentWebElement = selectedElement;
        for (int i = 0; i < elementalWebElements.Length; i++)
            if (elementalWebElements[i].webElementType != selectedElement.webElementType) elementalWebElements[i].SetSelected(false);
        characterShooting?.SetNewWebColor();
    }

    public void MoveRight()
    {
        if (_elements == null) return;
        // Finishes a glide still under way so that the next one starts from its end point: two
        // quick taps go from 0 to -260 to -520. Reading the position halfway would leave the row
        // out of step with _steps.
        Runtime.Tweens.Complete(_elements);
        Runtime.Log.Info("right");
        _steps++;
        _rightArrow?.SetActive(_steps < 2);
        _leftArrow?.SetActive(true);
        _elements.LocalMoveXTo(_elements.LocalPosition.X - _moveOffset, MoveTime);
    }

    public void MoveLeft()
    {
        if (_elements == null) return;
        Runtime.Tweens.Complete(_elements);
        Runtime.Log.Info("left");
        _steps--;
        _leftArrow?.SetActive(_steps > 0);
        _rightArrow?.SetActive(true);
        _elements.LocalMoveXTo(_elements.LocalPosition.X + _moveOffset, MoveTime);
    }

    /// <summary>The tile of a web kind, if the row has one.</summary>
    public ElementalWebElement? Tile(WebElementType type)
    {
        for (int i = 0; i < elementalWebElements.Length; i++)
            if (elementalWebElements[i].webElementType == type) return elementalWebElements[i];
        return null;
    }
}

/// <summary>One tile of the web row: locked (with the level it opens on, and a "TRY" or "GET" video offer) or open,
/// and selected or not.</summary>
public sealed class ElementalWebElement : Component
{
    public const string TryCaption = "TRY", GetCaption = "GET";

    public WebElementType webElementType;
    public ElementalWebList? _elementalWebList;
    public Image? _bgImage;
    public GameObject? _fgClosed;
    public Text? _levelOpenText;
    public GameObject? _selectedBorder;
    public RewardedButton? _rewardedButton;
    public Text? _rvText;
    public Color _selectedColor = new(1, 1, 1, 1);
    public Color _notSelectedColor = new(0.92f, 0.96f, 1, 1);
    /// <summary>
    /// Authored scale, taken on creation before any highlight. Both states are computed from it, so
    /// selecting twice gives 1.2 times, not 1.44.
    /// </summary>
    System.Numerics.Vector3 _startScale;
    public float _selectedScaleMultiplier = 1.2f;
    WebElement _webElement;

    public WebElement Web => _webElement;
    /// <summary>
    /// Read back from the scene object instead of a separate flag, so a tile with no border
    /// assigned reports false.
    /// </summary>
    public bool IsSelected => _selectedBorder != null && _selectedBorder.ActiveSelf;
    public bool IsLocked => _fgClosed != null && _fgClosed.ActiveSelf;
    public bool OffersVideo => _rewardedButton != null && _rewardedButton.GameObject.ActiveSelf;

    protected override void OnCreate() => _startScale = Transform.LocalScale;

    public void UpdateView(WebElement webElement)
    {
        // Stored first because Opened looks up the save slot through it.
        _webElement = webElement;
        if (_levelOpenText != null) _levelOpenText.Content = webElement.activateLevel.ToString(CultureInfo.InvariantCulture) + " LVL";
        bool openAll = _elementalWebList?.globalConfig?.openAllElements ?? FindFirst<GlobalConfig>(true)?.openAllElements ?? false;
        // Three ways to unlock: the level is reached, the global switch is on, or a "GET" web has
        // its saved flag. For example, at level 3 a web for level 8 is open if it is a "GET" web
        // whose flag is set; a "TRY" web's flag does not count here.
        bool unlocked = SaveData.Of(Runtime).globalLevelNumber >= webElement.activateLevel || openAll || (webElement.rvGet && Opened);
        if (unlocked) SetOpened();
        else SetClosed();
    }

    /// <summary>The saved flag of a web opened by video.</summary>
    bool Opened
    {
        get
        {
            var flags = SaveData.Of(Runtime).globalElementsForRvOpened;
            // The unsigned casts reject both ends with one comparison: -1 becomes 4294967295,
            // which is beyond any array length, and the array is then not read.
            return (uint)_webElement.numberInSaveData < (uint)flags.Length && flags[_webElement.numberInSaveData];
        }
    }

    public void SetOpened()
    {
        _fgClosed?.SetActive(false);
        // A web unlocked by level can still carry a video offer, which goes away once its flag is
        // set. If both rvTry and rvGet are set, "TRY" is the caption here.
        if (!_webElement.activateForRv || Opened) ShowVideo(false, null);
        else ShowVideo(true, _webElement.rvTry ? TryCaption : GetCaption);
    }

    public void SetClosed()
    {
        _fgClosed?.SetActive(true);
        if (_webElement.rvTry && !Opened) ShowVideo(true, TryCaption);
        // Runs after the "TRY" line, so "GET" wins when a locked web has both flags.
        if (_webElement.rvGet && !Opened) ShowVideo(true, GetCaption);
    }

    void ShowVideo(bool on, string? caption)
    {
        if (_rewardedButton != null) _rewardedButton.GameObject.SetActive(on);
        if (caption != null && _rvText != null) _rvText.Content = caption;
    }

    /// <summary>A tap on the tile; only between webs (no end of a pair out), so a half-fired web keeps its element.</summary>
    public void SetSelected(bool selected)
    {
        var hero = _elementalWebList?.characterShooting;
        int shots = hero?.shotCount ?? 0;
        Runtime.Log.Info("element select, shot count = " + shots.ToString(CultureInfo.InvariantCulture));
        // A count of 1 means one end of a pair is out, and the tap is dropped before anything
        // changes. With no hero the count is taken as 0 and the tap goes through. Deselecting
        // passes the same test.
        if (shots != 0 && shots != 2) return;
        _selectedBorder?.SetActive(selected);
        if (selected)
        {
            _elementalWebList?.SelectElement(_webElement);
            if (_bgImage != null) _bgImage.Color = _selectedColor;
            Transform.LocalScale = _startScale * _selectedScaleMultiplier;
        }
        else
        {
            if (_bgImage != null) _bgImage.Color = _notSelectedColor;
            Transform.LocalScale = _startScale;
        }
    }

    /// <summary>
    /// Same look and hand-over as SetSelected(true) but without the shot count test, so the row
    /// starts with a web selected whatever the count.
    /// </summary>
    public void SetAsStart()
    {
        _selectedBorder?.SetActive(true);
        _elementalWebList?.SelectElement(_webElement);
        if (_bgImage != null) _bgImage.Color = _selectedColor;
        Transform.LocalScale = _startScale * _selectedScaleMultiplier;
    }

    /// <summary>The tile's video was watched: a "GET" web is saved at once; a "TRY" web lasts until the next win.</summary>
    public void OpenForRv()
    {
        var flags = SaveData.Of(Runtime).globalElementsForRvOpened;
        // Set before SetOpened, which reads this flag to decide whether the video offer is still
        // shown.
        if ((uint)_webElement.numberInSaveData < (uint)flags.Length) flags[_webElement.numberInSaveData] = true;
        else Runtime.Log.Warn($"{this}: web {_webElement.webElementType} has no save slot {_webElement.numberInSaveData}");
        if (_webElement.rvGet) SaveSystem.Of(Runtime).Save();
        SetOpened();
        SetSelected(true);
    }
}

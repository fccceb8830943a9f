using System.Globalization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The second screen after a win: the next skin that unlocks by playing, its cover shrinking as the win adds
/// a step; a video adds more; a finished skin opens at once or through a video. Ends by counting the won level and
/// going back to the lobby.</summary>
public sealed class WinScreenSkin : Component
{
    internal GameObject? _noThanksButton;
    internal GameObject? _addProgressButton;
    internal GameObject? _getSkinButton;
    internal Image? _skin;
    internal Image? _skinProgressFg;
    internal Text? _progressText;
    internal LevelsLoader? _levelsLoader;
    GlobalConfig? _globalConfig;
    public Skin? currentSkin;
    int _currentSkinNumber;
    bool _noThanksStop;
    Image? _tweened;
    Action? _onFill;

    public int CurrentSkinNumber => _currentSkinNumber;
    public int LobbyLoads { get; private set; }

    protected override void OnCreate()
    {
        _globalConfig = FindFirst<GlobalConfig>(true);
        _onFill = ShowPercent;
        currentSkin = GetCurrentSkinToUnlock();
        if (currentSkin is Skin s)
        {
            // The cover is a dark copy of the same picture, so the colours rise from the bottom as progress grows.
            // A skin without a picture keeps the star the screen was built with.
            if (s.skinSprite != null)
            {
                if (_skin != null) _skin.Sprite = s.skinSprite;
                if (_skinProgressFg != null) _skinProgressFg.Sprite = s.skinSprite;
            }
            return;
        }
        LoadLobby();
        GameObject.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (currentSkin is not Skin s) return;
        _addProgressButton?.SetActive(false);
        _getSkinButton?.SetActive(false);
        _noThanksButton?.SetActive(false);
        StartSequence(ShowSkinProgress(1f / Math.Max(1, s.levelsCompleteToUnlock), false), nameof(ShowSkinProgress));
    }

    Skin? GetCurrentSkinToUnlock()
    {
        var skins = _globalConfig?.skins;
        if (skins == null) { Runtime.Log.Warn($"{this}: no skin list in the scene"); return null; }
        var progress = SaveData.Of(Runtime).globalSkinsProgress;
        for (int i = 0; i < skins.Length; i++)
        {
            var s = skins[i];
            if (!s.claimForLevelsComplete) continue;
            if ((uint)s.numberInSaveData >= (uint)progress.Length)
            {
                Runtime.Log.Warn($"{this}: {s} saves its progress at {s.numberInSaveData}, outside the saved list; skipped");
                continue;
            }
            if (progress[s.numberInSaveData] < 1)
            {
                _currentSkinNumber = s.numberInSaveData;
                return s;
            }
        }
        return null;
    }

    IEnumerator<Wait> ShowSkinProgress(float progressStep, bool isAddProgress)
    {
        var skin = currentSkin!.Value;
        var progress = SaveData.Of(Runtime).globalSkinsProgress;
        float old = progress[_currentSkinNumber];
        float end = Math.Clamp(old + progressStep, 0, 1);
        progress[_currentSkinNumber] = end;
        if (_skinProgressFg != null)
        {
            _skinProgressFg.FillAmount = 1 - old;
            _tweened = _skinProgressFg;
            _skinProgressFg.FillTo(1 - end, 1f).OnUpdate(_onFill!);
        }
        yield return Wait.Seconds(1f);
        if (_skinProgressFg != null) ShowPercent();
        if (end < 1 && !isAddProgress)
        {
            _addProgressButton?.SetActive(true);
            StartSequence(ShowNoThanksButton(2), nameof(ShowNoThanksButton));
        }
        else if (end < 1)
        {
            LoadLobby();
        }
        else
        {
            Analytics.OpenSkin(Runtime, skin.numberInCollection);
            if (!skin.claimForRv)
            {
                ClaimSkin();
                LoadLobby();
            }
            else
            {
                _getSkinButton?.SetActive(true);
                StartSequence(ShowNoThanksButton(2), nameof(ShowNoThanksButton));
            }
        }
    }

    void ShowPercent()
    {
        if (_progressText == null || _tweened == null) return;
        _progressText.Content = Percent(1 - _tweened.FillAmount);
    }

    static readonly string[] Percents = MakePercents();

    static string[] MakePercents()
    {
        var s = new string[101];
        for (int i = 0; i <= 100; i++) s[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return s;
    }

    /// <summary>Progress as the screen writes it: a whole percentage, rounded.</summary>
    public static string Percent(float progress) => Percents[Math.Clamp((int)MathF.Round(progress * 100, MidpointRounding.AwayFromZero), 0, 100)];

    /// <summary>The add-progress video's reward.</summary>
    public void AddSkinProgress()
    {
        if (currentSkin == null) return;
        StartSequence(ShowSkinProgress(_globalConfig?.skinProgressForRv ?? 0.2f, true), nameof(ShowSkinProgress));
    }

    /// <summary>Owns and selects the current skin; does not leave the screen.</summary>
    public void ClaimSkin()
    {
        if (currentSkin is not Skin s) return;
        Analytics.GetSkin(Runtime, s.numberInCollection);
        var data = SaveData.Of(Runtime);
        data.globalSkinsProgress[_currentSkinNumber] = 10;
        data.globalLastSkinNumber = s.numberInCollection;
    }

    /// <summary>Counts the won level and goes back to the lobby; every call counts one more.</summary>
    public void LoadLobby()
    {
        LobbyLoads++;
        _levelsLoader ??= FindFirst<LevelsLoader>(true);
        if (_levelsLoader == null)
        {
            Runtime.Log.Error($"{this}: no level cycle; the level is not counted");
            return;
        }
        _levelsLoader.LevelComplete();
        _levelsLoader.LoadScene(AppInit.LobbyScene);
    }

    public void ShowNoThanksButton() => StartSequence(ShowNoThanksButton(0), nameof(ShowNoThanksButton));

    IEnumerator<Wait> ShowNoThanksButton(float timer)
    {
        _noThanksStop = false;
        if (timer > 0) yield return Wait.Seconds(timer);
        if (!_noThanksStop) _noThanksButton?.SetActive(true);
    }

    public void DisableNoThanksButton()
    {
        _noThanksStop = true;
        _noThanksButton?.SetActive(false);
    }

    public void DisableAllButtons()
    {
        _addProgressButton?.SetActive(false);
        _getSkinButton?.SetActive(false);
        DisableNoThanksButton();
    }
}

/*
 * Simulates an ad network inside the game, with timers standing where a server's answers would
 * come. Ad units sit in one list and move through UnitState: loading and initialising merely start
 * a timer, and OnFrame counts the timers down and raises the outcome through Events. OnCreate
 * builds the overlays, switched off, and has to run before anything is shown or hidden. One
 * full-screen ad can be up at a time, held in _showing. The usual order is to subscribe to Events,
 * call Initialize, load a unit, wait for its loaded event and show it; Close returns it to Idle,
 * so it must be loaded again.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The ad network the game ships with. Units load after a set delay and fill at a set rate; interstitials
/// are a house ad with a countdown and then a close button; a rewarded video pays only once it has run to its end
/// (closing it early is no reward); the banner is a strip at the bottom; the debugger lists every unit.</summary>
public sealed class LocalAdNetwork : Component, IAdsSdk
{
    /// <summary>
    /// A full-screen unit goes Idle, Loading, Ready, Showing and back to Idle; a failed load drops
    /// from Loading to Idle. A loaded banner stays Ready while its strip is visible.
    /// </summary>
    public enum UnitState { Idle, Loading, Ready, Showing }

    /// <summary>
    /// The overlays are layered around this value: banner 899, interstitial 900, rewarded 901,
    /// debugger 905.
    /// </summary>
    public const int SortOrder = 900;
    public const int NoFill = 204;
    /// <summary>
    /// Reported both when the unit has no loaded ad and when another ad is already on screen.
    /// </summary>
    public const int NotReady = -23;
    public const int NotInitialized = -1;

    sealed class Unit
    {
        public string Id = "";
        public string Kind = "";
        public UnitState State;
        public float Timer;
        /// <summary>
        /// Loads counts the loads whose delay has run out, including failed ones, and Fills those
        /// that ended Ready, so Fills never exceeds Loads.
        /// </summary>
        public int Loads, Fills;
    }

    LocalNetworkSettings _settings = new();
    GameRandom _random = new(7);
    readonly List<Unit> _units = new();
    bool _initializing, _initialized, _consent;
    float _initTimer;
    string _key = "";

    /// <summary>
    /// Null when no full-screen ad is up; the banner does not count as showing.
    /// </summary>
    Unit? _showing;
    bool _showingRewarded, _rewardGiven;
    float _showTimer;

    GameObject _interOverlay = null!, _rvOverlay = null!, _banner = null!, _debugger = null!;
    Text _interCount = null!, _rvCount = null!, _debugText = null!;
    Button _interClose = null!, _rvClose = null!;
    Image _rvBar = null!;
    Unit? _bannerUnit;
    /// <summary>
    /// Remembers a ShowBanner that came before the banner had loaded, so that Loaded can switch the
    /// strip on later.
    /// </summary>
    bool _bannerWanted;
    /// <summary>
    /// _version goes up when a unit is added or changes state, and the debugger text is rebuilt
    /// when the two differ. It starts at 0 and only counts up, so -1 forces a rebuild.
    /// </summary>
    int _version, _shownVersion = -1;
    /// <summary>
    /// The whole second last written to each countdown, so the texts change once a second and not
    /// every frame; -1 forces the first write.
    /// </summary>
    int _lastInterSecond = -1, _lastRvSecond = -1;
    readonly StringBuilder _sb = new();

    public AdsSdkEvents Events { get; } = new();
    public bool IsInitialized => _initialized;
    public string SdkKey => _key;
    public bool HasUserConsent => _consent;
    public LocalNetworkSettings Settings => _settings;
    public bool IsShowing => _showing != null;
    public bool IsShowingRewarded => _showing != null && _showingRewarded;
    /// <summary>The reward of the video on screen has been paid.</summary>
    public bool RewardGiven => _rewardGiven;
    public Button InterstitialCloseButton => _interClose;
    public Button RewardedCloseButton => _rvClose;
    public GameObject InterstitialOverlay => _interOverlay;
    public GameObject RewardedOverlay => _rvOverlay;
    public GameObject Banner => _banner;
    public GameObject Debugger => _debugger;

    /// <summary>
    /// Null falls back to default settings. The random source is restarted from the seed, while
    /// timers already running keep the delays they were started with.
    /// </summary>
    public void Configure(LocalNetworkSettings settings)
    {
        _settings = settings ?? new LocalNetworkSettings();
        _random = new GameRandom(_settings.seed);
    }

    AdInfo Info(string id) => new(id, _settings.name, _settings.placement);

    /// <summary>
    /// Looks without adding: an unknown id reads as Idle, so asking whether it is ready gives false
    /// and puts no row in the debugger.
    /// </summary>
    public UnitState StateOf(string adUnitId)
    {
        for (int i = 0; i < _units.Count; i++) if (_units[i].Id == adUnitId) return _units[i].State;
        return UnitState.Idle;
    }

    /// <summary>
    /// Finds the unit by id alone. The kind counts only when the unit is created, so an id must
    /// keep to one kind: it decides which events Loaded and Failed raise.
    /// </summary>
    Unit UnitOf(string id, string kind)
    {
        for (int i = 0; i < _units.Count; i++) if (_units[i].Id == id) return _units[i];
        var u = new Unit { Id = id ?? "", Kind = kind };
        _units.Add(u);
        _version++;
        return u;
    }

    protected override void OnCreate()
    {
        _interOverlay = BuildInterstitial();
        _rvOverlay = BuildRewarded();
        _banner = BuildBanner();
        _debugger = BuildDebugger();
    }

    public void SetSdkKey(string key) => _key = key ?? "";

    /// <summary>
    /// A second call does nothing, whether the first is pending or done. The initialised event
    /// comes from OnFrame and not from inside this call, even with a delay of zero, so a handler
    /// added just after it still hears the event.
    /// </summary>
    public void Initialize()
    {
        if (_initialized || _initializing) return;
        if (string.IsNullOrEmpty(_key)) Runtime.Log.Warn("local ad network: no SDK key set");
        _initializing = true;
        _initTimer = _settings.initDelay;
    }

    public void SetHasUserConsent(bool hasUserConsent) => _consent = hasUserConsent;

    public void LoadInterstitial(string adUnitId) => Load(UnitOf(adUnitId, "interstitial"));
    public bool IsInterstitialReady(string adUnitId) => StateOf(adUnitId) == UnitState.Ready;
    public void ShowInterstitial(string adUnitId) => Show(UnitOf(adUnitId, "interstitial"), false);

    public void LoadRewardedAd(string adUnitId) => Load(UnitOf(adUnitId, "rewarded"));
    public bool IsRewardedAdReady(string adUnitId) => StateOf(adUnitId) == UnitState.Ready;
    public void ShowRewardedAd(string adUnitId) => Show(UnitOf(adUnitId, "rewarded"), true);

    /// <summary>
    /// Makes this the unit that the strip, its clicks and the automatic retry refer to. Loading
    /// does not show it; that also takes ShowBanner.
    /// </summary>
    public void CreateBanner(string adUnitId)
    {
        _bannerUnit = UnitOf(adUnitId, "banner");
        Load(_bannerUnit);
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value) { }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        var img = _banner.GetComponent<Image>();
        if (img != null) img.Color = color;
    }

    /// <summary>
    /// Works in either order with loading: a Ready banner appears at once, otherwise Loaded
    /// switches it on when it arrives.
    /// </summary>
    public void ShowBanner(string adUnitId)
    {
        _bannerWanted = true;
        _banner.SetActive(_bannerUnit != null && _bannerUnit.State == UnitState.Ready);
    }

    /// <summary>
    /// The unit keeps its state, so a Ready banner comes back at the next ShowBanner without a new
    /// load.
    /// </summary>
    public void HideBanner(string adUnitId)
    {
        _bannerWanted = false;
        _banner.SetActive(false);
    }

    /// <summary>
    /// A toggle, shared by the key and the panel's own close button. Resetting the shown version
    /// makes OnFrame rebuild the text when the panel opens.
    /// </summary>
    public void ShowMediationDebugger()
    {
        _debugger.SetActive(!_debugger.ActiveSelf);
        _shownVersion = -1;
    }

    /// <summary>
    /// Ignored while the unit is loading, so repeated calls do not restart the delay, and while it
    /// is on screen. A Ready unit does go back to Loading, and cannot be shown until the new load
    /// fills.
    /// </summary>
    void Load(Unit u)
    {
        if (u.State == UnitState.Showing || u.State == UnitState.Loading) return;
        u.State = UnitState.Loading;
        u.Timer = _settings.loadDelay;
        _version++;
    }

    void Show(Unit u, bool rewarded)
    {
        var id = u.Id;
        // A refused show leaves the unit's state alone and answers with a display-failed event, so
        // the caller gets a reply either way.
        if (u.State != UnitState.Ready || _showing != null)
        {
            var e = new AdError(NotReady, "no ad ready to show");
            if (rewarded) Events.RaiseRewardedDisplayFailed(id, e, Info(id));
            else Events.RaiseInterstitialDisplayFailed(id, e, Info(id));
            return;
        }
        u.State = UnitState.Showing;
        _version++;
        _showing = u;
        _showingRewarded = rewarded;
        _rewardGiven = false;
        _showTimer = rewarded ? _settings.rewardedSeconds : _settings.interstitialSeconds;
        // Forgets the seconds of the previous ad; without this, a new ad starting on the same
        // number would keep the old text and close button.
        _lastInterSecond = _lastRvSecond = -1;
        _interOverlay.SetActive(!rewarded);
        _rvOverlay.SetActive(rewarded);
        // The interstitial's close button stays hidden until the countdown ends. The rewarded one
        // is left visible, so a video can be closed at any time.
        _interClose.GameObject.SetActive(false);
        if (rewarded) Events.RaiseRewardedDisplayed(id, Info(id));
        else Events.RaiseInterstitialDisplayed(id, Info(id));
        UpdateOverlay();
    }

    /// <summary>The overlay's close button: ends the ad on screen.</summary>
    public void Close()
    {
        var u = _showing;
        if (u == null) return;
        // State and overlays are settled before the hidden event is raised, so a handler can load
        // or show the next ad from inside it without this method undoing that. No reward is paid
        // here; only OnFrame pays it.
        _showing = null;
        u.State = UnitState.Idle;
        _version++;
        _interOverlay.SetActive(false);
        _rvOverlay.SetActive(false);
        if (_showingRewarded) Events.RaiseRewardedHidden(u.Id, Info(u.Id));
        else Events.RaiseInterstitialHidden(u.Id, Info(u.Id));
    }

    void Click()
    {
        var u = _showing;
        if (u == null) return;
        if (_showingRewarded) Events.RaiseRewardedClicked(u.Id, Info(u.Id));
        else Events.RaiseInterstitialClicked(u.Id, Info(u.Id));
    }

    /// <summary>The key that opens and closes the mediation debugger on the desktop.</summary>
    public const Key DebuggerKey = Key.F9;

    protected override void OnFrame()
    {
        if (Input.KeyPressed(DebuggerKey)) ShowMediationDebugger();
        float dt = Time.DeltaTime;
        // Initialisation is settled before the units, so a load that runs out in the same frame
        // already finds the network initialised.
        if (_initializing)
        {
            _initTimer -= dt;
            if (_initTimer <= 0)
            {
                _initializing = false;
                _initialized = true;
                Events.RaiseInitialized(new AdsSdkConfiguration(_settings.consentDialogApplies));
            }
        }
        // Goes by index because the event handlers below may add units to the list, which would
        // break a foreach.
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            if (u.State != UnitState.Loading) continue;
            u.Timer -= dt;
            if (u.Timer > 0) continue;
            u.Loads++;
            _version++;
            // The load delay runs even before initialisation. With a load delay of 1 second and an
            // initialisation delay of 3, a load asked for at the start fails after 1 second.
            if (!_initialized)
            {
                // Idle has to be set before Failed: Load ignores a unit that is still Loading, so
                // a retry from there or from a handler would be lost.
                u.State = UnitState.Idle;
                Failed(u, new AdError(NotInitialized, "not initialised"));
            }
            else if (_settings.fillRate >= 1 || _random.Value < _settings.fillRate)
            {
                u.Fills++;
                u.State = UnitState.Ready;
                Loaded(u);
            }
            else
            {
                u.State = UnitState.Idle;
                Failed(u, new AdError(NoFill, "no fill"));
            }
        }
        if (_showing != null)
        {
            _showTimer -= dt;
            // The flag is set before the event, so the reward is paid once per showing. The ad
            // stays up afterwards until Close.
            if (_showingRewarded && !_rewardGiven && _showTimer <= 0)
            {
                _rewardGiven = true;
                Events.RaiseRewardedReceivedReward(_showing.Id, new AdReward(_settings.rewardLabel, _settings.rewardAmount), Info(_showing.Id));
            }
            UpdateOverlay();
        }
        if (_debugger.ActiveSelf && _shownVersion != _version) UpdateDebugger();
    }

    void Loaded(Unit u)
    {
        if (u.Kind == "interstitial") Events.RaiseInterstitialLoaded(u.Id, Info(u.Id));
        else if (u.Kind == "rewarded") Events.RaiseRewardedLoaded(u.Id, Info(u.Id));
        else
        {
            Events.RaiseBannerLoaded(u.Id, Info(u.Id));
            // Completes a ShowBanner that was called while the unit was still loading.
            if (_bannerWanted) _banner.SetActive(true);
        }
    }

    /// <summary>
    /// Interstitial and rewarded failures are reported and any retry is left to the listener. A
    /// banner failure raises no event; the current banner loads again after another full delay.
    /// </summary>
    void Failed(Unit u, AdError e)
    {
        if (u.Kind == "interstitial") Events.RaiseInterstitialLoadFailed(u.Id, e);
        else if (u.Kind == "rewarded") Events.RaiseRewardedLoadFailed(u.Id, e);
        else if (u == _bannerUnit) Load(u); // the strip keeps asking on its own
    }

    /// <summary>
    /// The texts "0" to "120", made once so that a countdown tick creates no new string.
    /// </summary>
    static readonly string[] Seconds = MakeSeconds();

    static string[] MakeSeconds()
    {
        var s = new string[121];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    void UpdateOverlay()
    {
        // Rounds up, so 4.2 seconds left shows 5 and zero is reached only when the time is really
        // up. The clamp keeps the index inside the table: a 150-second ad shows 120 until less
        // than that is left.
        int left = Math.Clamp((int)MathF.Ceiling(MathF.Max(0, _showTimer)), 0, Seconds.Length - 1);
        if (_showingRewarded)
        {
            float total = _settings.rewardedSeconds;
            // With 8 seconds in all and 2 left, the bar stands at 1 - 2/8 = 0.75. A length of zero
            // gives a full bar instead of a division by zero.
            _rvBar.FillAmount = total > 0 ? 1 - MathF.Max(0, _showTimer) / total : 1;
            if (left != _lastRvSecond)
            {
                _lastRvSecond = left;
                _rvCount.Content = _rewardGiven || left == 0 ? "Reward earned!" : Seconds[left];
            }
        }
        else if (left != _lastInterSecond)
        {
            _lastInterSecond = left;
            _interCount.Content = Seconds[left];
            // Countdown and close button share one spot, so one goes as the other appears.
            _interCount.GameObject.SetActive(left > 0);
            _interClose.GameObject.SetActive(left == 0);
        }
    }

    void UpdateDebugger()
    {
        _shownVersion = _version;
        _sb.Clear();
        _sb.Append("MEDIATION DEBUGGER\n").Append(_settings.name).Append(_initialized ? "  initialised" : "  not initialised").Append('\n');
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            // A row ending in "fills 2/3" means that three loads finished and two of them brought
            // an ad.
            _sb.Append('\n').Append(u.Kind).Append("  ").Append(u.Id).Append("  ").Append(u.State.ToString())
               .Append("  fills ").Append(u.Fills).Append('/').Append(u.Loads);
        }
        _debugText.Content = _sb.ToString();
    }

    // Overlays

    static readonly Color Ink = new(0.06f, 0.05f, 0.12f);
    static readonly Color Sky = new(0.2f, 0.55f, 0.95f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);

    /// <summary>
    /// Creates a canvas under this object, switched off, and hands back its transform for the
    /// contents; callers switch the returned object to show or hide the whole layer.
    /// </summary>
    GameObject Layer(string name, int order, out Transform canvas)
    {
        var go = Runtime.CreateObject(name, Transform);
        go.AddComponent<Canvas>().SortOrder = order;
        go.SetActive(false);
        canvas = go.Transform;
        return go;
    }

    GameObject BuildInterstitial()
    {
        var go = Layer("Interstitial overlay", SortOrder, out var c);
        var bg = UiBuilder.CreateImage(c, "Backdrop", Vector2.Zero, Canvas.ReferenceResolution, Ink);
        bg.Rect.StretchToParent();
        var card = UiBuilder.CreateImage(c, "Ad", new Vector2(0, 60), new Vector2(900, 1300), Sky, Sprites.Panel);
        // A click on the card only raises the clicked event; the ad stays up and its countdown
        // runs on.
        card.GameObject.AddComponent<Button>().OnClick += Click;
        var burst = UiBuilder.CreateImage(card.Transform, "Sunburst", new Vector2(0, 200), new Vector2(900, 900), Gold.WithAlpha(0.35f), Sprites.Sunburst);
        // Decoration takes no raycasts, so presses on it reach the card's button.
        burst.RaycastTarget = false;
        burst.GameObject.AddComponent<ScreenSpin>().degreesPerSecond = 15;
        var coin = UiBuilder.CreateImage(card.Transform, "Coin", new Vector2(0, 200), new Vector2(380, 380), Color.White, Sprites.Coin);
        coin.RaycastTarget = false;
        UiBuilder.CreateLabel(card.Transform, "Title", "SILKSTRIKE", 120, new Vector2(0, -180), new Vector2(820, 160), Color.White);
        UiBuilder.CreateLabel(card.Transform, "Line", "Swing higher. Web harder.", 56, new Vector2(0, -330), new Vector2(820, 100), Color.White);
        UiBuilder.CreateLabel(card.Transform, "Note", "A house ad", 40, new Vector2(0, -560), new Vector2(600, 70), Color.White.WithAlpha(0.7f));
        // The "5" is a placeholder; the first UpdateOverlay of each showing writes the real
        // number.
        _interCount = UiBuilder.CreateLabel(c, "Countdown", "5", 64, new Vector2(430, 840), new Vector2(130, 130), Color.White);
        _interClose = CloseButton(c, new Vector2(430, 840));
        return go;
    }

    GameObject BuildRewarded()
    {
        var go = Layer("Rewarded overlay", SortOrder + 1, out var c);
        var bg = UiBuilder.CreateImage(c, "Backdrop", Vector2.Zero, Canvas.ReferenceResolution, new Color(0.02f, 0.02f, 0.05f));
        bg.Rect.StretchToParent();
        var card = UiBuilder.CreateImage(c, "Video", new Vector2(0, 80), new Vector2(1000, 1000), new Color(0.35f, 0.18f, 0.55f), Sprites.Panel);
        card.GameObject.AddComponent<Button>().OnClick += Click;
        var play = UiBuilder.CreateImage(card.Transform, "Play", new Vector2(0, 80), new Vector2(360, 360), Color.White, Sprites.Play);
        play.RaycastTarget = false;
        UiBuilder.CreateLabel(card.Transform, "Title", "REWARDED VIDEO", 80, new Vector2(0, -260), new Vector2(900, 120), Gold);
        UiBuilder.CreateLabel(c, "Hint", "Watch to the end for your reward", 48, new Vector2(0, -560), new Vector2(980, 90), Color.White);
        var track = UiBuilder.CreateImage(c, "Track", new Vector2(0, -680), new Vector2(900, 36), Color.White.WithAlpha(0.2f), null, 18);
        track.RaycastTarget = false;
        _rvBar = UiBuilder.CreateImage(track.Transform, "Progress", Vector2.Zero, new Vector2(900, 36), Gold, null, 18);
        _rvBar.Rect.StretchToParent();
        // Filled from the left by FillAmount, which UpdateOverlay drives.
        _rvBar.FillMethod = FillMethod.Horizontal;
        _rvBar.FillOrigin = FillOrigin.Left;
        _rvBar.RaycastTarget = false;
        _rvCount = UiBuilder.CreateLabel(c, "Countdown", "8", 56, new Vector2(0, -780), new Vector2(700, 90), Color.White);
        _rvClose = CloseButton(c, new Vector2(430, 840));
        return go;
    }

    GameObject BuildBanner()
    {
        var go = Layer("Banner", SortOrder - 1, out var c);
        var strip = UiBuilder.CreateImage(c, "Strip", new Vector2(0, -880), new Vector2(1080, 160), Color.Black);
        strip.GameObject.AddComponent<Button>().OnClick += () =>
        {
            // Reads the unit at the moment of the click, because the strip is built before
            // CreateBanner has named one.
            if (_bannerUnit != null) Events.RaiseBannerClicked(_bannerUnit.Id, Info(_bannerUnit.Id));
        };
        var coin = UiBuilder.CreateImage(strip.Transform, "Coin", new Vector2(-430, 0), new Vector2(110, 110), Color.White, Sprites.Coin);
        coin.RaycastTarget = false;
        UiBuilder.CreateLabel(strip.Transform, "Line", "Silkstrike — more levels every day", 44, new Vector2(60, 0), new Vector2(860, 110), Color.White);
        UiBuilder.CreateLabel(strip.Transform, "Tag", "AD", 28, new Vector2(505, 55), new Vector2(60, 40), Gold);
        // The strip is drawn by its own layer; the object with the image is the one switched on and off.
        go.SetActive(false);
        return go;
    }

    GameObject BuildDebugger()
    {
        var go = Layer("Mediation debugger", SortOrder + 5, out var c);
        var panel = UiBuilder.CreateImage(c, "Panel", Vector2.Zero, new Vector2(1000, 1300), new Color(0.05f, 0.05f, 0.08f, 0.94f), null, 30);
        _debugText = UiBuilder.CreateText(panel.Transform, "Units", "", 40, new Vector2(0, 60), new Vector2(920, 1100), Color.White, TextAlign.UpperLeft);
        _debugText.RaycastTarget = false;
        var close = UiBuilder.CreateButton(panel.Transform, "Close", "CLOSE", new Vector2(0, -570), new Vector2(400, 110), Sky, Color.White);
        close.OnClick += ShowMediationDebugger;
        return go;
    }

    Button CloseButton(Transform parent, Vector2 position)
    {
        var img = UiBuilder.CreateImage(parent, "Close", position, new Vector2(130, 130), Color.White.WithAlpha(0.25f), null, 65);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var x = UiBuilder.CreateImage(img.Transform, "Icon", Vector2.Zero, new Vector2(80, 80), Color.White, Sprites.Close);
        x.RaycastTarget = false;
        // Both full-screen overlays use the same Close, which tells from _showingRewarded which
        // hidden event to raise.
        b.OnClick += Close;
        return b;
    }
}

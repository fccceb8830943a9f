/*
 * Builds the screens that end a web-fighting level and wires them by setting fields and
 * subscribing to events. Build works in dependency order: the loader comes first because the lose
 * and skin screens keep it, the skin screen comes before the coins screen that refers to it, and
 * the chests screen is built against the finished win screen. Each screen starts as an inactive
 * canvas from Screen, so nothing shows until something activates it. The small helpers at the end
 * draw the panels, titles and buttons that the screens share, and the spin component turns the
 * decorations. Build returns its references in one Parts object, through which callers reach the
 * pieces.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Turns a picture slowly about the screen's axis.</summary>
public sealed class ScreenSpin : Component
{
    /// <summary>
    /// The sign sets the direction: the sunburst uses 12 and the retry icon -25, so they turn
    /// opposite ways. At the default of 20 a full turn takes 18 seconds.
    /// </summary>
    public float degreesPerSecond = 20;

    /// <summary>
    /// Scaling by the frame's time keeps the speed the same at any frame rate: at 20 degrees per
    /// second a frame of 0.05 s turns the picture by 1 degree. The step is multiplied onto the
    /// current rotation, so a starting tilt is kept.
    /// </summary>
    protected override void OnFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * Mathx.Deg2Rad * Time.DeltaTime);
}

/// <summary>Builds a web-fighting level's outcome: the manager, the win screen (with its chest references), the chests
/// screen, the key panel, the lose screen, the confetti and a level cycle for the buttons, all wired together.</summary>
public static class OutcomeScreens
{
    /// <summary>
    /// All four screens share this order through Screen, so it does not rank one of them above
    /// another.
    /// </summary>
    public const int SortOrder = 50;

    /// <summary>
    /// The members are required, so a member added here stops Build from compiling until it is
    /// filled in. Several entries are components of the same object: Coins, Pointer and CoinsMover
    /// all sit on WinScreen, and Skin sits on SkinScreen.
    /// </summary>
    public sealed class Parts
    {
        public required WinLoseManagerWebFighting Manager { get; init; }
        public required GameObject WinScreen { get; init; }
        public required WinScreenCoins Coins { get; init; }
        public required Button CoinsNoThanks { get; init; }
        public required RewardedButton CoinsVideo { get; init; }
        public required Pointer Pointer { get; init; }
        public required CoinsMover CoinsMover { get; init; }
        public required GameObject SkinScreen { get; init; }
        public required WinScreenSkin Skin { get; init; }
        public required Button SkinNoThanks { get; init; }
        public required RewardedButton AddProgress { get; init; }
        public required RewardedButton GetSkin { get; init; }
        public required GameObject ChestsScreen { get; init; }
        public required ChestsScreen Chests { get; init; }
        public required ChestsScreenUi.Parts ChestsUi { get; init; }
        /// <summary>
        /// The caller's own panel when Build was given one, otherwise the one Build made.
        /// </summary>
        public required KeysCountPanel KeysPanel { get; init; }
        public required GameObject LoseScreen { get; init; }
        public required LoseScreen Lose { get; init; }
        /// <summary>
        /// Sits on the same object as RetryVideo. The retry itself hangs on the video's reward, not
        /// on this button's click.
        /// </summary>
        public required Button RetryButton { get; init; }
        /// <summary>The retry's video: its reward is the retry.</summary>
        public required RewardedButton RetryVideo { get; init; }
        public required Button NoThanksButton { get; init; }
        public required GameObject Confetti { get; init; }
        public required LevelsLoader LevelsLoader { get; init; }
    }

    /// <summary>
    /// Used for outlines and for the dark labels on the coin zones.
    /// </summary>
    static readonly Color Ink = new(0.1f, 0.08f, 0.2f);
    static readonly Color PanelTint = new(0.16f, 0.12f, 0.32f, 0.94f);
    /// <summary>
    /// Partly transparent, so the level stays visible behind an open screen.
    /// </summary>
    static readonly Color Dim = new(0.03f, 0.01f, 0.08f, 0.62f);
    static readonly Color Green = new(0.3f, 0.82f, 0.36f);
    static readonly Color Orange = new(1f, 0.62f, 0.16f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Rose = new(1f, 0.32f, 0.4f);

    /// <summary>Builds everything in the scene. The play screen is the level's HUD, hidden when the level ends; the
    /// key panel is the level's key counter (one is made when none is given); the confetti bursts in front of the
    /// anchor (the camera, say) or at the origin. The lose line says who beat the hero in this kind of level.</summary>
    public static Parts Build(Scene scene, GameObject? playScreen = null, KeysCountPanel? keysPanel = null, Transform? confettiAnchor = null,
        string loseLine = ThugsLoseLine)
    {
        var root = scene.CreateObject("Outcome");
        var loader = scene.CreateObject("LevelsLoader", root.Transform).AddComponent<LevelsLoader>();
        // Assigning back to the parameter means the chest references and the returned Parts share
        // one panel, whether it was passed in or made here.
        keysPanel ??= ChestsScreenUi.KeysPanel(scene, root.Transform);

        // As a child of the anchor the confetti follows it when it moves. The object is switched
        // off before the effect is spawned under it, so no burst shows until the object is
        // activated.
        var confetti = scene.CreateObject("Confetti", confettiAnchor ?? root.Transform);
        confetti.SetActive(false);
        // The offset is in the anchor's own space: 1.5 down and 6 along its negative Z, which is
        // ahead of a camera that looks that way.
        confetti.Transform.LocalPosition = confettiAnchor != null ? new Vector3(0, -1.5f, -6f) : Vector3.Zero;
        scene.Runtime.Spawn(Effects.Confetti, confetti.Transform);

        var (loseObj, lose, retry, noThanks) = BuildLose(scene, loader, loseLine);
        // Has to come before BuildCoins, which hands the skin screen to the coins flow.
        var skin = BuildSkin(scene, loader);
        var coins = BuildCoins(scene, skin.Screen);
        var winObj = coins.Screen;
        var chestsObj = Screen(scene, "Chests screen", out _);
        var chests = ChestsScreenUi.Build(chestsObj, winObj);
        // The references go on the win screen, not on the chests screen they point to, so they can
        // be found from the screen that is open first.
        var refs = winObj.AddComponent<ChestsScreenReferences>();
        refs.chestsScreen = chestsObj;
        refs.keysCountPanel = keysPanel;

        // Placed on the root, which stays active, and not on one of the screens, which start
        // inactive. A null play screen is passed on as it is.
        var manager = root.AddComponent<WinLoseManagerWebFighting>();
        manager._playScreen = playScreen;
        manager._winScreen = winObj;
        manager._loseScreen = loseObj;
        manager._confetti = confetti;

        // The retry's RewardedButton is looked up because BuildLose returns just the Button. The
        // lookup relies on BuildLose adding both components to the same object.
        return new Parts
        {
            Manager = manager, WinScreen = winObj, Coins = coins.Flow, CoinsNoThanks = coins.NoThanks, CoinsVideo = coins.Video,
            Pointer = coins.Pointer, CoinsMover = coins.Mover, SkinScreen = skin.Screen, Skin = skin.Flow, SkinNoThanks = skin.NoThanks,
            AddProgress = skin.AddProgress, GetSkin = skin.GetSkin, ChestsScreen = chestsObj, Chests = chests.Chests, ChestsUi = chests, KeysPanel = keysPanel,
            LoseScreen = loseObj, Lose = lose, RetryButton = retry, RetryVideo = retry.GetComponent<RewardedButton>()!, NoThanksButton = noThanks,
            Confetti = confetti, LevelsLoader = loader,
        };
    }

    /// <summary>
    /// Makes an inactive, dimmed, full-screen canvas. The canvas it hands out is the transform of
    /// the returned object itself, so what callers add become children of the screen.
    /// RewardScreensAutoplay looks up "Video", "Get skin", "Add progress" and "No thanks" by name
    /// from there, so renaming one of those buttons leaves the autoplayer without it.
    /// </summary>
    static GameObject Screen(Scene scene, string name, out Transform canvas)
    {
        var go = scene.CreateObject(name);
        // Switched off before any component is added, so the screen cannot flash up while it is
        // being built.
        go.SetActive(false);
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        canvas = go.Transform;
        // Covers the level so no tap reaches it while the screen is up.
        var dim = UiBuilder.CreateImage(canvas, "Dim", Vector2.Zero, Canvas.ReferenceResolution, Dim);
        // Stretching covers displays whose shape differs from the reference resolution. Unlike the
        // decorations, this image keeps its RaycastTarget setting, since it is the one that must
        // catch taps.
        dim.Rect.StretchToParent();
        return go;
    }

    /// <summary>
    /// Must stay a const, because it is the default value of Build's loseLine parameter.
    /// </summary>
    public const string ThugsLoseLine = "The thugs got the better of you";

    /// <summary>
    /// The two buttons in the result have the same type, retry first and no-thanks second, so
    /// swapping them would still compile and would cross their wiring in Parts.
    /// </summary>
    static (GameObject, LoseScreen, Button, Button) BuildLose(Scene scene, LevelsLoader loader, string loseLine)
    {
        var go = Screen(scene, "Lose screen", out var canvas);
        Title(canvas, "YOU LOST", 150, new Vector2(0, 600), Rose);
        UiBuilder.CreateLabel(canvas, "Subtitle", loseLine, 54, new Vector2(0, 470), new Vector2(980, 90), new Color(1f, 0.9f, 0.92f));

        var panel = Panel(canvas, "Panel", new Vector2(0, 20), new Vector2(820, 620));
        var ring = UiBuilder.CreateImage(panel, "Glow", new Vector2(0, 80), new Vector2(420, 420), Rose.WithAlpha(0.35f), Sprites.Glow);
        ring.RaycastTarget = false;
        var icon = UiBuilder.CreateImage(panel, "Icon", new Vector2(0, 80), new Vector2(280, 280), Color.White, ScreenIcons.RetrySprite);
        icon.RaycastTarget = false;
        icon.GameObject.AddComponent<ScreenSpin>().degreesPerSecond = -25;
        UiBuilder.CreateLabel(panel, "Hint", "Get up and finish the fight", 50, new Vector2(0, -170), new Vector2(720, 140), Color.White);

        // The retry goes on where the level was lost, for a video; with none ready it stays greyed, and no-thanks
        // starts the level again.
        var retry = IconButton(canvas, "Retry", "RETRY", Sprites.Play, new Vector2(0, -450), new Vector2(720, 210), Green);
        // Must be on the button's own object, because Build fetches it from there for RetryVideo.
        var rewarded = retry.GameObject.AddComponent<RewardedButton>();
        rewarded.button = retry;
        rewarded.buttonImage = retry.GetComponent<Image>();
        // Both states use the same sprite, so the face keeps its shape whether or not a video is
        // ready.
        rewarded.disableButtonSprite = Sprites.Button;
        rewarded.enabledButtonSprite = Sprites.Button;
        rewarded.placement = "retry";
        rewarded.updateOnClick = true;
        var noThanks = IconButton(canvas, "No thanks", "NO, THANKS", Sprites.Close, new Vector2(0, -720), new Vector2(560, 130),
            new Color(0.2f, 0.16f, 0.36f, 0.9f), plain: true);

        var screen = go.AddComponent<LoseScreen>();
        screen._noThanksButton = noThanks.GameObject;
        // Hidden from the start. LoseScreen shows it when its delay of 2 seconds ends, so it
        // cannot be seen before that.
        noThanks.GameObject.SetActive(false);
        // The retry waits for the reward, so a tap alone does not revive the hero. A failed video
        // needs no handler here, because tapping retry does not hide no-thanks or stop its delay.
        rewarded.rewardReceivedEvent += screen.Retry;
        noThanks.OnClick += loader.RestartScene;
        return (go, screen, retry, noThanks);
    }

    /// <summary>
    /// Carries the results of BuildCoins to Build, which copies them into the public Parts.
    /// SkinParts does the same for BuildSkin.
    /// </summary>
    sealed record CoinsParts(GameObject Screen, WinScreenCoins Flow, Button NoThanks, RewardedButton Video, Pointer Pointer, CoinsMover Mover);
    sealed record SkinParts(GameObject Screen, WinScreenSkin Flow, Button NoThanks, RewardedButton AddProgress, RewardedButton GetSkin);

    /// <summary>Zones of the coin scale, left to right, with the amount each pays.</summary>
    static readonly (float from, float to, int coins, Color color)[] Zones =
    {
        (-174, -130, 200, new Color(0.35f, 0.7f, 1f)), (-130, -52, 300, new Color(0.45f, 0.88f, 0.4f)),
        (-52, 40, 500, new Color(1f, 0.74f, 0.2f)), (40, 116, 300, new Color(0.45f, 0.88f, 0.4f)), (116, 174, 200, new Color(0.35f, 0.7f, 1f)),
    };

    /// <summary>
    /// Builds the win screen: the level line, the money counter, the coin scale with its needle,
    /// the video and no-thanks buttons and the coins that fly to the counter. The flow component is
    /// added last, when the objects it refers to exist.
    /// </summary>
    static CoinsParts BuildCoins(Scene scene, GameObject skinScreen)
    {
        var go = Screen(scene, "Win screen", out var canvas);
        var burst = UiBuilder.CreateImage(canvas, "Sunburst", new Vector2(0, 300), new Vector2(1500, 1500), Gold.WithAlpha(0.32f), Sprites.Sunburst);
        burst.RaycastTarget = false;
        burst.GameObject.AddComponent<ScreenSpin>().degreesPerSecond = 12;

        // The text is set once, from the level number saved at the time the scene is built;
        // nothing here refreshes it.
        var level = UiBuilder.CreateLabel(canvas, "Level", LevelNumber.Format(SaveData.Of(scene.Runtime).globalLevelNumber), 90, new Vector2(0, 700), new Vector2(900, 120), Color.White);
        level.OutlineColor = Ink;
        level.OutlineWidth = 6;
        Title(canvas, "COMPLETE!", 140, new Vector2(0, 570), Gold);

        // The coin counter the coins fly into.
        var counter = Panel(canvas, "Counter", new Vector2(300, 860), new Vector2(360, 120));
        // Placed at the left end of the counter panel: the panel is centred on 300 and 360 wide,
        // so it starts at 120, and the coin covers 120 to 220. It is a child of the canvas like
        // the flying coins, not of the panel.
        var target = UiBuilder.CreateImage(canvas, "Counter coin", new Vector2(170, 860), new Vector2(100, 100), Color.White, Sprites.Coin);
        target.RaycastTarget = false;
        var money = UiBuilder.CreateLabel(counter, "Money", "0", 64, new Vector2(40, 0), new Vector2(220, 100), Color.White);
        money.GameObject.AddComponent<MoneyCount>();

        var panel = Panel(canvas, "Panel", new Vector2(0, 170), new Vector2(860, 560));
        var bigCoin = UiBuilder.CreateImage(panel, "Coin", new Vector2(-120, 150), new Vector2(150, 150), Color.White, Sprites.Coin);
        bigCoin.RaycastTarget = false;
        var amount = UiBuilder.CreateLabel(panel, "Amount", "100", 110, new Vector2(90, 150), new Vector2(300, 150), Gold);
        amount.OutlineColor = Ink;
        amount.OutlineWidth = 6;

        // 348 is the full span of the zones, from -174 to 174. Enlarged 2.1 times it is about 731
        // wide, which still fits the panel's 860.
        var scale = UiBuilder.CreateRect(panel, "Scale", new Vector2(0, -100), new Vector2(348, 110));
        // The zones keep the needle's own units; the scale is drawn larger.
        scale.Transform.LocalScale = new Vector3(2.1f, 2.1f, 1);
        for (int i = 0; i < Zones.Length; i++)
        {
            var z = Zones[i];
            // Centred between its bounds and 4 units narrower, which leaves a gap between
            // neighbours. The first zone, -174 to -130, is centred on -152 and 40 wide.
            var zone = UiBuilder.CreateImage(scale.Transform, "Zone " + z.coins, new Vector2((z.from + z.to) * 0.5f, 0), new Vector2(z.to - z.from - 4, 100), z.color, null, 12);
            zone.RaycastTarget = false;
            // Shows the amount in hundreds, so 300 reads "x3". The division is between whole
            // numbers, so an amount that is not a multiple of 100 would lose its remainder.
            var t = UiBuilder.CreateLabel(zone.Transform, "Label", "x" + (z.coins / 100), 40, Vector2.Zero, new Vector2(z.to - z.from - 8, 60), Ink);
            t.OutlineWidth = 0;
        }
        // A child of the scale, so its local X is in the same units as the zone bounds and needs
        // no conversion for the enlargement.
        var needleImg = UiBuilder.CreateImage(scale.Transform, "Needle", new Vector2(0, 20), new Vector2(10, 140), Color.White, null, 5);
        needleImg.RaycastTarget = false;
        var swing = needleImg.GameObject.AddComponent<NeedleSwing>();
        swing.amplitude = 200;

        // The label is kept because the pointer gets it below as the button text to work on.
        var (video, videoButton, videoLabel) = RewardedFace(canvas, "Video", "200", new Vector2(0, -320), new Vector2(780, 210), Green, "win_coins");
        var noThanks = IconButton(canvas, "No thanks", "NO, THANKS", Sprites.Close, new Vector2(0, -600), new Vector2(560, 130),
            new Color(0.2f, 0.16f, 0.36f, 0.9f), plain: true);

        var coinsParent = canvas;
        var flying = new Transform[8];
        for (int i = 0; i < flying.Length; i++)
        {
            // Two rows of four. Coin 0 starts at (-120, 320), exactly over the panel's big coin,
            // which is at (-120, 150) in a panel centred on (0, 170). Coin 5 is in the second row
            // at (-40, 250).
            var c = UiBuilder.CreateImage(coinsParent, "Flying coin " + (i + 1), new Vector2(-120 + (i % 4) * 80, 320 - (i / 4) * 70), new Vector2(90, 90), Color.White, Sprites.Coin);
            c.RaycastTarget = false;
            // Hidden until the flight; the mover holds their transforms.
            c.GameObject.SetActive(false);
            flying[i] = c.Transform;
        }
        var mover = go.AddComponent<CoinsMover>();
        mover.coins = flying;
        mover.coinsMovementPos = target.Transform;

        var pointer = go.AddComponent<Pointer>();
        pointer.pointer = needleImg.Transform;
        pointer.buttonText = videoLabel;
        pointer.animator = swing;

        var flow = go.AddComponent<WinScreenCoins>();
        flow._noThanksButton = noThanks.GameObject;
        flow._rewardedButton = video.GameObject;
        flow._coinsMover = mover;
        flow._coinsCount = amount;
        flow._pointer = pointer;
        flow._skinScreen = skinScreen;
        // Starts hidden like the other screens' no-thanks; the flow holds the object so that it
        // can show it.
        noThanks.GameObject.SetActive(false);
        noThanks.OnClick += flow.ClaimCoinsX1;
        // Tapping the video takes no-thanks away, so the plain claim cannot be tapped while the
        // video decides. A reward then claims the coins, and a failure brings no-thanks back.
        // Without the failure handler the player could be left with no way to decline.
        videoButton.OnClick += flow.DisableNoThanksButton;
        video.rewardReceivedEvent += flow.ClaimCoinsX3;
        video.rewardFailedEvent += flow.ShowNoThanksButton;
        return new CoinsParts(go, flow, noThanks, video, pointer, mover);
    }

    /// <summary>
    /// Builds the skin progress screen. The flow gets the portrait, its dark cover, the percentage
    /// and both video buttons, and the loader for leaving the level.
    /// </summary>
    static SkinParts BuildSkin(Scene scene, LevelsLoader loader)
    {
        var go = Screen(scene, "Skin screen", out var canvas);
        Title(canvas, "NEW SKIN", 140, new Vector2(0, 660), Gold);
        var panel = Panel(canvas, "Panel", new Vector2(0, 130), new Vector2(760, 820));
        var glow = UiBuilder.CreateImage(panel, "Glow", new Vector2(0, 90), new Vector2(620, 620), Gold.WithAlpha(0.3f), Sprites.Glow);
        glow.RaycastTarget = false;
        var skin = UiBuilder.CreateImage(panel, "Skin", new Vector2(0, 90), new Vector2(480, 480), Color.White, Sprites.Star);
        skin.RaycastTarget = false;
        skin.PreserveAspect = true;
        // Has the same place, size and sprite as the portrait, so the dark tint lies exactly over
        // it. Whoever changes the portrait's sprite must change this one too, or the outlines no
        // longer match.
        var cover = UiBuilder.CreateImage(panel, "Cover", new Vector2(0, 90), new Vector2(480, 480), Portraits.LockedTint, Sprites.Star);
        cover.RaycastTarget = false;
        cover.PreserveAspect = true;
        cover.FillMethod = FillMethod.Vertical;
        cover.FillOrigin = FillOrigin.Top;
        // 1 covers the whole portrait. The fill hangs from the top, so lowering it uncovers the
        // picture from the bottom up: at 60% progress a fill of 0.4 leaves the top 40% dark.
        cover.FillAmount = 1;
        var percent = UiBuilder.CreateLabel(panel, "Progress", "0%", 110, new Vector2(0, -290), new Vector2(500, 140), Color.White);
        percent.OutlineColor = Ink;
        percent.OutlineWidth = 6;

        // Shares its position and size with the get-skin button below, so just one of the two
        // should be active at a time. Both are switched off further down until the flow picks one.
        var (add, addButton, _) = RewardedFace(canvas, "Add progress", "+20%", new Vector2(0, -430), new Vector2(780, 210), Green, "skin_progress");
        var (get, getButton, _) = RewardedFace(canvas, "Get skin", "GET SKIN", new Vector2(0, -430), new Vector2(780, 210), Orange, "get_skin");
        var noThanks = IconButton(canvas, "No thanks", "NO, THANKS", Sprites.Close, new Vector2(0, -660), new Vector2(560, 130),
            new Color(0.2f, 0.16f, 0.36f, 0.9f), plain: true);

        var flow = go.AddComponent<WinScreenSkin>();
        flow._noThanksButton = noThanks.GameObject;
        flow._addProgressButton = add.GameObject;
        flow._getSkinButton = get.GameObject;
        flow._skin = skin;
        flow._skinProgressFg = cover;
        flow._progressText = percent;
        flow._levelsLoader = loader;
        noThanks.GameObject.SetActive(false);
        add.GameObject.SetActive(false);
        get.GameObject.SetActive(false);
        // Handlers run in the order they are added: the buttons go off first, so a second tap
        // cannot start another load of the lobby.
        noThanks.OnClick += flow.DisableAllButtons;
        noThanks.OnClick += flow.LoadLobby;
        addButton.OnClick += flow.DisableNoThanksButton;
        // The buttons are disabled before the progress is added. In the other order, any button
        // the progress step shows would be switched off again.
        add.rewardReceivedEvent += flow.DisableAllButtons;
        add.rewardReceivedEvent += flow.AddSkinProgress;
        add.rewardFailedEvent += flow.ShowNoThanksButton;
        getButton.OnClick += flow.DisableNoThanksButton;
        // The order matters: buttons off, then the skin claimed, then the lobby loaded. Loading
        // first could leave the scene before the claim is made.
        get.rewardReceivedEvent += flow.DisableAllButtons;
        get.rewardReceivedEvent += flow.ClaimSkin;
        get.rewardReceivedEvent += flow.LoadLobby;
        get.rewardFailedEvent += flow.ShowNoThanksButton;
        return new SkinParts(go, flow, noThanks, add, get);
    }

    /// <summary>A button that plays a video: the face greys while none is ready.</summary>
    static (RewardedButton, Button, Text) RewardedFace(Transform parent, string name, string label, Vector2 position, Vector2 size, Color face, string placement)
    {
        // Each caller supplies its own placement name and subscribes to the reward events itself;
        // nothing is granted here.
        var button = IconButton(parent, name, label, Sprites.Play, position, size, face);
        var rb = button.GameObject.AddComponent<RewardedButton>();
        rb.button = button;
        rb.buttonImage = button.GetComponent<Image>();
        rb.disableButtonSprite = Sprites.Button;
        rb.enabledButtonSprite = Sprites.Button;
        rb.placement = placement;
        // Relies on IconButton naming its text child "Label". With another name Find would give
        // null and the build would throw, as the "!" just silences the compiler.
        var text = button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        return (rb, button, text);
    }

    /// <summary>
    /// Returns the transform for use as a parent, so positions inside a panel count from the
    /// panel's centre. Taps pass through it to whatever lies behind.
    /// </summary>
    internal static Transform Panel(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var img = UiBuilder.CreateImage(parent, name, position, size, PanelTint, Sprites.Panel);
        img.RaycastTarget = false;
        return img.Transform;
    }

    internal static Text Title(Transform parent, string content, float size, Vector2 position, Color color)
    {
        // The box is a third taller than the letters to leave room for the thick outline: a size
        // of 140 gives a height of 189. The width is fixed, so a long title needs a smaller size.
        var t = UiBuilder.CreateLabel(parent, "Title", content, size, position, new Vector2(1020, size * 1.35f), color);
        t.OutlineColor = Ink;
        t.OutlineWidth = 9;
        t.ShadowColor = new Color(0, 0, 0, 0.45f);
        t.ShadowOffset = new Vector2(0, -10);
        return t;
    }

    static void Star(Transform parent, Vector2 position, float size, float tilt)
    {
        var s = UiBuilder.CreateImage(parent, "Star", position, new Vector2(size, size), Color.White, Sprites.Star);
        s.RaycastTarget = false;
        s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * Mathx.Deg2Rad);
    }

    /// <summary>A button face with an icon on the left of its label.</summary>
    internal static Button FaceButton(Transform parent, string name, string label, Sprite icon, Vector2 position, Vector2 size, Color face) =>
        IconButton(parent, name, label, icon, position, size, face);

    /// <summary>The flat pill of the quieter choice, as every reward screen's no thanks.</summary>
    internal static Button QuietButton(Transform parent, string name, string label, Vector2 position, Vector2 size) =>
        IconButton(parent, name, label, Sprites.Close, position, size, new Color(0.2f, 0.16f, 0.36f, 0.9f), plain: true);

    /// <summary>A button face with an icon on the left of its label. A plain one is a flat pill for the quieter choice.</summary>
    internal static Button IconButton(Transform parent, string name, string label, Sprite icon, Vector2 position, Vector2 size, Color face, bool plain = false)
    {
        // A plain face has no sprite and is rounded by half its height, 65 for a height of 130,
        // which makes the ends full half circles. This image keeps its RaycastTarget setting
        // because it takes the taps for the whole button.
        var img = UiBuilder.CreateImage(parent, name, position, size, face, plain ? null : Sprites.Button, plain ? size.Y * 0.5f : 0);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        float iconSize = size.Y * (plain ? 0.62f : 0.56f);
        // The icon's centre lies 0.55 of the height in from the left edge. On a 720 by 210 button
        // that is -360 + 115.5 = -244.5, with an icon 117.6 wide.
        float iconX = -size.X * 0.5f + size.Y * 0.55f;
        var ic = UiBuilder.CreateImage(img.Transform, "Icon", new Vector2(iconX, plain ? 0 : 6), new Vector2(iconSize, iconSize), Color.White, icon);
        ic.RaycastTarget = false;
        // The label stays centred on the face, clear of the icon on either side.
        float width = size.X - 2 * (size.Y * 0.55f + iconSize * 0.5f + 12);
        // The room taken by the icon and a gap of 12 is removed on both sides, which keeps the
        // label centred. On a 720 by 210 button that leaves 720 - 2 * (115.5 + 58.8 + 12) = 347.4.
        var text = UiBuilder.CreateText(img.Transform, "Label", label, plain ? size.Y * 0.4f : size.Y * 0.38f,
            new Vector2(0, plain ? 0 : 6), new Vector2(width, size.Y * 0.7f), Color.White);
        text.Bold = true;
        // Longer labels shrink to fit that width and do not run over the icon.
        text.AutoShrink = true;
        text.RaycastTarget = false;
        text.OutlineColor = plain ? Color.Clear : Ink.WithAlpha(0.7f);
        text.OutlineWidth = plain ? 0 : 5;
        return button;
    }
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Builds the "Lobby" scene: the save manager, the level cycle, the hero on a rooftop at dusk with its web,
/// the level and coin labels, the tap-to-start prompt, and the load screen with its growing mask.</summary>
public static class LobbyScene
{
    public const string Name = AppInit.LobbyScene;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(scene, runtime));

    /// <summary>The parts of a built lobby, for the scene's own wiring and for tests.</summary>
    public sealed class Parts
    {
        public required SaveManager SaveManager { get; init; }
        public required LevelsLoader LevelsLoader { get; init; }
        public required CharacterLobby Character { get; init; }
        public required WebShooterLobby WebShooter { get; init; }
        public required Text LevelLabel { get; init; }
        public required Text CoinLabel { get; init; }
        public required GameObject TapToStart { get; init; }
        public required GameObject LoadScreen { get; init; }
        public required RectTransform Mask { get; init; }
        public required SkinsCollectionUi.Parts Collection { get; init; }
        /// <summary>Covers the first lobby of a run; the hero stays off until it closes.</summary>
        public StartLoadingScreen? StartScreen { get; init; }
    }

    static readonly Color Ink = new(0.1f, 0.08f, 0.2f);
    static readonly Color Panel = new(0.09f, 0.07f, 0.19f, 0.62f);

    public static Parts Build(Scene scene, Runtime runtime)
    {
        var saveManager = scene.CreateObject("SaveManager").AddComponent<SaveManager>();

        var loaderObj = scene.CreateObject("LevelsLoader");
        var loader = loaderObj.AddComponent<LevelsLoader>();
        loader.levels = LevelList.Of(runtime).Names;
        var rotation = loaderObj.AddComponent<SpiderRotation>();
        rotation._levelsLoader = loader;
        loader.spiderRotation = rotation;

        LobbySet.Build(scene, runtime);

        // The hero stands at the origin, turned a little off the camera.
        var heroObj = scene.CreateObject("Hero");
        heroObj.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(0, 165, 0));
        var hero = Characters.BuildHero(scene, heroObj.Transform, controller: Controllers.Hero(HeroMode.Lobby));
        SpiderSkins.AddTo(hero);
        var shootPoint = scene.CreateObject("ShootPoint");
        shootPoint.Transform.Position = new Vector3(9, 16, -14);

        var ui = Ui(scene, runtime);
        var collection = SkinsCollectionUi.Build(scene, ui.Canvas);
        var character = heroObj.AddComponent<CharacterLobby>();
        // One animator and web shooter per model; the skin switcher picks the pair of the model it shows.
        character._crawlerAnimator = hero.Crawler.Animator;
        character._trotterAnimator = hero.Trotter.Animator;
        character._fuzzleAnimator = hero.Fuzzle.Animator;
        character._crawlerWebShooter = WebShooter(scene, hero.Crawler.WebStart);
        character._trotterWebShooter = WebShooter(scene, hero.Trotter.WebStart);
        character._fuzzleWebShooter = WebShooter(scene, hero.Fuzzle.WebStart);
        character._shootPoint = shootPoint.Transform;
        character._tapToStart = ui.Prompt;
        character._loadScreen = ui.LoadScreen;
        character._mask = ui.Mask;
        character._levelsLoader = loader;
        character.EnableCrawler();
        ui.TapArea._character = character;
        // Created after the hero, so it dresses every rig in the saved look when the scene goes live.
        scene.CreateObject("GlobalConfig").AddComponent<GlobalConfig>();
        // The hero starts the lobby (and the level preload) only once the start loading screen lets it.
        character.Enabled = false;
        var startScreen = StartLoadingScreenView.Build(scene, character);
        scene.CreateObject("InGameAdsTest").AddComponent<InGameAdsTest>();
        AdBillboard(scene);

        if (runtime.Services.Get<GameSettings>()?.Autoplay == true)
            scene.CreateObject("Autoplayer").AddComponent<LobbyAutoplayer>()._character = character;

        return new Parts
        {
            SaveManager = saveManager, LevelsLoader = loader, Character = character, WebShooter = character._crawlerWebShooter,
            LevelLabel = ui.Level, CoinLabel = ui.Coins, TapToStart = ui.Prompt, LoadScreen = ui.LoadScreen, Mask = ui.Mask,
            Collection = collection,
            StartScreen = startScreen,
        };
    }

    /// <summary>A billboard stand on the back of the roof, with the spot where the in-game-ads service puts its poster.</summary>
    static InGameAdSpot AdBillboard(Scene scene)
    {
        var stand = scene.CreateObject("Billboard");
        stand.Transform.Position = new Vector3(1.7f, 0, -7.6f);
        // Turned away a little, so its far end recedes into the picture.
        stand.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(0, 32, 0));
        var steel = new Material("Billboard steel", new Color(0.2f, 0.2f, 0.26f));
        for (int i = -1; i <= 1; i += 2)
        {
            var post = scene.CreateObject("Post", stand.Transform);
            post.Transform.LocalPosition = new Vector3(i * 0.95f, 0.85f, 0);
            post.Transform.LocalScale = new Vector3(0.09f, 1.7f, 0.09f);
            MeshRenderer.Create(post, PrimitiveKind.Cube, steel);
        }
        var spot = scene.CreateObject("Ad spot", stand.Transform);
        spot.Transform.LocalPosition = new Vector3(0, 1.7f + 0.6f, 0.05f);
        var s = spot.AddComponent<InGameAdSpot>();
        s.size = new Vector2(2.4f, 1.2f);
        return s;
    }

    static WebShooterLobby WebShooter(Scene scene, Transform hand)
    {
        var web = new Material("Web", new Color(0.95f, 0.97f, 1f)) { Unlit = true };
        var shooterObj = scene.CreateObject("WebShooter", hand);
        var line = shooterObj.AddComponent<LineRenderer>();
        line.SetWidth(0.035f);
        line.Material = web;
        var end = scene.CreateObject("WebEnd", hand);
        var body = end.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = false;
        var ball = end.AddComponent<SphereCollider>();
        ball.Radius = 0.06f;
        ball.IsTrigger = true;
        var shooter = shooterObj.AddComponent<WebShooterLobby>();
        shooter._startWebPosition = hand;
        shooter._webProjectile = body;
        shooter._lr = line;
        shooter._quality = 40;
        shooter._velocity = 9f;
        shooter._waveCount = 4f;
        shooter._waveHeight = 0.06f;
        shooter._affectCurve = new Curve().Add(0, 0.2f).Add(0.3f, 1f).Add(1, 0f);
        return shooter;
    }

    sealed record UiParts(Text Level, Text Coins, GameObject Prompt, GameObject LoadScreen, RectTransform Mask, TapToStart TapArea, Transform Canvas);

    static UiParts Ui(Scene scene, Runtime runtime)
    {
        var canvasObj = scene.CreateObject("Lobby UI");
        canvasObj.AddComponent<Canvas>();
        var canvas = canvasObj.Transform;

        // First child, so every other widget is hit before it: the whole screen is the start button.
        var tapArea = UiBuilder.CreateImage(canvas, "Tap area", Vector2.Zero, Canvas.ReferenceResolution, Color.Clear);
        tapArea.Rect.StretchToParent();
        var tap = tapArea.GameObject.AddComponent<TapToStart>();

        // Level, top centre.
        var levelPill = UiBuilder.CreateImage(canvas, "Level panel", new Vector2(0, 800), new Vector2(440, 120), Panel, null, 60);
        levelPill.RaycastTarget = false;
        var level = UiBuilder.CreateText(levelPill.Transform, "Level", LevelNumber.Format(1), 64, Vector2.Zero, new Vector2(400, 100), Color.White);
        level.Bold = true;
        level.AutoShrink = true;
        level.RaycastTarget = false;
        level.GameObject.AddComponent<LevelNumber>();

        // Coins, top right.
        var coinPill = UiBuilder.CreateImage(canvas, "Coins panel", new Vector2(375, 800), new Vector2(280, 100), Panel, null, 50);
        coinPill.RaycastTarget = false;
        var coin = UiBuilder.CreateImage(coinPill.Transform, "Coin", new Vector2(-92, 0), new Vector2(82, 82), Color.White, Sprites.Coin);
        coin.RaycastTarget = false;
        var coins = UiBuilder.CreateText(coinPill.Transform, "Count", "0", 56, new Vector2(40, 0), new Vector2(170, 90), Color.White, TextAlign.MiddleLeft);
        coins.Bold = true;
        coins.AutoShrink = true;
        coins.RaycastTarget = false;
        coins.GameObject.AddComponent<MoneyCount>();

        // Title.
        var title = UiBuilder.CreateText(canvas, "Title", "SILKSTRIKE", 150, new Vector2(0, 560), new Vector2(1000, 200), Color.White);
        title.Bold = true;
        title.AutoShrink = true;
        title.OutlineColor = Ink;
        title.OutlineWidth = 8;
        title.ShadowColor = new Color(0.9f, 0.1f, 0.2f, 0.9f);
        title.ShadowOffset = new Vector2(0, -12);
        title.RaycastTarget = false;
        var tagline = UiBuilder.CreateText(canvas, "Tagline", "WEB THEM ALL", 52, new Vector2(0, 430), new Vector2(800, 80), new Color(1f, 0.88f, 0.7f));
        tagline.Bold = true;
        tagline.OutlineColor = Ink;
        tagline.OutlineWidth = 4;
        tagline.RaycastTarget = false;

        // Tap-to-start prompt, lower third, breathing.
        var prompt = UiBuilder.CreateImage(canvas, "Tap to start", new Vector2(0, -690), new Vector2(640, 130), new Color(1f, 1f, 1f, 0.96f), null, 65);
        prompt.RaycastTarget = false;
        var promptText = UiBuilder.CreateText(prompt.Transform, "Label", "TAP TO START", 68, Vector2.Zero, new Vector2(600, 110), Ink);
        promptText.Bold = true;
        promptText.AutoShrink = true;
        promptText.RaycastTarget = false;
        prompt.GameObject.AddComponent<PromptPulse>();

        // Load screen: a circle that grows from the centre until it covers everything.
        var loadObj = scene.CreateObject("Load screen");
        loadObj.AddComponent<Canvas>().SortOrder = 100;
        loadObj.SetActive(false);
        var mask = UiBuilder.CreateImage(loadObj.Transform, "Mask", Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.07f, 0.22f), null, 100_000);
        var loading = UiBuilder.CreateText(loadObj.Transform, "Loading", "LOADING…", 72, Vector2.Zero, new Vector2(700, 120), Color.White);
        loading.Bold = true;

        return new UiParts(level, coins, prompt.GameObject, loadObj, mask.Rect, tap, canvas);
    }
}

/// <summary>A gentle scale pulse for a prompt that asks to be tapped.</summary>
public sealed class PromptPulse : Component
{
    float _t;
    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        float s = 1f + 0.05f * MathF.Sin(_t * 4.2f);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/*
 * Creates the collection's objects in code and wires them to the components that run them. Build
 * makes the screen inactive, fills it, puts the opening button on the lobby canvas and hands the
 * SkinsCollection its holders and templates, so that they are in place when the screen is first
 * switched on. The three templates are recipes run per spawned page, dot and tile; the tile's
 * recipe also binds its buttons to its own component. Child order and sizes matter here, because
 * SkinsCollection and the tiles find some parts by child index and the swiper moves by a page
 * width.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Builds the lobby's skins collection: the button that opens it (with its indicator dot) and the screen of
/// pages of six tiles with page dots, a coin counter and a close button.</summary>
public static class SkinsCollectionUi
{
    public const int SortOrder = 60;
    /// <summary>
    /// Used for the strip, the pages and the swiper's step alike. If they differed, a turned page
    /// would stop off centre or show part of its neighbour.
    /// </summary>
    public const float PageWidth = 1080;
    public static readonly Vector2 TileSize = new(430, 440);

    /// <summary>
    /// Handles to the finished pieces, so a caller can open, close or inspect the screen without
    /// searching for objects by name.
    /// </summary>
    public sealed class Parts
    {
        public required GameObject Screen { get; init; }
        public required SkinsCollection Collection { get; init; }
        public required PageSwiper Swiper { get; init; }
        public required SkinsCollectionButton CollectionButton { get; init; }
        public required Button OpenButton { get; init; }
        public required Button CloseButton { get; init; }
    }

    static readonly Color Ink = new(0.1f, 0.08f, 0.2f);
    static readonly Color Backdrop = new(0.12f, 0.09f, 0.25f, 1f);
    static readonly Color Cell = new(0.24f, 0.19f, 0.44f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Green = new(0.3f, 0.78f, 0.36f);
    static readonly Color Orange = new(1f, 0.58f, 0.16f);
    static readonly Color Pill = new(0.09f, 0.07f, 0.19f, 0.85f);

    /// <summary>The button goes on the lobby's canvas; the screen is a canvas of its own above it.</summary>
    public static Parts Build(Scene scene, Transform lobbyCanvas)
    {
        var go = scene.CreateObject("Skins collection");
        // Switched off before any component is added, so SkinsCollection's OnCreate waits for the
        // first opening and finds its fields already set.
        go.SetActive(false);
        var screenCanvas = go.AddComponent<Canvas>();
        screenCanvas.SortOrder = SortOrder;
        // The pages beside the one shown wait off the canvas; in a window of another shape they stay hidden.
        screenCanvas.ClipToCanvas = true;
        var canvas = go.Transform;
        var dim = UiBuilder.CreateImage(canvas, "Dim", Vector2.Zero, Canvas.ReferenceResolution, Backdrop);
        // Stretching makes the backdrop follow the canvas, whatever shape the window gives it, in
        // place of the reference size passed above.
        dim.Rect.StretchToParent();
        go.AddComponent<HidesWorld>();

        var title = UiBuilder.CreateLabel(canvas, "Title", "SKINS", 110, new Vector2(0, 820), new Vector2(500, 140), Gold);
        title.OutlineColor = Ink;
        title.OutlineWidth = 8;
        title.ShadowColor = new Color(0, 0, 0, 0.45f);
        title.ShadowOffset = new Vector2(0, -8);

        var coinPill = UiBuilder.CreateImage(canvas, "Coins panel", new Vector2(-300, 820), new Vector2(280, 100), Pill, null, 50);
        // Decoration is kept out of pointer hits throughout this class, so it can't take a tap or
        // drag meant for a control.
        coinPill.RaycastTarget = false;
        var coin = UiBuilder.CreateImage(coinPill.Transform, "Coin", new Vector2(-92, 0), new Vector2(82, 82), Color.White, Sprites.Coin);
        coin.RaycastTarget = false;
        var coins = UiBuilder.CreateText(coinPill.Transform, "Count", "0", 56, new Vector2(40, 0), new Vector2(170, 90), Color.White, TextAlign.MiddleLeft);
        coins.Bold = true;
        // Lets a long balance fit the 170-wide box beside the coin.
        coins.AutoShrink = true;
        coins.RaycastTarget = false;
        coins.GameObject.AddComponent<MoneyCount>();

        // Clear of the developer tools' tap areas in the top corners.
        var closeImg = UiBuilder.CreateImage(canvas, "Close", new Vector2(330, 820), new Vector2(110, 110), new Color(0.92f, 0.25f, 0.4f), null, 55);
        var close = closeImg.GameObject.AddComponent<Button>();
        close.TargetGraphic = closeImg;
        var x = UiBuilder.CreateImage(closeImg.Transform, "Icon", Vector2.Zero, new Vector2(64, 64), Color.White, Sprites.Close);
        // The cross lies over the button's face; with hits off, a tap in the middle still lands on
        // the face beneath.
        x.RaycastTarget = false;

        var strip = UiBuilder.CreateRect(canvas, "Pages", new Vector2(0, 60), new Vector2(PageWidth, 1420));
        // Sits on the strip and moves it as a whole, so the pages have to be its direct children;
        // SetPagesPositions lays out those children.
        var swiper = strip.GameObject.AddComponent<PageSwiper>();
        // With the swiper's threshold of 0.2, a drag of 216 units or more turns the page.
        swiper.offset = PageWidth;
        var dots = UiBuilder.CreateRect(canvas, "Page dots", new Vector2(0, -680), new Vector2(600, 60));
        var dotsGrid = dots.GameObject.AddComponent<GridLayout>();
        // Dots stay in one row up to 16 pages, which is 16 * 6 = 96 skins.
        dotsGrid.Columns = 16;
        dotsGrid.Spacing = new Vector2(64, 0);

        // Opening the screen from the lobby.
        var (open, collectionButton) = OpenButtonOn(lobbyCanvas);

        // Added while the object is still inactive; the assignments below must come before
        // anything activates it.
        var collection = go.AddComponent<SkinsCollection>();
        collection._pageSwiper = swiper;
        // Pages are spawned under the same object that carries the swiper.
        collection._skinsPagesHolder = strip.Transform;
        collection._skinsPagesTogglesHolder = dots.Transform;
        collection._skinsPagePrefab = PageTemplate;
        collection._skinPrefab = TileTemplate;
        collection._skinsPagesTogglePrefab = DotTemplate;
        collection._skinsCollectionButton = collectionButton;

        // The first opening builds the tiles; later ones show the same objects again.
        open.OnClick += () => go.SetActive(true);
        // Hides the screen without destroying it, so the tiles and the page last shown are kept.
        close.OnClick += () => go.SetActive(false);
        return new Parts { Screen = go, Collection = collection, Swiper = swiper, CollectionButton = collectionButton, OpenButton = open, CloseButton = close };
    }

    /// <summary>
    /// Returns the clickable Button, for the caller to bind, and the component that controls the
    /// button's visibility and its dot.
    /// </summary>
    static (Button, SkinsCollectionButton) OpenButtonOn(Transform lobbyCanvas)
    {
        // On the left under the title, clear of the developer tools' corners.
        var face = UiBuilder.CreateImage(lobbyCanvas, "Skins button", new Vector2(-420, 330), new Vector2(164, 164), new Color(0.98f, 0.76f, 0.3f), Sprites.Panel);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var inner = UiBuilder.CreateImage(face.Transform, "Inner", new Vector2(0, 10), new Vector2(138, 120), new Color(0.3f, 0.2f, 0.5f), Sprites.Panel);
        inner.RaycastTarget = false;
        var portrait = UiBuilder.CreateImage(face.Transform, "Portrait", new Vector2(0, 12), new Vector2(120, 120), Color.White, Portraits.Get(SpiderSkinType.Scarlet));
        portrait.RaycastTarget = false;
        portrait.PreserveAspect = true;
        var label = UiBuilder.CreateLabel(face.Transform, "Label", "SKINS", 38, new Vector2(0, -62), new Vector2(156, 48), Color.White);
        label.OutlineColor = Ink;
        label.OutlineWidth = 5;
        // Without a sprite, a corner radius of half the size draws a circle: 24 for this 48
        // square, as 55 does for the close button's 110.
        var dot = UiBuilder.CreateImage(face.Transform, "Indicator", new Vector2(68, 68), new Vector2(48, 48), new Color(1f, 0.2f, 0.3f), null, 24);
        dot.RaycastTarget = false;
        var shine = UiBuilder.CreateImage(dot.Transform, "Shine", new Vector2(-7, 7), new Vector2(16, 16), new Color(1, 1, 1, 0.7f), null, 8);
        shine.RaycastTarget = false;
        // Starts hidden because InitIndicator can show the dot but doesn't hide it.
        dot.GameObject.SetActive(false);
        var c = face.GameObject.AddComponent<SkinsCollectionButton>();
        // The dot's whole object is handed over, so its shine goes on and off with it.
        c._indicator = dot.GameObject;
        return (button, c);
    }

    /// <summary>A page: a see-through backing that takes drags anywhere on it, then the tiles' parent (its second child).</summary>
    public static readonly Template PageTemplate = new("Skins page", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(PageWidth, 1420));
        var back = UiBuilder.CreateImage(root.Transform, "Backing", Vector2.Zero, new Vector2(PageWidth, 1420), Color.Clear);
        // Fully transparent yet still hit by the pointer, which lets a drag start in the gaps
        // between tiles.
        back.RaycastTarget = true;
        // Must stay the second child, after the backing: InitSkins puts the tiles under child
        // index 1.
        var tiles = UiBuilder.CreateRect(root.Transform, "Tiles", Vector2.Zero, new Vector2(PageWidth, 1420));
        var grid = tiles.GameObject.AddComponent<GridLayout>();
        // Two columns by three rows make the six of SkinsPerPage; change them together.
        grid.Columns = 2;
        grid.Rows = 3;
        // Keeps a lone tile in the last row in the left column, so a page of five still reads as a
        // grid.
        grid.CentrePartialRow = false;
        // Measured from tile to tile, not as a gap: less the tile size of 430 by 440, it leaves 40
        // between columns and 25 between rows.
        grid.Spacing = new Vector2(470, 465);
    });

    public static readonly Template DotTemplate = new("Page dot", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(36, 36));
        var img = root.AddComponent<Image>();
        img.CornerRadius = 18;
        // Starts as an unlit dot; the swiper's ColourDots turns the current page's dot white.
        img.Color = PageSwiper.DotColor;
        img.RaycastTarget = false;
    });

    /// <summary>A skin's tile; its skin is given by the screen that spawns it.</summary>
    public static readonly Template TileTemplate = new("Skin tile", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, TileSize);
        var hit = root.AddComponent<Image>();
        // Invisible, but it is the tile's hit area: the background and picture above it ignore the
        // pointer, so taps on them reach the root's select button.
        hit.Color = Color.Clear;
        var t = root.Transform;
        var bg = UiBuilder.CreateImage(t, "Background", Vector2.Zero, TileSize, Cell, Sprites.Panel);
        bg.RaycastTarget = false;
        var glow = UiBuilder.CreateImage(t, "Glow", new Vector2(0, 20), new Vector2(360, 360), new Color(0.55f, 0.45f, 1f, 0.25f), Sprites.Glow);
        glow.RaycastTarget = false;
        // The star is a filler until UpdateView sets the skin's own picture, and moves it up if
        // the skin is locked.
        var picture = UiBuilder.CreateImage(t, "Picture", Vector2.Zero, new Vector2(270, 270), Color.White, Sprites.Star);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;

        // The cover over a locked skin: the picture darkened, with a lock.
        var cover = UiBuilder.CreateRect(t, "Closed", SkinInSkinsCollection.LockedPicture.AsVector2(), new Vector2(270, 270));
        // Ten units wider than the picture on all sides, so no bright edge shows around a locked
        // skin.
        var shade = UiBuilder.CreateImage(cover.Transform, "Shade", Vector2.Zero, new Vector2(290, 290), new Color(0.08f, 0.05f, 0.18f, 0.55f), null, 40);
        shade.RaycastTarget = false;
        var lockImg = UiBuilder.CreateImage(cover.Transform, "Lock", new Vector2(100, 100), new Vector2(92, 92), Color.White, Sprites.Lock);
        lockImg.RaycastTarget = false;

        // Caption, price and video button share this spot under the picture; Show turns on at most
        // one of them at a time.
        var captionImg = UiBuilder.CreateImage(t, "Play to unlock", new Vector2(0, -128), new Vector2(390, 92), Pill, null, 46);
        captionImg.RaycastTarget = false;
        // Has to be the caption's first child, where CaptionLabel looks, and carries the same
        // words as the tile's PlayToUnlock, which is written back after other text.
        var caption = UiBuilder.CreateLabel(captionImg.Transform, "Label", "PLAY TO UNLOCK", 40, Vector2.Zero, new Vector2(360, 72), Color.White);
        caption.OutlineWidth = 0;

        // The coin price.
        var buyImg = UiBuilder.CreateImage(t, "Buy", new Vector2(0, -128), new Vector2(390, 100), Green, Sprites.Button);
        var buyButton = buyImg.GameObject.AddComponent<Button>();
        buyButton.TargetGraphic = buyImg;
        var cost = UiBuilder.CreateLabel(buyImg.Transform, "Label", "0", 50, new Vector2(0, 4), new Vector2(330, 76), Color.White);
        // Must be the first sprite in the list, as the price text refers to it by index 0.
        cost.Sprites.Add(Sprites.Small(IconKind.Coin));
        cost.OutlineColor = Ink.WithAlpha(0.7f);
        cost.OutlineWidth = 4;
        var buy = buyImg.GameObject.AddComponent<BuySkinButton>();
        buy._image = buyImg;
        buy._button = buyButton;
        buy._enabledSprite = Sprites.Button;
        // The same picture for both faces, so a price out of reach shows by the component's
        // greyish disabled colour instead.
        buy._disabledSprite = Sprites.Button;
        // Replaces the default white, which would wash out the green once SetEnabled applies its
        // colour.
        buy._enabledColor = Green;

        // The video, with its counter.
        var videoImg = UiBuilder.CreateImage(t, "Video", new Vector2(0, -128), new Vector2(390, 100), Orange, Sprites.Button);
        var videoButton = videoImg.GameObject.AddComponent<Button>();
        videoButton.TargetGraphic = videoImg;
        var play = UiBuilder.CreateImage(videoImg.Transform, "Icon", new Vector2(-120, 4), new Vector2(64, 64), Color.White, Sprites.Play);
        play.RaycastTarget = false;
        // Filler text; SetOpenForRv writes the real count before the button is shown.
        var progress = UiBuilder.CreateLabel(videoImg.Transform, "Label", "0/0", 50, new Vector2(36, 4), new Vector2(220, 76), Color.White);
        progress.OutlineColor = Ink.WithAlpha(0.7f);
        progress.OutlineWidth = 4;
        var video = videoImg.GameObject.AddComponent<RewardedButton>();
        video.button = videoButton;
        video.buttonImage = videoImg;
        video.enabledButtonSprite = Sprites.Button;
        video.disableButtonSprite = Sprites.Button;
        video.placement = "collection_skin";

        var name = UiBuilder.CreateLabel(t, "Name", "", 36, new Vector2(0, -196), new Vector2(400, 46), new Color(0.9f, 0.88f, 1f));
        name.OutlineWidth = 0;

        // The selected skin's frame and tick, on top of everything.
        var frame = UiBuilder.CreateRect(t, "Selected", Vector2.Zero, TileSize);
        // Twenty-four more than the tile, so the frame stands out by 12 on each side. Two framed
        // neighbours would still clear each other across the 25 between rows.
        float w = TileSize.X + 24, h = TileSize.Y + 24;
        var outline = UiBuilder.CreateImage(frame.Transform, "Frame", Vector2.Zero, new Vector2(w, h), Gold, Sprites.Frame);
        outline.RaycastTarget = false;
        // The centre lands at (183, 188) on the 454 by 464 frame; with a radius of 42, the disc
        // stops 2 short of the frame's top and right edges.
        var tickBg = UiBuilder.CreateImage(frame.Transform, "Tick", new Vector2(w * 0.5f - 44, h * 0.5f - 44), new Vector2(84, 84), Gold, null, 42);
        tickBg.RaycastTarget = false;
        var tick = UiBuilder.CreateImage(tickBg.Transform, "Icon", Vector2.Zero, new Vector2(60, 60), Color.White, Sprites.Check);
        tick.RaycastTarget = false;

        var select = root.AddComponent<Button>();
        // The button reacts on the visible background, as the image on its own object is
        // transparent.
        select.TargetGraphic = bg;
        var tile = root.AddComponent<SkinInSkinsCollection>();
        // These links are all the tile has to go by; its methods skip most parts left null, so a
        // forgotten link shows up as a missing picture or button rather than an error.
        tile._skinImage = picture;
        tile._skinSelectButton = select;
        tile._fgClosed = cover.GameObject;
        tile._borderSelected = frame.GameObject;
        tile._playToUnlock = captionImg.GameObject;
        tile._buttonCoins = buy;
        tile._costText = cost;
        tile._buttonRewarded = video;
        tile._rvProgress = progress;
        tile._nameText = name;
        // The recipe runs per spawn, so these handlers belong to this one tile and act on its
        // skin.
        select.OnClick += tile.SelectSkin;
        buyButton.OnClick += tile.OpenForMoney;
        video.rewardReceivedEvent += tile.OpenForRv;
        // Everything that depends on state starts hidden, so a tile whose skin number is not in
        // the list shows no lock, price or frame.
        frame.GameObject.SetActive(false);
        buyImg.GameObject.SetActive(false);
        videoImg.GameObject.SetActive(false);
        captionImg.GameObject.SetActive(false);
        cover.GameObject.SetActive(false);
    });

    /// <summary>
    /// Drops z, so the picture position kept as a Vector3 can also place the cover in canvas
    /// coordinates.
    /// </summary>
    static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}

/*
 * Assembles, in code, the interface for opening chests after a level and the small key counter
 * shown during one, then hands the finished objects to the components that run them. Build lays
 * out the pictures and buttons under an existing canvas, creates the ChestsScreen component, has a
 * helper make the chests, and at the end fills the component's fields and connects the button
 * events. Those fields must be set before the component's first frame, when it chooses the chest
 * skin and shows or hides the preview. KeysPanel stands apart from this: it makes its own canvas,
 * and its KeysCountPanel reads its resting place from where the pill is put.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Builds the chests screen (nine chests, the best reward's preview, the keys, the get-three-keys video and
/// no thanks) and the level's sliding key panel.</summary>
public static class ChestsScreenUi
{
    /// <summary>
    /// Handles to what Build made, for callers that need to reach the pieces without searching the
    /// scene. They are the same objects the ChestsScreen component holds, not copies.
    /// </summary>
    public sealed class Parts
    {
        public required GameObject Screen { get; init; }
        public required ChestsScreen Chests { get; init; }
        /// <summary>
        /// Runs parallel to ChestButtons: the button at an index sits on the same object as the
        /// chest at that index.
        /// </summary>
        public required RewardedChest[] ChestList { get; init; }
        public required Button[] ChestButtons { get; init; }
        public required RewardedButton Get3 { get; init; }
        public required Button Get3Button { get; init; }
        public required Button NoThanks { get; init; }
        public required CoinsMover Mover { get; init; }
    }

    /// <summary>Delay the no-thanks button gives before the win screen.</summary>
    public const float NoThanksWinDelay = 0.3f;

    static readonly Color Ink = new(0.1f, 0.08f, 0.2f);
    static readonly Color PanelTint = new(0.16f, 0.12f, 0.32f, 0.94f);
    static readonly Color CellTint = new(0.26f, 0.2f, 0.46f, 0.9f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Green = new(0.3f, 0.82f, 0.36f);

    /// <summary>The screen goes inside the given screen object (already with its canvas and dim); the win screen is
    /// what follows it.</summary>
    public static Parts Build(GameObject screen, GameObject winScreen)
    {
        var canvas = screen.Transform;
        var burst = UiBuilder.CreateImage(canvas, "Sunshines", new Vector2(0, 470), new Vector2(760, 760), Gold.WithAlpha(0.4f), Sprites.Sunburst);
        // Decoration is taken out of raycasts throughout, so that a tap lands on a button and not
        // on a picture lying over it.
        burst.RaycastTarget = false;
        burst.GameObject.AddComponent<ScreenSpin>().degreesPerSecond = 14;

        var counter = Panel(canvas, "Counter", new Vector2(300, 860), new Vector2(360, 120), PanelTint);
        // A child of the canvas, not of the counter panel, so its position is in canvas units. The
        // panel is centred at x 300 and 360 wide, so it starts at 120; the coin, 100 wide around
        // 170, covers 120 to 220 and fills its left end. Flying coins head for this object.
        var target = UiBuilder.CreateImage(canvas, "Counter coin", new Vector2(170, 860), new Vector2(100, 100), Color.White, Sprites.Coin);
        target.RaycastTarget = false;
        var money = UiBuilder.CreateLabel(counter, "Money", "0", 64, new Vector2(40, 0), new Vector2(220, 100), Color.White);
        money.GameObject.AddComponent<MoneyCount>();

        var title = UiBuilder.CreateLabel(canvas, "Title", "OPEN CHESTS", 104, new Vector2(0, 730), new Vector2(1000, 140), Gold);
        title.OutlineColor = Ink;
        title.OutlineWidth = 8;
        title.ShadowColor = new Color(0, 0, 0, 0.45f);
        title.ShadowOffset = new Vector2(0, -8);

        // The best reward: the chest skin in play.
        var skinBg = UiBuilder.CreateImage(canvas, "Skin bg", new Vector2(0, 475), new Vector2(300, 300), new Color(0.98f, 0.76f, 0.3f), Sprites.Panel);
        skinBg.RaycastTarget = false;
        // Parented to the background so that it disappears with it when ChestsScreen finds no
        // chest skin to offer. The skin picture below is a sibling instead, and is switched off
        // through its own field.
        var skinBgInner = UiBuilder.CreateImage(skinBg.Transform, "Inner", Vector2.Zero, new Vector2(264, 264), new Color(0.3f, 0.2f, 0.5f), Sprites.Panel);
        skinBgInner.RaycastTarget = false;
        // The star shows only until ChestsScreen's first frame, which puts in the sprite of the
        // skin on offer or hides the image.
        var skinImage = UiBuilder.CreateImage(canvas, "Skin", new Vector2(0, 475), new Vector2(250, 250), Color.White, Sprites.Star);
        skinImage.RaycastTarget = false;
        skinImage.PreserveAspect = true;
        var bestPill = UiBuilder.CreateImage(canvas, "Best reward", new Vector2(0, 330), new Vector2(420, 76), new Color(0.92f, 0.25f, 0.45f), null, 38);
        bestPill.RaycastTarget = false;
        var best = UiBuilder.CreateLabel(bestPill.Transform, "Label", "BEST REWARD", 50, Vector2.Zero, new Vector2(380, 66), Color.White);
        best.OutlineColor = Ink;
        best.OutlineWidth = 5;

        // Added before the chests because each chest is given a reference to it, and filled in
        // further down once the remaining objects exist.
        var flow = screen.AddComponent<ChestsScreen>();

        // Nine chests, three by three.
        var grid = UiBuilder.CreateRect(canvas, "Chests", new Vector2(0, -70), new Vector2(960, 700));
        // Nine matches the keys a player can get: 3 at the start plus 3 for each of 2 videos.
        // ChestsScreen.SetupChest also hands out coins for nine chests only, so these numbers have
        // to change together.
        var chests = new RewardedChest[9];
        var buttons = new Button[9];
        for (int i = 0; i < 9; i++)
        {
            int row = i / 3, col = i % 3;
            // Centres the grid on its parent: index 5 is row 1, column 2, which gives (310, 0),
            // and index 0 gives (-310, 235). With cells of 280 by 220, this leaves gaps of 30
            // across and 15 down. The index decides only place and name; content follows the order
            // in which chests are tapped.
            var at = new Vector2((col - 1) * 310, (1 - row) * 235);
            (chests[i], buttons[i]) = Chest(grid.Transform, i, at, flow);
        }

        // Keys left, and in their place, once spent, the offer of three more.
        var keysRow = Panel(canvas, "Keys", new Vector2(0, -530), new Vector2(520, 170), PanelTint);
        var keys = new Image[ChestsScreen.KeysPerSet];
        for (int i = 0; i < keys.Length; i++)
        {
            // Order matters: ChestsScreen greys the slot whose index equals the keys left after
            // spending one, so the first key spent greys index 2, at x 150, and the last greys
            // index 0, at x -150.
            keys[i] = UiBuilder.CreateImage(keysRow, "Key " + (i + 1), new Vector2((i - 1) * 150, 0), new Vector2(130, 130), Color.White, Sprites.Key);
            keys[i].RaycastTarget = false;
        }
        // Shares the key row's position, since only one of the two is shown at a time: spending
        // the last key hides the row and shows this offer, and the video's reward swaps them back.
        var (get3, get3Button) = RewardedFace(canvas, "Get 3 keys", "GET 3 KEYS", new Vector2(0, -530), new Vector2(760, 180), Green, "chest_keys");
        // "Get 3" and a key.
        var get3Label = get3Button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        get3Label.Sprites.Add(Sprites.Small(IconKind.Key));
        get3Label.Content = "GET 3 <sprite=0>";
        get3.GameObject.SetActive(false);
        var noThanks = OutcomeScreens.QuietButton(canvas, "No thanks", "NO, THANKS", new Vector2(0, -715), new Vector2(560, 130));
        noThanks.GameObject.SetActive(false);

        // Coins fly from the chest opened to the counter.
        var coinTemplate = UiBuilder.CreateImage(canvas, "Flying coin", Vector2.Zero, new Vector2(80, 80), Color.White, Sprites.Coin);
        coinTemplate.RaycastTarget = false;
        coinTemplate.GameObject.SetActive(false);
        var mover = screen.AddComponent<CoinsMover>();
        // The single template is the only coin given to the mover, and it starts inactive so that
        // it isn't seen lying in the middle of the screen.
        mover.coins = new[] { coinTemplate.Transform };
        mover.coinsMovementPos = target.Transform;

        flow._sunshines = burst.GameObject;
        flow._bestRewardText = bestPill.GameObject;
        flow._skinBg = skinBg.GameObject;
        flow._skinImage = skinImage;
        flow._chests = chests;
        flow._keysContainer = keysRow.GameObject;
        flow._keys = keys;
        flow._keySprite = Sprites.Key;
        flow._usedKeySprite = Sprites.KeyGrey;
        flow._coinsMover = mover;
        flow._get3Button = get3.GameObject;
        flow._noThanksButton = noThanks.GameObject;
        flow._winScreen = winScreen;

        // Stops the two-second wait that would otherwise bring up no thanks while the video is
        // being dealt with, and hides the button if it is already there.
        get3Button.OnClick += flow.DisableNoThanksButton;
        // Handlers run in the order they are added: the offer goes, no thanks goes, then ResetKeys
        // shows the key row with three fresh keys and counts one of the two resets.
        get3.rewardReceivedEvent += () => get3.GameObject.SetActive(false);
        get3.rewardReceivedEvent += flow.DisableNoThanksButton;
        get3.rewardReceivedEvent += flow.ResetKeys;
        // The tap on the offer cancelled the delayed appearance of no thanks, so a failed video
        // has to bring it back or the player would have no way to decline.
        get3.rewardFailedEvent += () => noThanks.GameObject.SetActive(true);
        noThanks.OnClick += () =>
        {
            // Both buttons go before the 0.3 second wait starts, so neither can be tapped while
            // the win screen is on its way.
            noThanks.GameObject.SetActive(false);
            get3.GameObject.SetActive(false);
            flow.ShowWinScreen(NoThanksWinDelay);
        };

        return new Parts
        {
            Screen = screen, Chests = flow, ChestList = chests, ChestButtons = buttons, Get3 = get3, Get3Button = get3Button,
            NoThanks = noThanks, Mover = mover,
        };
    }

    /// <summary>
    /// Builds one closed chest with its opened look hidden beneath the same cell. A tap runs
    /// GetReward, which fills in the coins or the skin while the reward is still inactive; 0.2
    /// seconds later ClaimReward hides the closed picture and shows the reward.
    /// </summary>
    static (RewardedChest, Button) Chest(Transform grid, int index, Vector2 at, ChestsScreen screen)
    {
        var cell = UiBuilder.CreateImage(grid, "Chest " + (index + 1), at, new Vector2(280, 220), CellTint, Sprites.Panel);
        var button = cell.GameObject.AddComponent<Button>();
        button.TargetGraphic = cell;
        var closed = UiBuilder.CreateImage(cell.Transform, "Closed", new Vector2(0, -4), new Vector2(196, 196), Color.White, Sprites.Chest);
        closed.RaycastTarget = false;
        closed.PreserveAspect = true;

        // One parent for everything seen after opening, so that a single SetActive reveals it all.
        var reward = UiBuilder.CreateRect(cell.Transform, "Reward", Vector2.Zero, new Vector2(280, 220));
        var glow = UiBuilder.CreateImage(reward.Transform, "Glow", new Vector2(0, 10), new Vector2(280, 280), Gold.WithAlpha(0.55f), Sprites.Glow);
        glow.RaycastTarget = false;
        var open = UiBuilder.CreateImage(reward.Transform, "Open chest", new Vector2(0, -40), new Vector2(160, 160), Color.White, Sprites.ChestOpen);
        open.RaycastTarget = false;
        open.PreserveAspect = true;
        var coin = UiBuilder.CreateImage(reward.Transform, "Coin", new Vector2(-50, 62), new Vector2(86, 86), Color.White, Sprites.Coin);
        coin.RaycastTarget = false;
        var text = UiBuilder.CreateText(reward.Transform, "Amount", "0", 62, new Vector2(40, 62), new Vector2(120, 80), Color.White, TextAlign.MiddleLeft);
        text.Bold = true;
        text.AutoShrink = true;
        text.RaycastTarget = false;
        text.OutlineColor = Ink;
        text.OutlineWidth = 5;
        var skin = UiBuilder.CreateImage(reward.Transform, "Skin", new Vector2(0, 26), new Vector2(180, 180), Color.White, Sprites.Star);
        skin.RaycastTarget = false;
        skin.PreserveAspect = true;
        // Coin and amount start on and the skin off, the arrangement for coins; SetupSkin reverses
        // it for the chest that holds the skin.
        skin.GameObject.SetActive(false);
        reward.GameObject.SetActive(false);

        var chest = cell.GameObject.AddComponent<RewardedChest>();
        chest._chestsScreen = screen;
        chest._chestImage = closed.GameObject;
        chest._coinImage = coin.GameObject;
        chest._skinImage = skin;
        chest._rewardText = text;
        // Needed by more than the tap: ClaimReward disables it once the chest is open, and the
        // autoplayer passes over a chest without one.
        chest._button = button;
        chest._reward = reward.GameObject;
        button.OnClick += chest.GetReward;
        return (chest, button);
    }

    /// <summary>The level's key counter: three slots on a pill at the left edge, parked off screen until a key comes.</summary>
    public static KeysCountPanel KeysPanel(Scene scene, Transform parent)
    {
        var go = scene.CreateObject("Keys panel", parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = OutcomeScreens.SortOrder - 10;
        // Parked beyond the canvas's edge, which a window wider than the canvas would show.
        canvas.ClipToCanvas = true;
        const float width = 420, height = 140;
        float shown = -Canvas.ReferenceResolution.X * 0.5f + width * 0.5f - 30;
        // Both places are measured from the canvas's left edge. On a canvas 1000 wide, shown is
        // -500 + 210 - 30 = -320, leaving the pill's first 30 units past the edge, and hidden is
        // -500 - 210 - 20 = -730, with its right end 20 units outside.
        float hidden = -Canvas.ReferenceResolution.X * 0.5f - width * 0.5f - 20;
        var pill = UiBuilder.CreateImage(go.Transform, "Panel", new Vector2(hidden, 560), new Vector2(width, height), new Color(0.09f, 0.07f, 0.19f, 0.8f), null, height * 0.5f);
        pill.RaycastTarget = false;
        var slots = new Image[ChestsScreenReferences.KeysForChests];
        for (int i = 0; i < slots.Length; i++)
        {
            // The slots sit at x -55, 50 and 155, shifted right of the pill's centre, away from
            // the end that stays off screen. All start grey; the panel colours those for saved
            // keys on its first frame.
            slots[i] = UiBuilder.CreateImage(pill.Transform, "Slot " + (i + 1), new Vector2(50 + (i - 1) * 105, 0), new Vector2(100, 100), Color.White, Sprites.KeyGrey);
            slots[i].RaycastTarget = false;
        }
        // Goes on the pill, not on the canvas object, because the panel slides its own transform.
        // It records the pill's position on its first frame as the place to slide back to, so the
        // pill must be created at the hidden position.
        var panel = pill.GameObject.AddComponent<KeysCountPanel>();
        panel._keys = slots;
        panel._enabledKeyImage = Sprites.Key;
        panel._showPositionX = shown;
        return panel;
    }

    /// <summary>
    /// Returns the transform, so that callers can parent content to the backing directly.
    /// </summary>
    static Transform Panel(Transform parent, string name, Vector2 position, Vector2 size, Color tint)
    {
        var img = UiBuilder.CreateImage(parent, name, position, size, tint, Sprites.Panel);
        img.RaycastTarget = false;
        return img.Transform;
    }

    static (RewardedButton, Button) RewardedFace(Transform parent, string name, string label, Vector2 position, Vector2 size, Color face, string placement)
    {
        var button = OutcomeScreens.FaceButton(parent, name, label, Sprites.Play, position, size, face);
        var rb = button.GameObject.AddComponent<RewardedButton>();
        rb.button = button;
        rb.buttonImage = button.GetComponent<Image>();
        // Both states get the same sprite, so switching between them does not change the button's
        // picture.
        rb.disableButtonSprite = Sprites.Button;
        rb.enabledButtonSprite = Sprites.Button;
        rb.placement = placement;
        return (rb, button);
    }
}

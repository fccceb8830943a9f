using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Builds the play screen's parts beyond the basics: the hints and their manager, the boss bar and task panel,
/// the elemental web row and its tutorial. Positions are in canvas units (1080 × 1920, centre origin).</summary>
public static class WebFightHud
{
    static readonly Color Ink = new(0.1f, 0.09f, 0.18f, 1f);
    static readonly Color Gold = Color.Hex(0xFFE14D);
    static readonly Color BossRed = Color.Hex(0xFF3B4E);

    public sealed class Tips
    {
        public EnemiesTipsManager Manager = null!;
        public TipEnemy Pointer = null!;
        public TipTie Tie = null!;
        public GameObject BossTip = null!, BossTask = null!, UseObjects = null!;
        public TipBoss TipBoss = null!;
    }

    /// <summary>The hints of a level. The swing and dodge hints come from the basic play screen; this adds the enemy
    /// pointer, the boss hint (with its "throw things" line) and the boss task panel, all hidden until their time.</summary>
    public static Tips BuildTips(Scene scene, WebFightKit.LevelUi ui)
    {
        var t = new Tips();
        var play = ui.PlayScreen.Transform;
        var manager = scene.CreateObject("EnemiesTipsManager").AddComponent<EnemiesTipsManager>();
        manager._tipfly = ui.FlyTip;
        manager.tipEvade = ui.EvadeTip;

        // The enemy pointer: a hand pressing on the first enemy, with a word under it.
        var pointerRect = UiBuilder.CreateRect(play, "TipEnemy", Vector2.Zero, new Vector2(10, 10));
        var hand = UiBuilder.CreateImage(pointerRect.Transform, "Hand", new Vector2(40, -80), new Vector2(150, 150), Color.White, Sprites.Hand);
        hand.RaycastTarget = false;
        hand.GameObject.AddComponent<TipPulse>();
        var word = Caption(pointerRect.Transform, "Label", "TAP!", 54, new Vector2(40, -190), new Vector2(260, 70));
        hand.GameObject.SetActive(false);
        word.GameObject.SetActive(false);
        t.Pointer = pointerRect.GameObject.AddComponent<TipEnemy>();

        // The tie lesson's second step: a hand on the spot for the other end, and what to do there.
        var tieRect = UiBuilder.CreateRect(play, "TipTie", Vector2.Zero, new Vector2(10, 10));
        var tieHand = UiBuilder.CreateImage(tieRect.Transform, "Hand", new Vector2(40, -80), new Vector2(150, 150), Color.White, Sprites.Hand);
        tieHand.RaycastTarget = false;
        tieHand.GameObject.AddComponent<TipPulse>();
        var tieCaption = WebFightKit.Tip(play, "TieTip", TipTie.WallCaption, 900);
        t.Tie = tieRect.GameObject.AddComponent<TipTie>();
        t.Tie._hand = tieHand.GameObject;
        t.Tie._caption = tieCaption;
        t.Tie._captionText = tieCaption.GetComponentInChildren<Text>(true);

        // The boss task panel, under the progress bar.
        var task = UiBuilder.CreateImage(play, "BossTask", new Vector2(0, 560), new Vector2(840, 150), Ink.WithAlpha(0.88f), null, 40);
        task.RaycastTarget = false;
        var skull = UiBuilder.CreateImage(task.Transform, "Badge", new Vector2(-340, 0), new Vector2(110, 110), BossRed, Sprites.Star);
        skull.RaycastTarget = false;
        Caption(task.Transform, "Title", "BOSS FIGHT!", 58, new Vector2(60, 30), new Vector2(620, 70)).Color = BossRed;
        Caption(task.Transform, "Task", "Tap the boss to throw web balls", 38, new Vector2(60, -32), new Vector2(640, 54)).Color = Color.White;
        task.GameObject.SetActive(false);
        t.BossTask = task.GameObject;

        // The boss hint: a hand gliding between the nearest crate and the boss, and the line it goes with.
        var bossTipRect = UiBuilder.CreateRect(play, "TipBoss", Vector2.Zero, new Vector2(10, 10));
        var bossHand = UiBuilder.CreateImage(bossTipRect.Transform, "Hand", new Vector2(40, -80), new Vector2(150, 150), Color.White, Sprites.Hand);
        bossHand.RaycastTarget = false;
        bossHand.GameObject.AddComponent<TipPulse>();
        var use = UiBuilder.CreateImage(play, "UseObjectsTip", new Vector2(0, 420), new Vector2(780, 110), Ink.WithAlpha(0.9f), null, 55);
        use.RaycastTarget = false;
        Caption(use.Transform, "Label", "THROW CRATES AT THE BOSS!", 48, Vector2.Zero, new Vector2(740, 100)).Color = Gold;
        use.GameObject.SetActive(false);
        t.UseObjects = use.GameObject;
        t.TipBoss = bossTipRect.GameObject.AddComponent<TipBoss>();
        t.TipBoss._useObjectsTip = use.GameObject;
        bossTipRect.GameObject.SetActive(false);
        t.BossTip = bossTipRect.GameObject;

        manager._tipBoss = t.BossTip;
        manager._bossTask = t.BossTask;
        t.Manager = manager;
        return t;
    }

    /// <summary>The boss's bar across the top: a dark case, the white layer that lags and the red layer in front.</summary>
    public static void BossBar(WebFightKit.LevelUi ui, BossWebFighting boss)
    {
        var play = ui.PlayScreen.Transform;
        var bar = UiBuilder.CreateImage(play, "BossHp", new Vector2(0, 710), new Vector2(900, 120), Ink.WithAlpha(0.92f), null, 60);
        bar.RaycastTarget = false;
        var badge = UiBuilder.CreateImage(bar.Transform, "Badge", new Vector2(-380, 0), new Vector2(120, 120), BossRed, Sprites.Disc);
        badge.RaycastTarget = false;
        var label = Caption(badge.Transform, "Label", "BOSS", 36, Vector2.Zero, new Vector2(110, 60));
        label.Color = Color.White;
        var white = UiBuilder.CreateSlider(bar.Transform, "White", new Vector2(60, 0), new Vector2(720, 64), Color.Hex(0x2A2440), Color.White, 6);
        Quiet(white);
        var red = UiBuilder.CreateSlider(bar.Transform, "Red", new Vector2(60, 0), new Vector2(720, 64), Color.Clear, BossRed, 6);
        Quiet(red);
        var hp = boss.GetComponent<BossHpWebFighting>() ?? boss.GameObject.AddComponent<BossHpWebFighting>();
        hp._bossWebFighting = boss;
        hp._hpCanvas = bar.GameObject;
        hp._sliderRed = red;
        hp._sliderWhite = white;
        boss._bossHp = hp;
        bar.GameObject.SetActive(false);
    }

    static void Quiet(Slider s)
    {
        s.Interactable = false;
        var img = s.GetComponent<Image>();
        if (img != null) img.RaycastTarget = false;
    }

    /// <summary>The row of web tiles along the bottom, clear of the banner strip, with its two arrows; hidden before the
    /// webs open.</summary>
    public static ElementalWebList BuildSelector(Scene scene, WebFightKit.LevelUi ui)
    {
        var play = ui.PlayScreen.Transform;
        var rowRoot = UiBuilder.CreateRect(play, "ElementalWebList", new Vector2(0, -640), new Vector2(1080, 260));
        var list = rowRoot.GameObject.AddComponent<ElementalWebList>();
        var elements = UiBuilder.CreateRect(rowRoot.Transform, "Elements", Vector2.Zero, new Vector2(10, 10));
        list._elements = elements.Transform;
        var tiles = new ElementalWebElement[Icons.WebKindCount];
        for (int i = 0; i < tiles.Length; i++)
            tiles[i] = Tile(elements.Transform, list, (WebElementType)i, new Vector2(-390 + i * list._moveOffset, 0));
        list.elementalWebElements = tiles;
        list._leftArrow = Arrow(rowRoot.Transform, "Left", Sprites.ArrowLeft, -505, list.MoveLeft);
        list._rightArrow = Arrow(rowRoot.Transform, "Right", Sprites.ArrowRight, 505, list.MoveRight);
        list._leftArrow.SetActive(false);
        return list;
    }

    const float TileSize = 176;

    static ElementalWebElement Tile(Transform parent, ElementalWebList list, WebElementType type, Vector2 at)
    {
        var root = UiBuilder.CreateRect(parent, "Tile" + type, at, new Vector2(TileSize, TileSize));
        var tile = root.GameObject.AddComponent<ElementalWebElement>();
        tile.webElementType = type;
        tile._elementalWebList = list;
        var border = UiBuilder.CreateImage(root.Transform, "Selected", Vector2.Zero, new Vector2(TileSize + 22, TileSize + 22), Gold, null, 44);
        border.RaycastTarget = false;
        border.GameObject.SetActive(false);
        tile._selectedBorder = border.GameObject;
        var bg = UiBuilder.CreateImage(root.Transform, "Background", Vector2.Zero, new Vector2(TileSize, TileSize), tile._notSelectedColor, null, 36);
        tile._bgImage = bg;
        var button = bg.GameObject.AddComponent<Button>();
        button.OnClick += () => tile.SetSelected(true);
        var icon = UiBuilder.CreateImage(root.Transform, "Icon", new Vector2(0, 6), new Vector2(138, 138), Color.White, Sprites.WebKind((int)type));
        icon.RaycastTarget = false;

        // Locked: a dark cover that takes the taps, a padlock and the level it opens on.
        var cover = UiBuilder.CreateImage(root.Transform, "Closed", Vector2.Zero, new Vector2(TileSize, TileSize), new Color(0.08f, 0.07f, 0.14f, 0.72f), null, 36);
        var lockImg = UiBuilder.CreateImage(cover.Transform, "Lock", new Vector2(0, 22), new Vector2(78, 78), Color.White, Sprites.Lock);
        lockImg.RaycastTarget = false;
        var level = Caption(cover.Transform, "Level", "5 LVL", 40, new Vector2(0, -48), new Vector2(TileSize - 16, 52));
        level.Color = Color.White;
        tile._fgClosed = cover.GameObject;
        tile._levelOpenText = level;

        // The video offer, a pill over the tile's lower edge.
        var pill = UiBuilder.CreateImage(root.Transform, "Video", new Vector2(0, -TileSize / 2 - 4), new Vector2(150, 62), Color.Hex(0x37C95B), null, 31);
        var pillButton = pill.GameObject.AddComponent<Button>();
        pillButton.TargetGraphic = pill;
        var play = UiBuilder.CreateImage(pill.Transform, "Play", new Vector2(-44, 0), new Vector2(40, 40), Color.White, Sprites.Play);
        play.RaycastTarget = false;
        var caption = Caption(pill.Transform, "Label", ElementalWebElement.TryCaption, 36, new Vector2(18, 0), new Vector2(90, 50));
        caption.Color = Color.White;
        var rewarded = pill.GameObject.AddComponent<RewardedButton>();
        rewarded.button = pillButton;
        rewarded.buttonImage = pill;
        rewarded.placement = "web_" + type.ToString().ToLowerInvariant();
        rewarded.rewardReceivedEvent += tile.OpenForRv;
        pill.GameObject.SetActive(false);
        tile._rewardedButton = rewarded;
        tile._rvText = caption;
        return tile;
    }

    static GameObject Arrow(Transform parent, string name, Sprite sprite, float x, Action onClick)
    {
        var img = UiBuilder.CreateImage(parent, name, new Vector2(x, 0), new Vector2(70, 130), Ink.WithAlpha(0.8f), null, 26);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick += onClick;
        var icon = UiBuilder.CreateImage(img.Transform, "Icon", Vector2.Zero, new Vector2(56, 56), Color.White, sprite);
        icon.RaycastTarget = false;
        return img.GameObject;
    }

    /// <summary>The elemental tutorial card: what the row does, with the five element badges.</summary>
    public static WebElementTutor BuildTutor(WebFightKit.LevelUi ui)
    {
        var card = UiBuilder.CreateImage(ui.PlayScreen.Transform, "WebElementTutor", new Vector2(0, 560), new Vector2(940, 250), Ink.WithAlpha(0.9f), null, 48);
        card.RaycastTarget = false;
        Caption(card.Transform, "Title", "ELEMENTAL WEBS!", 54, new Vector2(0, 78), new Vector2(880, 70)).Color = Gold;
        Caption(card.Transform, "Text", "Pick a web below. Match the badge over a thug!", 36, new Vector2(0, 18), new Vector2(900, 50)).Color = Color.White;
        for (int i = 1; i < Icons.WebKindCount; i++)
        {
            var b = UiBuilder.CreateImage(card.Transform, "Badge" + i, new Vector2(-320 + (i - 1) * 160, -62), new Vector2(96, 96), Color.White, Sprites.WebKind(i));
            b.RaycastTarget = false;
        }
        return card.GameObject.AddComponent<WebElementTutor>();
    }

    static Text Caption(Transform parent, string name, string text, float size, Vector2 at, Vector2 box)
    {
        var t = UiBuilder.CreateText(parent, name, text, size, at, box, Gold);
        t.Bold = true;
        t.AutoShrink = true;
        t.RaycastTarget = false;
        t.OutlineColor = new Color(0, 0, 0, 0.75f);
        t.OutlineWidth = 4;
        return t;
    }
}

/// <summary>A hint's gentle beat: it swells and settles twice a second, in game time.</summary>
public sealed class TipPulse : Component
{
    float _t;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        float s = 1 + 0.08f * MathF.Sin(_t * MathF.Tau * 2);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

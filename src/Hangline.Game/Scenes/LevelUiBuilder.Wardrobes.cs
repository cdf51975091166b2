/*
 * Builds the character and pulley wardrobes, and the live models on the title panel's two wardrobe
 * buttons. Both wardrobes start from WardrobeFrame, then add one large hidden preview per variant,
 * a three-column grid made by Tile, and a set of action buttons that share one place. The results
 * go into arrays of CharacterPanel or PolePanel by fixed index, so the order of tiles, handlers
 * and buttons must be kept. The grid comes before the buttons because the unlock components take
 * locks and toggles from it.
 */
using System.Globalization;
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Screens;
using static Hangline.Game.Scenes.UiKit;

namespace Hangline.Game.Scenes;

/// <summary>The character and pulley wardrobes: a large turning preview, a grid of tiles, one action button.</summary>
public static partial class LevelUiBuilder
{
    /// <summary>
    /// Every action button of both wardrobes uses this place and size. They would cover one
    /// another, so each is created hidden.
    /// </summary>
    private static readonly Vector2 ActionAt = new(0, -790);
    private static readonly Vector2 ActionSize = new(560, 160);

    /// <summary>The title panel's wardrobe buttons carry the character or pulley in use as their icon, drawn once.</summary>
    private static void WardrobeIcon(Button button, bool pulley)
    {
        var icon = button.transform.Find("Icon");
        if (icon is null) return;
        // Only the image is switched off, not its object, because the model is added as a child
        // and would be hidden with it.
        icon.gameObject.GetComponent<Image>()!.enabled = false;
        var size = icon.gameObject.GetComponent<RectTransform>()!.sizeDelta;
        // Index 0 makes Preview choose the framing for the right kind, and inUse is then set on
        // the result.
        var view = Preview("Model", icon, Vector2.Zero, size * 1.5f, turnSpeed: 0f, character: pulley ? -1 : 0, pulley: pulley ? 0 : -1);
        view.GetComponent<VariantPreview>()!.inUse = true;
        var mv = view.GetComponent<ModelView>()!;
        mv.startAngle = pulley ? 25 : -20;
        // The character is framed closer than Preview's 5.6, and the pulley from further off than
        // its 2.5.
        if (!pulley) mv.distance = 4.4f;
        else mv.distance = 3.2f;
    }

    /// <summary>The parts every wardrobe has: backdrop, title, back button, gold counter and the large preview's stage.</summary>
    private static (GameObject panel, GameObject stage) WardrobeFrame(Transform canvas, UIManager ui, string name, string title, Vector2 stageAt, Vector2 stageSize)
    {
        var panel = Stretch(name, canvas, active: false);
        Backdrop("Backdrop", panel.transform, UiPalette.Sky);
        var p = panel.transform;
        Image("Sun", p, SpriteNames.Glow, new Color(1, 1, 0.85f, 0.5f), TopLeft, new Vector2(200, -260), new Vector2(700, 700)).preserveAspect = false;
        Label("Title", p, title, UiPalette.Title, Color.white, Top, new Vector2(0, -230), new Vector2(800, 120));
        IconButton("BackBtn", p, SpriteNames.Close, UiPalette.Pink, TopLeft, new Vector2(105, -95), 130, ui.Back_Btn);
        GoldCounter("GoldCounter", p, TopRight, new Vector2(-185, -95), ui.gold);

        // The stage is returned so that each wardrobe can decide what to do with it: the character
        // one hides it and the pulley one leaves it showing.
        var stage = Node("Stage", p, Center, stageAt, stageSize);
        var light = Image("Light", stage.transform, SpriteNames.Glow, new Color(1, 1, 0.9f, 0.85f), Center, new Vector2(0, 20), stageSize * 1.05f);
        light.preserveAspect = false;
        var floor = Image("Floor", stage.transform, SpriteNames.Circle, new Color(0.1f, 0.2f, 0.45f, 0.35f), Bottom, new Vector2(0, 10), new Vector2(stageSize.X * 0.7f, 70));
        floor.preserveAspect = false;
        return (panel, stage);
    }

    /// <summary>One tile: a toggle in the group, its turning preview, a selected frame, a lock and an in-use mark.</summary>
    private static (Toggle toggle, GameObject lockImg, GameObject inUse) Tile(Transform grid, ToggleGroup group, int number, Vector2 at, float size,
        int character, int pulley, Action chosen)
    {
        // the selected frame is drawn behind its tile
        var frame = Image("Selected", grid, SpriteNames.Panel, UiPalette.Sun, Center, at, new Vector2(size + 24, size + 24));
        var cell = Image("Toggle" + number.ToString(CultureInfo.InvariantCulture), grid, SpriteNames.Panel, Color.white, Center, at, new Vector2(size, size), hits: true);
        var look = Preview("Look", cell.transform, new Vector2(0, 8), new Vector2(size - 24, size - 24), turnSpeed: 25f, character, pulley).GetComponent<ModelView>()!;
        // Tile 1 starts at 40 degrees and tile 2 at 80, so neighbours do not turn in step.
        look.startAngle = number * 40;
        // the tile shows the model close up, the pulley's wheel clear of the tile's top
        look.distance *= character >= 0 ? 0.78f : 0.86f;
        // Raising the focus from 0.12 to 0.17 makes the wheel sit lower in the tile.
        if (pulley >= 0) look.focus.Y += 0.05f;
        var lockImg = Image("Lock", cell.transform, SpriteNames.Lock, UiPalette.Ink.WithAlpha(0.85f), TopRight, new Vector2(-34, -40), new Vector2(52, 60));
        var badge = Image("InUse", cell.transform, SpriteNames.Circle, UiPalette.Green, TopLeft, new Vector2(34, -34), new Vector2(58, 58));
        badge.preserveAspect = false;
        Image("Check", badge.transform, SpriteNames.Check, Color.white, Center, Vector2.Zero, new Vector2(38, 38));
        badge.gameObject.SetActive(false);
        var toggle = cell.gameObject.AddComponent(new Toggle());
        toggle.targetGraphic = cell;
        // The frame is the toggle's graphic, so it marks the chosen tile.
        toggle.graphic = frame;
        // The toggle is switched off silently and joins the group before the listener is added, so
        // building a tile does not run its handler.
        toggle.SetIsOnWithoutNotify(false);
        toggle.group = group;
        // The event also comes when a toggle goes off, as when another in the group is chosen. The
        // test keeps the old tile's handler from running then.
        toggle.onValueChanged.AddPersistentListener(on => { if (on) chosen(); });
        return (toggle, lockImg.gameObject, badge.gameObject);
    }

    /// <summary>A buy button: the price beside a coin.</summary>
    private static GameObject PriceButton(string name, Transform parent, int price, Action buy)
    {
        // The price is used only for the label and is not passed to the buy action. A change here
        // does not change what that action charges.
        var b = Button(name, parent, price.ToString(CultureInfo.InvariantCulture), UiPalette.Orange, Center, ActionAt, ActionSize, buy, icon: SpriteNames.Coin, fontSize: UiPalette.Heading);
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    /// <summary>
    /// Builds the button that puts the chosen variant to use, hidden like the other action buttons.
    /// </summary>
    private static GameObject UseButton(Transform parent, Action use)
    {
        var b = Button("UseBtn", parent, "USE", UiPalette.Green, Center, ActionAt, ActionSize, use, icon: SpriteNames.Check, fontSize: UiPalette.Heading);
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    /// <summary>
    /// Returns the Button and not its object, because callers also store it in the UIManager. No
    /// click action is attached here.
    /// </summary>
    private static Button VideoButton(string name, Transform parent, List<Image> adIcons)
    {
        var b = RewardButton(name, parent, "FREE", UiPalette.Pink, Center, ActionAt, ActionSize, adIcons, UiPalette.Heading);
        b.gameObject.SetActive(false);
        return b;
    }

    private static GameObject BuildCharacterWardrobe(Transform canvas, UIManager ui)
    {
        var (panel, stage) = WardrobeFrame(canvas, ui, "characterPanel", "CHARACTERS", new Vector2(0, 440), new Vector2(520, 520));
        var wardrobe = panel.AddComponent(new CharacterPanel());
        var p = panel.transform;
        // Index 0 holds the stage, so the preview of character n goes to n + 1.
        wardrobe.obj_3d[0] = stage;
        for (int n = 0; n < CharacterPanel.Tiles; n++)
        {
            var big = Preview("Character" + (n + 1).ToString(CultureInfo.InvariantCulture), p, new Vector2(0, 440), new Vector2(520, 520), turnSpeed: 35f, character: n);
            big.SetActive(false);
            wardrobe.obj_3d[n + 1] = big;
        }

        stage.SetActive(false);
        var grid = Node("Grid", p, Center, new Vector2(0, -250), new Vector2(900, 800));
        var group = grid.AddComponent(new ToggleGroup());
        // Handlers are listed in tile order. There must be at least as many as
        // CharacterPanel.Tiles, or the loop below runs past the end.
        Action[] handlers =
        [
            wardrobe.Toggle11, wardrobe.Toggle22, wardrobe.Toggle33, wardrobe.Toggle44, wardrobe.Toggle55,
            wardrobe.Toggle66, wardrobe.Toggle77, wardrobe.Toggle88, wardrobe.Toggle99,
        ];
        const float tile = 240, gap = 26;
        for (int n = 0; n < CharacterPanel.Tiles; n++)
        {
            int row = n / 3, col = n % 3;
            // Centres lie 266 apart around the middle tile. Tile 6 has n = 5, so row 1 and column
            // 2, and lands at (266, 0).
            var at = new Vector2((col - 1) * (tile + gap), (1 - row) * (tile + gap));
            var (toggle, lockImg, inUse) = Tile(grid.transform, group, n + 1, at, tile, n, -1, handlers[n]);
            wardrobe.characterToggle[n] = toggle;
            wardrobe.useing_Img[n] = inUse;
            // The first character has no lock, so the lock array is one short of the toggles: tile
            // 3's lock is at index 1 and its toggle at index 2.
            if (n == 0) lockImg.SetActive(false);
            else wardrobe.lock_Img[n - 1] = lockImg;
        }

        var buy = new GameObject("Buttons");
        buy.transform.SetParent(p, false);
        buy.AddComponent(new RectTransform()).Stretch();
        var gold = buy.AddComponent(new BuySkin_ChaByGolds());
        var b = buy.transform;
        // The indexes of Btn are fixed by position: 0 buys character 2, 1 is the video for
        // character 3, 2 is USE, 3 is the other video, and 4 to 6 buy characters 7 to 9.
        wardrobe.Btn[0] = PriceButton("Buy2", b, 2000, gold.Player22);
        var video3 = VideoButton("GetNewSkinBtn", b, ui.ad);
        var unlock3 = video3.gameObject.AddComponent(new BtnUnlock2());
        // Both refer to tile 3, which is why the indexes differ by one.
        unlock3.Player_lock3 = wardrobe.lock_Img[1];
        unlock3.player_toggle3 = wardrobe.characterToggle[2];
        ui.GetNewSkinBtn = video3;
        wardrobe.Btn[1] = video3.gameObject;
        wardrobe.Btn[2] = UseButton(b, wardrobe.UseCharacter);
        var video = VideoButton("GetNewJueseBtn", b, ui.ad);
        ui.GetNewJueseBtn = video;
        wardrobe.Btn[3] = video.gameObject;
        wardrobe.Btn[4] = PriceButton("Buy7", b, 4000, gold.Player77);
        wardrobe.Btn[5] = PriceButton("Buy8", b, 6000, gold.Player88);
        wardrobe.Btn[6] = PriceButton("Buy9", b, 6000, gold.Player99);
        return panel;
    }

    /// <summary>
    /// Builds the pulley wardrobe in the same way, with two rows of three. Here pole[n] holds
    /// preview n directly, without a shift for the stage.
    /// </summary>
    private static GameObject BuildPulleyWardrobe(Transform canvas, UIManager ui)
    {
        var (panel, stage) = WardrobeFrame(canvas, ui, "polePanel", "PULLEYS", new Vector2(0, 400), new Vector2(520, 480));
        var wardrobe = panel.AddComponent(new PolePanel());
        var p = panel.transform;
        _ = stage;
        for (int n = 0; n < PolePanel.Tiles; n++)
        {
            var big = Preview("Pulley" + (n + 1).ToString(CultureInfo.InvariantCulture), p, new Vector2(0, 400), new Vector2(520, 480), turnSpeed: 40f, pulley: n);
            big.GetComponent<ModelView>()!.distance = 3.1f; // a pulley is small beside a character: the stage shows it close
            big.SetActive(false);
            wardrobe.pole[n] = big;
        }

        var grid = Node("Grid", p, Center, new Vector2(0, -270), new Vector2(900, 600));
        var group = grid.AddComponent(new ToggleGroup());
        // Six handlers in tile order, so PolePanel.Tiles may not exceed six.
        Action[] handlers = [wardrobe.Toggle1, wardrobe.Toggle2, wardrobe.Toggle3, wardrobe.Toggle4, wardrobe.Toggle5, wardrobe.Toggle6];
        const float tile = 250, gap = 30;
        for (int n = 0; n < PolePanel.Tiles; n++)
        {
            int row = n / 3, col = n % 3;
            // Two rows have no middle one, so 0.5 centres them at 140 above and 140 below.
            var at = new Vector2((col - 1) * (tile + gap), (0.5f - row) * (tile + gap));
            var (toggle, lockImg, inUse) = Tile(grid.transform, group, n + 1, at, tile, -1, n, handlers[n]);
            wardrobe.poleToggle[n] = toggle;
            wardrobe.useing_Img[n] = inUse;
            if (n == 0) lockImg.SetActive(false);
            else wardrobe.lock_Img[n - 1] = lockImg;
        }

        var buttons = Node("Buttons", p, Center, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var b = buttons.transform;
        // The button starts with an empty action because the component with the real one can only
        // be added once the button exists. The listener is attached after its lock and toggle are
        // set.
        var buy2 = PriceButton("Buy2", b, 1000, () => { });
        var u1 = buy2.AddComponent(new UnlockBtn());
        u1.lock1000 = wardrobe.lock_Img[0];
        u1.toggle1000 = wardrobe.poleToggle[1];
        buy2.GetComponent<Button>()!.onClick.AddPersistentListener(u1.BuyHuaLun1000);
        var buy3 = PriceButton("Buy3", b, 3000, () => { });
        var u2 = buy3.AddComponent(new UnlockBtn2());
        // Pulley 3 has its lock at index 1 and its toggle at index 2, since the first pulley has
        // no lock entry.
        u2.lock3000 = wardrobe.lock_Img[1];
        u2.toggle3000 = wardrobe.poleToggle[2];
        buy3.GetComponent<Button>()!.onClick.AddPersistentListener(u2.BuyHuaLun3000);
        wardrobe.Btn[0] = buy2;
        wardrobe.Btn[1] = buy3;
        wardrobe.Btn[2] = UseButton(b, wardrobe.UseHuaLun);
        // The button is kept twice: as a Button in the UIManager and as an object in Btn[3].
        var video = VideoButton("GetNewHualunBtn", b, ui.ad);
        ui.GetNewHualunBtn = video;
        wardrobe.Btn[3] = video.gameObject;
        return panel;
    }
}

/*
 * Builds the panels that follow a win, all hidden at first: two victory screens and the offer of a
 * new skin. Each victory builder makes a card, a multiplier fan with a swinging needle, two
 * collect buttons and two sets of coins, then stores them in the fields of its own panel component
 * and of the UIManager. The helpers return the object or component that their caller still has to
 * wire up. Preview also serves the wardrobes and the title panel's buttons. Build calls the panel
 * builders only when the scene is not lean.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Screens;
using static Hangline.Game.Scenes.UiKit;

namespace Hangline.Game.Scenes;

/// <summary>The victory screens and the new-skin offer.</summary>
public static partial class LevelUiBuilder
{
    /// <summary>Where the gold counter pill sits, in canvas pixels from the centre: the coins fly there.</summary>
    private static readonly Vector2 GoldCounterCentre = new(Canvas.ReferenceWidth / 2f - 185, Canvas.ReferenceHeight / 2f - 95);

    /// <summary>
    /// Coins in each of the two sets. It also sets their spacing: 8 coins stand 45 degrees apart.
    /// </summary>
    private const int CoinsPerSet = 8;

    /// <summary>
    /// Builds the first victory screen. The VictoryPanel component is added early because the later
    /// helpers fill its fields and bind its methods to the buttons.
    /// </summary>
    private static GameObject BuildVictoryPanel(Transform canvas, UIManager ui)
    {
        var panel = Stretch("victoryPanel", canvas, active: false);
        var victory = panel.AddComponent(new VictoryPanel());
        panel.AddComponent(new VictoryBannerLift());
        var p = panel.transform;
        Backdrop("Dim", p, UiPalette.Dim);
        // The offset (-185, -95) from the top right corner is the same point that
        // GoldCounterCentre gives from the centre. Move both together, or the coins fly to the
        // wrong place.
        CountingGold(GoldCounter("GoldCounter", p, TopRight, new Vector2(-185, -95), ui.gold));
        // below the level-complete banner, which stays up over the dim
        var cardAt = new Vector2(0, -445);
        var card = Card("Card", p, cardAt, new Vector2(920, 950), "YOUR REWARD", UiPalette.Orange);
        var t = card.transform;
        Label("Hint", t, "Tap CLAIM when the needle is on x10!", UiPalette.Small, UiPalette.InkSoft, Center, new Vector2(0, 285), new Vector2(820, 60), bold: false, outlined: false);

        // pops in to 1.4 times this size
        var scale = Node("Multiple_Img", t, Center, new Vector2(0, 110), new Vector2(400, 240));
        scale.AddComponent(new ScaleCOMP());
        var pointer = MultiplierScale(scale.transform, 180);
        var amount = AmountLine(t, new Vector2(0, -135));
        // The needle's PointerMove gets the text under the scale as its GetGoldNumber. The text
        // hangs from the card here, so it does not take on the scale node's enlargement.
        pointer.GetComponent<PointerMove>()!.GetGoldNumber = amount;

        var more = CollectButtons(t, ui, victory, "Btn", ui.ad, new Vector2(0, -270), new Vector2(0, -405), isB: false);
        ui.DoubleGoldBtn = more;
        victory.pointer = pointer;
        // The coin nodes hang from the panel and not from the card, so cardAt is added to each
        // position inside the card. The multiplied button at (0, -270) becomes (0, -715).
        Coins(panel, victory, cardAt + new Vector2(0, -270), cardAt + new Vector2(0, -405), cardAt + new Vector2(0, 60));
        return panel;
    }

    /// <summary>
    /// Builds the second victory screen, which differs from the first in its skin preview, its
    /// progress bar and a multiplier that starts hidden. It fills DoubleGoldBtn2, so both screens'
    /// buttons can exist side by side in the UIManager.
    /// </summary>
    private static GameObject BuildVictoryPanelB(Transform canvas, UIManager ui)
    {
        var panel = Stretch("victoryPanelB", canvas, active: false);
        var victory = panel.AddComponent(new VictoryPanelB());
        var p = panel.transform;
        Backdrop("Dim", p, UiPalette.Dim);
        CountingGold(GoldCounter("GoldCounter", p, TopRight, new Vector2(-185, -95), ui.gold));
        // below the banner, which stays up over the dim
        var cardAt = new Vector2(0, -250);
        var card = Card("Card", p, cardAt, new Vector2(920, 1320), "NEW SKIN", UiPalette.Purple);
        var t = card.transform;

        // the skin the bar fills towards, as it looks in play
        var stage = Image("Stage", t, SpriteNames.Glow, new Color(0.75f, 0.6f, 1f, 0.55f), Center, new Vector2(0, 355), new Vector2(420, 300));
        stage.preserveAspect = false;
        var who = Preview("Skin", t, new Vector2(0, 355), new Vector2(300, 290), turnSpeed: 40f);
        // Brings the camera nearer than the 5.6 that Preview sets for characters. No character
        // index is passed, so offeredSkin is set in its place.
        who.GetComponent<ModelView>()!.distance = 4.7f;
        who.GetComponent<VariantPreview>()!.offeredSkin = true;

        // rests at 2.5 times this size once popped in
        var bar = Node("NewRoleProgress_Slr", t, Center, new Vector2(0, 165), new Vector2(280, 34));
        bar.AddComponent(new ScaleCOMP());
        var back = Image("Track", bar.transform, SpriteNames.Bar, new Color(0.35f, 0.25f, 0.55f, 0.35f), Center, Vector2.Zero, new Vector2(280, 34));
        var fill = Image("Fill", bar.transform, SpriteNames.Bar, UiPalette.Purple, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 34));
        var fillRect = fill.rectTransform;
        // Both horizontal anchors lie on the left edge and the size is zero, so the fill starts
        // with no width and the full height of the bar. These lines replace the anchor and size
        // given to Image above. The left pivot keeps the left edge in place as the fill widens.
        fillRect.anchorMin = new Vector2(0, 0);
        fillRect.anchorMax = new Vector2(0, 1);
        fillRect.pivot = new Vector2(0, 0.5f);
        fillRect.sizeDelta = Vector2.Zero;
        var slider = bar.AddComponent(new Slider());
        slider.fillRect = fillRect;
        // The slider only displays progress, so it must not react to presses.
        slider.interactable = false;
        var label = Label("Percent", bar.transform, "0%", 22, Color.white, Center, new Vector2(0, 1), new Vector2(200, 30));
        label.gameObject.AddComponent(new SkinPercentage());
        // Hidden only after its parts are in place. The panel component gets the slider, the track
        // and the fill separately, as its own fields.
        bar.SetActive(false);
        victory.slider = slider;
        victory.characterPercentBackGround = back.gameObject;
        victory.characterPercentFill = fill.gameObject;
        var barSprite = Sprite.Get(SpriteNames.Bar);
        // All eight entries refer to the same bar sprite.
        victory.characterPercent = [.. Enumerable.Repeat(barSprite, 8)];

        var scale = Node("Multiple_Img_B", t, Center, new Vector2(0, -25), new Vector2(620, 330));
        scale.AddComponent(new ScaleCOMP());
        var pointer = MultiplierScale(scale.transform, 240);
        // The multiplier starts hidden, and the panel component holds it in Multiple. The needle
        // and the amount line are inside it, so they appear and disappear with it.
        scale.SetActive(false);
        victory.Multiple = scale;
        // shown with the scale
        var amount = AmountLine(scale.transform, new Vector2(0, -225));
        pointer.GetComponent<PointerMove>()!.GetGoldNumber = amount;
        victory.pointer = pointer;

        ui.DoubleGoldBtn2 = CollectButtons(t, ui, victory, "Btn_B", ui.ad, new Vector2(0, -400), new Vector2(0, -560), isB: true);
        Coins(panel, victory, cardAt + new Vector2(0, -400), cardAt + new Vector2(0, -560), cardAt + new Vector2(0, -60));
        return panel;
    }

    /// <summary>A victory screen's gold counter: shows the gold when shown and counts up to each new amount.</summary>
    private static void CountingGold(Text text)
    {
        text.gameObject.AddComponent(new VicGold());
        text.gameObject.AddComponent(new GoldCountUp());
    }

    /// <summary>The coloured scale the needle swings over, and the needle with its swing and its multiplier reader.</summary>
    private static GameObject MultiplierScale(Transform parent, float radius)
    {
        var fan = Node("Fan", parent, Bottom, new Vector2(0, 30), new Vector2(2 * radius, radius));
        // A pivot at the bottom centre makes the fan's origin the point that the tiles and the
        // needle turn about.
        fan.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0);
        // tiles along the arc, coloured by the band they belong to
        for (int a = -84; a <= 84; a += 6)
        {
            // Band is asked with angles from 0 up to 360, so -84 becomes 276, and 0 is passed as
            // 1. Taking the band from PointerMove keeps the colours in step with the multiplier it
            // gives.
            int m = PointerMove.Band(a < 0 ? 360 + a : a == 0 ? 1 : a, 2);
            var colour = m == 10 ? UiPalette.Pink : m == 3 ? UiPalette.Sun : UiPalette.Green;
            // A full circle has 60 steps of 6 degrees, so this is the arc length of one step plus
            // 6 pixels to close the gaps. At radius 180 that is about 18.8 + 6 = 24.8.
            var tileNode = Node("Arc", fan.transform, Bottom, Vector2.Zero, new Vector2(2 * radius * MathF.PI / 60 + 6, radius));
            tileNode.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0);
            // A positive turn about Z is anticlockwise, so the angle is negated to put positive
            // steps on the right, as the marks below have them.
            tileNode.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a * MathUtil.Deg2Rad);
            var seg = Image("Seg", tileNode.transform, SpriteNames.White, colour, Top, new Vector2(0, 0), new Vector2(2 * radius * MathF.PI / 60 + 6, radius * 0.3f));
            seg.preserveAspect = false;
        }

        // These marks are placed by hand and do not come from Band. If the bands change, the tile
        // colours follow but these angles and texts must be edited.
        foreach (var (angle, text) in new[] { (0f, "x10"), (-38f, "x3"), (38f, "x3"), (-70f, "x2"), (70f, "x2") })
        {
            float r = radius * 0.56f, rad = angle * MathUtil.Deg2Rad;
            // The angle is measured from straight up, hence sine for x and cosine for y. At radius
            // 180, the mark at 38 degrees lies near (62, 79).
            Label("Mark", fan.transform, text, angle == 0 ? UiPalette.Body : UiPalette.Small, Color.white, Bottom,
                new Vector2(MathF.Sin(rad) * r, MathF.Cos(rad) * r), new Vector2(130, 60));
        }

        var needle = Node("pointer", fan.transform, Bottom, Vector2.Zero, new Vector2(30, radius * 0.98f));
        needle.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0);
        var shaft = Image("Shaft", needle.transform, SpriteNames.Bar, UiPalette.Ink, Center, Vector2.Zero, new Vector2(22, radius * 0.98f));
        shaft.preserveAspect = false;
        Image("Tip", needle.transform, SpriteNames.Circle, Color.white, Top, new Vector2(0, -14), new Vector2(26, 26)).preserveAspect = false;
        // Added after the needle so that it is drawn over the needle's foot.
        var hub = Image("Hub", fan.transform, SpriteNames.Circle, UiPalette.Ink, Bottom, new Vector2(0, -28), new Vector2(64, 64));
        hub.preserveAspect = false;
        var swing = needle.AddComponent(new Animator());
        // The needle starts upright, reaches 80 degrees at 0.55 s, passes the middle at 1.1 s and
        // reaches -80 at 1.65 s. It ends where it began, so the loop has no jump, and it stays
        // within the tiles, which are centred as far out as 84 degrees.
        swing.AddState("swing", new AnimationClip("swing", 2.2f, loop: true, static (go, t) =>
            go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 80f * MathUtil.Deg2Rad * MathF.Sin(t / 2.2f * MathF.Tau))));
        // PointerMove sits on the needle itself, and the needle is returned, so callers can get
        // the component from the result.
        needle.AddComponent(new PointerMove());
        return needle;
    }

    /// <summary>The amount the multiplied collect pays, with a coin; returns its text.</summary>
    private static Text AmountLine(Transform parent, Vector2 at)
    {
        var line = Node("Amount", parent, Center, at, new Vector2(420, 100));
        Image("Coin", line.transform, SpriteNames.Coin, Color.white, Center, new Vector2(-110, 0), new Vector2(84, 84));
        return Label("GetGoldNumber", line.transform, "200", UiPalette.Title, UiPalette.Sun, Center, new Vector2(50, 0), new Vector2(260, 100));
    }

    /// <summary>The collect buttons: [0] the multiplied collect (a reward button), [1] the plain one, transparent until it fades in.</summary>
    private static Button CollectButtons(Transform parent, UIManager ui, VictoryScreen victory, string name, List<Image> adIcons, Vector2 moreAt, Vector2 plainAt, bool isB)
    {
        var more = RewardButton(name, parent, "CLAIM", UiPalette.Green, Center, moreAt, new Vector2(560, 160), adIcons, UiPalette.Heading);
        more.gameObject.AddComponent(new ScaleCOMP());
        // Pressing the multiplied collect calls PointerStop on the screen that was passed in, so
        // the same helper serves both victory screens.
        more.onClick.AddPersistentListener(victory.PointerStop);
        if (isB)
        {
            // a gentle beckon once both buttons are there
            var beckon = more.gameObject.AddComponent(new Animator());
            // The scale runs between 0.95 and 1.05. The clip sets localScale outright and would
            // overwrite any other scaling of the button while it runs, so the animator starts
            // disabled.
            beckon.AddState("beckon", new AnimationClip("beckon", 1.2f, loop: true, static (go, t) =>
            {
                float k = 1f + 0.05f * MathF.Sin(t / 1.2f * MathF.Tau);
                go.transform.localScale = new Vector3(k, k, 1);
            }));
            beckon.enabled = false;
        }

        var plain = Button("Collect", parent, "COLLECT 100", UiPalette.SkyDeep, Center, plainAt, new Vector2(420, 100), victory.goldEnable, icon: SpriteNames.Coin, fontSize: UiPalette.Small);
        // Clears the alpha of the button's background, label and icon alike. The argument true
        // includes inactive children.
        foreach (var g in plain.GetComponentsInChildren<Graphic>(true)) g.color = g.color.WithAlpha(0f);
        more.gameObject.SetActive(false);
        plain.gameObject.SetActive(false);
        // The order matters, as the entries are told apart by index.
        victory.GetGold = [more, plain];
        _ = ui;
        return more;
    }

    /// <summary>Two coin sets scattered around <paramref name="burstCentre"/>, their start points and the counter they fly to.</summary>
    private static void Coins(GameObject panel, VictoryScreen victory, Vector2 moreAt, Vector2 plainAt, Vector2 burstCentre)
    {
        var p = panel.transform;
        victory.StartGolds1 = Node("StartGolds1", p, Center, moreAt, Vector2.One).transform;
        victory.StartGolds2 = Node("StartGolds2", p, Center, plainAt, Vector2.One).transform;
        // The target lies 106 pixels left of the counter's centre.
        victory.target = Node("GoldTarget", p, Center, GoldCounterCentre + new Vector2(-106, 0), Vector2.One).transform;
        for (int set = 0; set < 2; set++)
        {
            var list = set == 0 ? victory.gold1 : victory.gold2;
            for (int i = 0; i < CoinsPerSet; i++)
            {
                // The second set is turned by 0.3 radians, about 17 degrees, so its coins do not
                // cover those of the first.
                float a = i * MathF.Tau / CoinsPerSet + set * 0.3f;
                // Even coins lie 170 out and odd ones 230, and the height is squashed to 0.8. Coin
                // 1 of the first set is at 45 degrees, about (163, 130) from the burst centre.
                float r = 170 + 60 * (i % 2);
                var at = burstCentre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.8f);
                var coin = Image("Coin", p, SpriteNames.Coin, Color.white, Center, at, new Vector2(96, 96));
                list.Add(coin.gameObject);
            }
        }
    }

    /// <summary>A turning 3D preview of a level variant.</summary>
    private static GameObject Preview(string name, Transform parent, Vector2 at, Vector2 size, float turnSpeed, int character = -1, int pulley = -1)
    {
        var go = Node(name, parent, Center, at, size);
        var view = go.AddComponent(new ModelView());
        view.turnSpeed = turnSpeed;
        // Callers pass -1 for the kind they do not show. With both at -1 the character framing
        // below is used, as on the second victory screen.
        if (pulley >= 0)
        {
            // the pulley is compact: wheel over the grip, 0.6 units tall
            view.focus = new Vector3(0, 0.12f, 0);
            view.distance = 2.5f;
            view.pitch = 10f;
        }
        else
        {
            view.focus = new Vector3(0, -1.0f, 0);
            view.distance = 5.6f;
        }

        var v = go.AddComponent(new VariantPreview());
        v.character = character;
        v.pulley = pulley;
        return go;
    }

    /// <summary>Height of the offered character in the offer's card, from the card's centre.</summary>
    private const float OfferSkinY = 200;

    /// <summary>
    /// Builds the offer of a free character. The UIManager gets the accept button, while the
    /// GetNewPanel component gets the pictures and both buttons.
    /// </summary>
    private static GameObject BuildNewSkinOffer(Transform canvas, UIManager ui)
    {
        var panel = Stretch("getNewPanel", canvas, active: false);
        var offer = panel.AddComponent(new GetNewPanel());
        Backdrop("Dim", panel.transform, UiPalette.Dim);
        // the same card as victory screen B's, which it covers there
        var card = Card("Card", panel.transform, new Vector2(0, -250), new Vector2(920, 1320), "NEW SKIN!", UiPalette.Pink);
        var t = card.transform;

        var common = Node("Show", t, Center, new Vector2(0, OfferSkinY), new Vector2(600, 600));
        var glow = Image("Glow", common.transform, SpriteNames.Glow, new Color(1, 0.9f, 0.5f, 0.9f), Center, Vector2.Zero, new Vector2(620, 620));
        glow.preserveAspect = false;
        var rays = glow.gameObject.AddComponent(new Animator());
        rays.AddState("pulse", new AnimationClip("pulse", 1.6f, loop: true, static (go, t) =>
        {
            float k = 1f + 0.08f * MathF.Sin(t / 1.6f * MathF.Tau);
            go.transform.localScale = new Vector3(k, k, 1);
        }));
        Label("Offer", t, "Unlock this character for free!", UiPalette.Body, UiPalette.Ink, Center, new Vector2(0, -160), new Vector2(800, 80), outlined: false);

        var chaImg = Node("ChaImg", t, Center, new Vector2(0, OfferSkinY), new Vector2(460, 520));
        var hop = chaImg.AddComponent(new Animator());
        hop.AddState("hop", new AnimationClip("hop", 1.4f, loop: true, static (go, t) =>
        {
            float ph = t / 1.4f * MathF.Tau;
            // The clip sets an absolute position, so it must use the same OfferSkinY as the node,
            // or the figure would jump when the animator is enabled. The absolute sine gives two
            // hops of 22 pixels per loop, and the signed one tilts the figure to opposite sides.
            go.transform.localPosition = new Vector3(0, OfferSkinY + 22 * MathF.Abs(MathF.Sin(ph)), 0);
            go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.08f * MathF.Sin(ph));
        }));
        hop.enabled = false;
        offer.ChaImg = chaImg;
        // Index 0 is the glow, and the loop appends skins 3 to 6 at indexes 1 to 4. Skin numbers
        // count from 1 but character indexes from 0, so skin 3 shows character 2.
        offer.skinShowOBJ = [common];
        for (int skin = 3; skin <= 6; skin++)
        {
            var pic = Preview("Skin" + skin, chaImg.transform, Vector2.Zero, new Vector2(460, 520), turnSpeed: 50f, character: skin - 1);
            pic.SetActive(false);
            offer.skinShowOBJ.Add(pic);
        }

        common.SetActive(false);
        var take = RewardButton("GetShowSkin", t, "GET IT", UiPalette.Green, Center, new Vector2(0, -320), new Vector2(560, 170), ui.ad, UiPalette.Heading);
        take.onClick.AddPersistentListener(offer.btn_interactable);
        ui.GetShowSkin = take;
        var no = TextButton("NoThanks", t, "No, thanks", UiPalette.Body, UiPalette.InkSoft, Center, new Vector2(0, -470), new Vector2(420, 80), offer.Decline);
        // Only the refusal starts hidden; the accept button is active from the start. Both go into
        // offer.btn, with the accept button first.
        no.gameObject.SetActive(false);
        offer.btn = [take, no];
        return panel;
    }
}

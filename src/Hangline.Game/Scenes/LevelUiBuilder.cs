using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Screens;
using static Hangline.Game.Scenes.UiKit;

namespace Hangline.Game.Scenes;

/// <summary>What a level's design asks of its interface.</summary>
public sealed record LevelUiOptions
{
    /// <summary>Offer a free skip (no video) on the skip panel.</summary>
    public bool PlainSkip { get; init; }

    /// <summary>Where the title card sits (the lowest place by default).</summary>
    public TitleCardPlace TitleCard { get; init; } = new(TitleCardLayout.Places().First(), false);
}

/// <summary>
/// Builds a level's interface: the canvas with the gold counter and level caption, every panel the screen manager
/// holds (title, home, skip, level-complete banners, victory screens, new-skin offer, wardrobes, no-network notice,
/// about panel, black screen) and the screen manager with all its fields set.
/// </summary>
public static partial class LevelUiBuilder
{
    /// <summary>Builds the interface into the scene being built and returns its screen manager.</summary>
    public static UIManager Build(LevelUiOptions? options = null)
    {
        options ??= new LevelUiOptions();
        var root = new GameObject("Canvas");
        root.AddComponent(new RectTransform()).Stretch();
        root.AddComponent(new Canvas()).sortingOrder = 10;
        var ui = root.AddComponent(new UIManager());
        ui.loading = [Sprite.Get(SpriteNames.Spinner), Sprite.Get(SpriteNames.Video)];
        var c = root.transform;
        bool lean = LeanScene.Current is not null;

        // A lean scene leaves out the panels that open only after a win or from a tap on the interface: one hidden
        // stand-in holds all their places (the game only shows and hides them, and shown, it says so).
        GameObject? leftOut = null;
        GameObject LeftOut() => leftOut ??= LeanScene.StandIn(PanelsLeftOut, c);

        // the gold counter and the caption only draw
        if (!lean) BuildHud(c, ui);
        ui.mainPanel = BuildMainPanel(c, ui, options);
        ui.HomePanel = BuildHomePanel(c, ui);
        ui.skipPanel = lean ? LeftOut() : BuildSkipPanel(c, ui, options);
        ui.victoryPanel = lean ? LeftOut() : BuildVictoryPanel(c, ui);
        ui.victoryPanelB = lean ? LeftOut() : BuildVictoryPanelB(c, ui);
        // the banners stay up over the victory screens' dim, above their cards
        ui.Complented = lean ? LeftOut() : BuildCompletedBanner(c);
        ui.Complented_B = lean ? LeftOut() : BuildBanner(c, "Complented_B", "EXCELLENT!", UiPalette.Green, new Vector2(0, 610));
        ui.getNewPanel = lean ? LeftOut() : BuildNewSkinOffer(c, ui);
        ui.characterPanel = lean ? LeftOut() : BuildCharacterWardrobe(c, ui);
        ui.polePanel = lean ? LeftOut() : BuildPulleyWardrobe(c, ui);
        ui.NoNetworkPanel = lean ? LeftOut() : BuildNoNetwork(c, ui);
        ui.sth_panel = lean ? LeftOut() : BuildAbout(c);
        ui.blackPanel = BuildBlackScreen(c);
        return ui;
    }

    private const string PanelsLeftOut = "a panel left out (skipPanel, victoryPanel, victoryPanelB, Complented, Complented_B, getNewPanel, "
        + "characterPanel, polePanel, NoNetworkPanel or sth_panel)";

    // ---- always shown ---------------------------------------------------------------------

    private static void BuildHud(Transform canvas, UIManager ui)
    {
        var hud = Stretch("Hud", canvas);
        // where level checks expect them (HudStrips), so no level puts its pulley or flag under them
        GoldCounter("GoldCounter", hud.transform, BottomLeft, HudStrips.Gold.Center, ui.gold);
        var caption = Label("LevelNumber", hud.transform, "LEVEL 1", UiPalette.Title, Color.white, BottomLeft, HudStrips.Caption.Center, HudStrips.Caption.Size);
        caption.gameObject.AddComponent(new LevelNumber());
    }

    // ---- title panel ----------------------------------------------------------------------

    private static GameObject BuildMainPanel(Transform canvas, UIManager ui, LevelUiOptions options)
    {
        var panel = Stretch("mainPanel", canvas);
        var main = panel.AddComponent(new MainPanel());
        var p = panel.transform;
        // A lean scene builds the controls, which take presses, and leaves out what only draws: the card, the pill.
        bool lean = LeanScene.Current is not null;
        if (!lean) BuildTitleCard(p, options.TitleCard);

        IconButton("SettingBtn", p, SpriteNames.Gear, UiPalette.SkyDeep, BottomLeft, HudStrips.Gear.Center, HudStrips.Gear.Size.X, main.Setting_Btn);
        // The settings open only from a tap on the gear. Without their switches the panel's start finds no toggle to set;
        // the store gets the same values either way (a set switch stores its value back).
        if (lean) main.SettingContent = LeanScene.StandIn("SettingContent", p);
        else BuildSettings(p, main);

        // Buttons and credits keep under TitleCardLayout.ButtonsTop: the card is placed above them.
        var skins = Button("CharacterBtn", p, "SKINS", UiPalette.Purple, Bottom, new Vector2(-240, 215), new Vector2(420, 140), ui.Character_Btn, icon: SpriteNames.Star);
        var pulleys = Button("PoleBtn", p, "PULLEYS", UiPalette.Orange, Bottom, new Vector2(240, 215), new Vector2(420, 140), ui.Pole_Btn, icon: SpriteNames.Flag);
        // The models on the buttons only show the variants in use.
        if (!lean)
        {
            WardrobeIcon(skins, pulley: false);
            WardrobeIcon(pulleys, pulley: true);
        }

        // A soft dark pill and an outline keep the credits readable over every ground, bright lava and sand included.
        if (!lean)
        {
            var pill = Image("CopyrightBack", p, SpriteNames.Button, new Color(0, 0, 0, 0.38f), Bottom, new Vector2(0, 72), new Vector2(600, 62));
            pill.preserveAspect = false;
        }
        var credits = TextButton("Copyright", p, "© Hangline Studio  ·  Credits", UiPalette.Small, Color.white, Bottom, new Vector2(0, 72), new Vector2(560, 56), main.Copyright);
        credits.pressedScale = 1f;
        if (credits.targetGraphic is Text creditText)
        {
            creditText.outlineColor = new Color(0, 0, 0, 0.6f);
            creditText.outlineWidth = 2f;
        }
        // The debugger button carries no mark: a clear patch in the corner.
        var debug = Image("MediationDebug", p, SpriteNames.White, Color.clear, BottomRight, new Vector2(-80, 80), new Vector2(140, 140), hits: true);
        var debugBtn = debug.gameObject.AddComponent(new Button());
        debugBtn.pressedScale = 1f;
        debugBtn.normalColor = debugBtn.highlightedColor = debugBtn.pressedColor = Color.white;
        debugBtn.onClick.AddPersistentListener(main.MediationDebug);
        return panel;
    }

    /// <summary>
    /// The title card: the logo, the start hint and the tagline. It goes where the level leaves room
    /// (TitleCardLayout): the goal and the pulley stay in view until the first press, and it fades while the pointer
    /// is over the playfield.
    /// </summary>
    private static void BuildTitleCard(Transform p, TitleCardPlace place)
    {
        var card = Node("TitleCard", p, Bottom, new Vector2(0, place.CenterY), TitleCardLayout.Size);
        var fade = card.AddComponent(new TitleCardFade());
        if (place.Crowded) fade.restingAlpha = TitleCardFade.CrowdedAlpha;
        Label("Logo", card.transform, "HANGLINE", UiPalette.Huge, UiPalette.Sun, Top, new Vector2(0, -65), new Vector2(1000, 130));
        var hint = Node("StartHint", card.transform, Top, new Vector2(0, -180), new Vector2(900, 100));
        Label("HintText", hint.transform, "DRAW TO START", UiPalette.Title, Color.white, Center, Vector2.Zero, new Vector2(760, 100));
        var hand = Image("Hand", hint.transform, SpriteNames.Hand, Color.white, Bottom, new Vector2(400, 50), new Vector2(96, 120));
        var handAnim = hand.gameObject.AddComponent(new Animator());
        handAnim.AddState("swipe", new AnimationClip("swipe", 1.6f, loop: true, static (go, t) =>
        {
            // A short swipe beside the words, inside the card.
            float x = 400f + MathF.Sin(t / 1.6f * MathF.Tau) * 40f;
            go.transform.localPosition = new Vector3(x, 50 + MathF.Abs(MathF.Cos(t / 1.6f * MathF.Tau)) * 14f, 0);
        }));
        Label("Tagline", card.transform, "Draw a route. Ride to the flag!", UiPalette.Small, Color.white, Bottom, new Vector2(0, 28), new Vector2(900, 56), bold: false);
    }

    /// <summary>The settings card under the gear: vibration, sound and the last route's ghost.</summary>
    private static void BuildSettings(Transform p, MainPanel main)
    {
        var settings = Node("SettingContent", p, TopLeft, new Vector2(360, -495), new Vector2(640, 570));
        Image("Shadow", settings.transform, SpriteNames.Panel, new Color(0, 0, 0, 0.2f), Center, new Vector2(0, -14), new Vector2(640, 570));
        Image("Body", settings.transform, SpriteNames.Panel, UiPalette.Cream, Center, Vector2.Zero, new Vector2(640, 570), hits: true);
        Label("Title", settings.transform, "SETTINGS", UiPalette.Body, UiPalette.InkSoft, Top, new Vector2(0, -60), new Vector2(560, 70), outlined: false);
        var shake = Switch("ShakeBtn", settings.transform, SpriteNames.Vibrate, "Vibration", new Vector2(0, 95), main.Shake, out _);
        var sound = Switch("SoundBtn", settings.transform, SpriteNames.SoundOn, "Sound", new Vector2(0, -55), main.Sound, out var soundIcon);
        var ghostSwitch = settings.AddComponent(new GhostRouteSwitch());
        ghostSwitch.toggle = Switch("GhostBtn", settings.transform, SpriteNames.Hand, "Last route", new Vector2(0, -205), ghostSwitch.Changed, out _);
        // The sound-off mark covers the sound icon with a muted one.
        var soundOff = Image("Sound_Img", soundIcon.transform, SpriteNames.Circle, UiPalette.Grey, Center, Vector2.Zero, new Vector2(110, 110));
        soundOff.preserveAspect = false;
        Image("Glyph", soundOff.transform, SpriteNames.SoundOff, Color.white, Center, Vector2.Zero, new Vector2(70, 70));
        soundOff.gameObject.SetActive(false);
        settings.SetActive(false);
        main.SettingContent = settings;
        main.ShakeBtn = shake.gameObject;
        main.SoundBtn = sound.gameObject;
        main.Sound_Img = soundOff;
    }

    // ---- between attempts -----------------------------------------------------------------

    private static GameObject BuildHomePanel(Transform canvas, UIManager ui)
    {
        var panel = Stretch("HomePanel", canvas, active: false);
        var p = panel.transform;
        // the headline only draws: a lean scene keeps bare places for the hint to hide and show
        bool lean = LeanScene.Current is not null;
        var oops = lean ? Node("Oops", p, Top, new Vector2(0, -420), new Vector2(800, 160))
            : Label("Oops", p, "OOPS!", UiPalette.Huge, UiPalette.Pink, Top, new Vector2(0, -420), new Vector2(800, 160)).gameObject;
        var again = lean ? Node("TryAgain", p, Top, new Vector2(0, -540), new Vector2(900, 80))
            : Label("TryAgain", p, "Draw a new route to try again", UiPalette.Body, Color.white, Top, new Vector2(0, -540), new Vector2(900, 80), bold: false).gameObject;
        IconButton("HomeBtn", p, SpriteNames.Home, UiPalette.SkyDeep, BottomLeft, HudStrips.Gear.Center, HudStrips.Gear.Size.X, ui.Home_Btn);
        HintButton(panel, oops, again);
        return panel;
    }

    private static GameObject BuildSkipPanel(Transform canvas, UIManager ui, LevelUiOptions options)
    {
        var panel = Stretch("skipPanel", canvas, active: false);
        panel.AddComponent(new SkipPanel());
        var p = panel.transform;
        var stuck = Label("Stuck", p, "STUCK?", UiPalette.Huge, UiPalette.Sun, Top, new Vector2(0, -420), new Vector2(800, 160));
        var again = Label("Hint", p, "Draw again, or skip this level", UiPalette.Body, Color.white, Top, new Vector2(0, -540), new Vector2(900, 80), bold: false);
        IconButton("HomeBtn", p, SpriteNames.Home, UiPalette.SkyDeep, BottomLeft, HudStrips.Gear.Center, HudStrips.Gear.Size.X, ui.Home_Btn);
        HintButton(panel, stuck.gameObject, again.gameObject);

        var basePos = new Vector2(0, 430);
        var skip = RewardButton("SkipBtn", p, "SKIP LEVEL", UiPalette.Green, Bottom, basePos, new Vector2(600, 180), ui.ad, UiPalette.Heading);
        skip.gameObject.AddComponent(new SkipBtnStart());
        var attention = skip.gameObject.AddComponent(new Animator());
        attention.AddState("Idle", null);
        attention.AddState("next", new AnimationClip("next", 0.9f, loop: true, (go, t) =>
        {
            // A heartbeat with a small hop, to draw the eye to the skip.
            float phase = t / 0.9f * MathF.Tau;
            float pulse = 1f + 0.08f * MathF.Max(0, MathF.Sin(phase));
            go.transform.localScale = new Vector3(pulse, pulse, 1);
            go.transform.localPosition = new Vector3(basePos.X, basePos.Y + 18f * MathF.Max(0, MathF.Sin(phase)), 0);
        }));
        attention.AddTransition(null, "next", "next");
        ui.SkipBtn = skip;

        if (options.PlainSkip)
        {
            TextButton("PlainSkip", p, "Skip for free  ›", UiPalette.Body, Color.white, Bottom, new Vector2(0, 270), new Vector2(600, 90), ui.JUMPLEVEL);
        }

        return panel;
    }

    /// <summary>The free HINT, shown by its offer only while the level's hint is available.</summary>
    private static void HintButton(GameObject panel, params GameObject[] headline)
    {
        var offer = panel.AddComponent(new HintOffer());
        offer.headline = headline;
        var button = Button("HintBtn", panel.transform, "HINT", UiPalette.Orange, Top, new Vector2(0, -680), new Vector2(360, 130), offer.ShowHint, icon: SpriteNames.Star);
        button.gameObject.SetActive(false);
        offer.button = button.gameObject;
    }

    // ---- victory --------------------------------------------------------------------------

    private static GameObject BuildCompletedBanner(Transform canvas)
    {
        var banner = BuildBanner(canvas, "Complented", "LEVEL COMPLETE!", UiPalette.Sun, new Vector2(0, 220));
        banner.transform.Find("Completend_Img")!.gameObject.AddComponent(new BannerPlacement());
        return banner;
    }

    private static GameObject BuildBanner(Transform canvas, string name, string title, Color ribbon, Vector2 position)
    {
        var panel = Stretch(name, canvas, active: false);
        var img = Node("Completend_Img", panel.transform, Center, position, new Vector2(860, 360));
        img.AddComponent(new ScaleCOMP());
        var glow = Image("Glow", img.transform, SpriteNames.Glow, new Color(1, 0.95f, 0.6f, 0.8f), Center, new Vector2(0, 40), new Vector2(700, 500));
        glow.preserveAspect = false;
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 170 : 130;
            Image("Star", img.transform, SpriteNames.Star, UiPalette.Sun, Center, new Vector2(i * 170, 120 + (i == 0 ? 30 : 0)), new Vector2(size, size));
        }

        Image("Ribbon", img.transform, SpriteNames.Button, ribbon, Center, new Vector2(0, -60), new Vector2(820, 170));
        Label("Title", img.transform, title, UiPalette.Title, Color.white, Center, new Vector2(0, -55), new Vector2(760, 130));
        return panel;
    }

    // ---- notices --------------------------------------------------------------------------

    private static GameObject BuildNoNetwork(Transform canvas, UIManager ui)
    {
        var panel = Stretch("NoNetworkPanel", canvas, active: false);
        Backdrop("Dim", panel.transform, UiPalette.Dim);
        var card = Card("Card", panel.transform, Vector2.Zero, new Vector2(860, 820), "NO CONNECTION", UiPalette.Pink);
        card.AddComponent(new ScaleCOMP());
        var t = card.transform;
        var ring = Image("Ring", t, SpriteNames.Ring, UiPalette.Pink, Center, new Vector2(0, 150), new Vector2(190, 190));
        ring.preserveAspect = false;
        Image("Cross", ring.transform, SpriteNames.Close, UiPalette.Pink, Center, Vector2.Zero, new Vector2(90, 90));
        Label("Message", t, "Hangline needs the internet to play.\nCheck your network connection.", UiPalette.Small + 4, UiPalette.Ink, Center, new Vector2(0, -60), new Vector2(760, 150), bold: false, outlined: false);
        Button("RetryBtn", t, "RETRY", UiPalette.Green, Center, new Vector2(0, -250), new Vector2(460, 150), ui.DetectTheNetwork, fontSize: UiPalette.Heading);
        return panel;
    }

    private static GameObject BuildAbout(Transform canvas)
    {
        var panel = Stretch("sth_panel", canvas, active: false);
        var about = panel.AddComponent(new SthPanel());
        Backdrop("Dim", panel.transform, UiPalette.Dim);
        var card = Card("Card", panel.transform, Vector2.Zero, new Vector2(820, 760), "ABOUT", UiPalette.SkyDeep);
        card.AddComponent(new ScaleCOMP());
        var t = card.transform;
        about.text_name = Label("text_name", t, "Hangline", UiPalette.Title, UiPalette.SkyDeep, Center, new Vector2(0, 150), new Vector2(700, 110), outlined: false);
        about.text_version = Label("text_version", t, "", UiPalette.Body, UiPalette.InkSoft, Center, new Vector2(0, 50), new Vector2(700, 70), bold: false, outlined: false);
        Label("Thanks", t, "Thanks for playing!", UiPalette.Small, UiPalette.InkSoft, Center, new Vector2(0, -40), new Vector2(700, 60), bold: false, outlined: false);
        Button("OKBtn", t, "OK", UiPalette.Green, Center, new Vector2(0, -220), new Vector2(380, 140), about.OnClickOKBtn, fontSize: UiPalette.Heading);
        return panel;
    }

    private static GameObject BuildBlackScreen(Transform canvas)
    {
        var img = Backdrop("blackPanel", canvas, new Color(0, 0, 0, 0));
        img.gameObject.SetActive(false);
        return img.gameObject;
    }
}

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
}

/// <summary>
/// Builds a level's interface: the canvas with the gold counter and level caption, every panel the screen manager
/// holds (title, home, skip, level-complete banners, victory screens, new-skin offer, wardrobes, no-network notice,
/// about panel, black screen) and the screen manager with all its fields set.
/// </summary>
public static class LevelUiBuilder
{
    /// <summary>Colours of the ten characters on the wardrobe tiles.</summary>
    private static readonly Color[] CharacterColors =
    [
        Color.FromHex("#3D8BFF"), Color.FromHex("#8BC34A"), Color.FromHex("#FF9800"), Color.FromHex("#E91E63"), Color.FromHex("#9C27B0"),
        Color.FromHex("#00BCD4"), Color.FromHex("#FF5722"), Color.FromHex("#795548"), Color.FromHex("#607D8B"), Color.FromHex("#FFC107"),
    ];

    private static readonly Color[] PulleyColors =
    [
        Color.FromHex("#90A4AE"), Color.FromHex("#FFB300"), Color.FromHex("#43A047"), Color.FromHex("#E53935"), Color.FromHex("#5E35B1"), Color.FromHex("#00ACC1"),
    ];

    /// <summary>Builds the interface into the scene being built and returns its screen manager.</summary>
    public static UIManager Build(LevelUiOptions? options = null)
    {
        options ??= new LevelUiOptions();
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().sortingOrder = 10;
        var ui = root.AddComponent<UIManager>();
        ui.loading = [Sprite.Get(SpriteNames.Spinner), Sprite.Get(SpriteNames.Video)];
        var c = root.transform;

        BuildHud(c, ui);
        ui.mainPanel = BuildMainPanel(c, ui);
        ui.HomePanel = BuildHomePanel(c, ui);
        ui.skipPanel = BuildSkipPanel(c, ui, options);
        ui.Complented = BuildBanner(c, "Complented", "LEVEL COMPLETE!", UiPalette.Sun, new Vector2(0, 220));
        ui.Complented_B = BuildBanner(c, "Complented_B", "EXCELLENT!", UiPalette.Green, new Vector2(0, 610));
        ui.victoryPanel = BuildVictoryPanel(c, ui);
        ui.victoryPanelB = BuildVictoryPanelB(c, ui);
        ui.getNewPanel = BuildNewSkinOffer(c, ui);
        ui.characterPanel = BuildWardrobe(c, ui, "characterPanel", "CHARACTERS", CharacterColors, 5, isCharacters: true);
        ui.polePanel = BuildWardrobe(c, ui, "polePanel", "PULLEYS", PulleyColors, 3, isCharacters: false);
        ui.NoNetworkPanel = BuildNoNetwork(c, ui);
        ui.sth_panel = BuildAbout(c);
        ui.blackPanel = BuildBlackScreen(c);
        return ui;
    }

    // ---- always shown ---------------------------------------------------------------------

    private static void BuildHud(Transform canvas, UIManager ui)
    {
        var hud = Stretch("Hud", canvas);
        GoldCounter("GoldCounter", hud.transform, TopRight, new Vector2(-185, -95), ui.gold);
        var caption = Label("LevelNumber", hud.transform, "LEVEL 1", UiPalette.Title, Color.white, Top, new Vector2(0, -210), new Vector2(620, 120));
        caption.gameObject.AddComponent<LevelNumber>();
    }

    // ---- title panel ----------------------------------------------------------------------

    private static GameObject BuildMainPanel(Transform canvas, UIManager ui)
    {
        var panel = Stretch("mainPanel", canvas);
        var main = panel.AddComponent<MainPanel>();
        var p = panel.transform;

        // Low on the screen: the pulley and the character hang near the top, where the player starts drawing.
        Label("Logo", p, "HANGLINE", UiPalette.Huge + 10, UiPalette.Sun, Bottom, new Vector2(0, 580), new Vector2(1000, 180));
        Label("Tagline", p, "Draw a route. Ride to the flag!", UiPalette.Body, Color.white, Bottom, new Vector2(0, 470), new Vector2(900, 80), bold: false);

        var hint = Node("StartHint", p, Bottom, new Vector2(0, 780), new Vector2(900, 260));
        Label("HintText", hint.transform, "DRAW TO START", UiPalette.Title, Color.white, Top, new Vector2(0, -60), new Vector2(860, 110));
        var hand = Image("Hand", hint.transform, SpriteNames.Hand, Color.white, Bottom, new Vector2(0, 70), new Vector2(112, 140));
        var handAnim = hand.gameObject.AddComponent<Animator>();
        handAnim.AddState("swipe", new AnimationClip("swipe", 1.6f, loop: true, static (go, t) =>
        {
            float x = MathF.Sin(t / 1.6f * MathF.Tau) * 160f;
            go.transform.localPosition = new Vector3(x, 70 + MathF.Abs(MathF.Cos(t / 1.6f * MathF.Tau)) * 14f, 0);
        }));

        IconButton("SettingBtn", p, SpriteNames.Gear, UiPalette.SkyDeep, TopLeft, new Vector2(105, -95), 130, main.Setting_Btn);
        var settings = Node("SettingContent", p, TopLeft, new Vector2(360, -495), new Vector2(640, 570));
        Image("Shadow", settings.transform, SpriteNames.Panel, new Color(0, 0, 0, 0.2f), Center, new Vector2(0, -14), new Vector2(640, 570));
        Image("Body", settings.transform, SpriteNames.Panel, UiPalette.Cream, Center, Vector2.Zero, new Vector2(640, 570), hits: true);
        Label("Title", settings.transform, "SETTINGS", UiPalette.Body, UiPalette.InkSoft, Top, new Vector2(0, -60), new Vector2(560, 70), outlined: false);
        var shake = Switch("ShakeBtn", settings.transform, SpriteNames.Vibrate, "Vibration", new Vector2(0, 95), main.Shake, out _);
        var sound = Switch("SoundBtn", settings.transform, SpriteNames.SoundOn, "Sound", new Vector2(0, -55), main.Sound, out var soundIcon);
        var ghostSwitch = settings.AddComponent<GhostRouteSwitch>();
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

        Button("CharacterBtn", p, "SKINS", UiPalette.Purple, Bottom, new Vector2(-240, 340), new Vector2(420, 160), ui.Character_Btn, icon: SpriteNames.Star);
        Button("PoleBtn", p, "PULLEYS", UiPalette.Orange, Bottom, new Vector2(240, 340), new Vector2(420, 160), ui.Pole_Btn, icon: SpriteNames.Flag);

        var credits = TextButton("Copyright", p, "© Hangline Studio  ·  Credits", UiPalette.Small, new Color(1, 1, 1, 0.85f), Bottom, new Vector2(0, 120), new Vector2(700, 70), main.Copyright);
        credits.pressedScale = 1f;
        // The debugger button carries no mark: a clear patch in the corner.
        var debug = Image("MediationDebug", p, SpriteNames.White, Color.clear, BottomRight, new Vector2(-80, 80), new Vector2(140, 140), hits: true);
        var debugBtn = debug.gameObject.AddComponent<Button>();
        debugBtn.pressedScale = 1f;
        debugBtn.normalColor = debugBtn.highlightedColor = debugBtn.pressedColor = Color.white;
        debugBtn.onClick.AddPersistentListener(main.MediationDebug);
        return panel;
    }

    // ---- between attempts -----------------------------------------------------------------

    private static GameObject BuildHomePanel(Transform canvas, UIManager ui)
    {
        var panel = Stretch("HomePanel", canvas, active: false);
        var p = panel.transform;
        var oops = Label("Oops", p, "OOPS!", UiPalette.Huge, UiPalette.Pink, Top, new Vector2(0, -420), new Vector2(800, 160));
        var again = Label("TryAgain", p, "Draw a new route to try again", UiPalette.Body, Color.white, Top, new Vector2(0, -540), new Vector2(900, 80), bold: false);
        IconButton("HomeBtn", p, SpriteNames.Home, UiPalette.SkyDeep, TopLeft, new Vector2(105, -95), 130, ui.Home_Btn);
        HintButton(panel, oops.gameObject, again.gameObject);
        return panel;
    }

    private static GameObject BuildSkipPanel(Transform canvas, UIManager ui, LevelUiOptions options)
    {
        var panel = Stretch("skipPanel", canvas, active: false);
        panel.AddComponent<SkipPanel>();
        var p = panel.transform;
        var stuck = Label("Stuck", p, "STUCK?", UiPalette.Huge, UiPalette.Sun, Top, new Vector2(0, -420), new Vector2(800, 160));
        var again = Label("Hint", p, "Draw again, or skip this level", UiPalette.Body, Color.white, Top, new Vector2(0, -540), new Vector2(900, 80), bold: false);
        IconButton("HomeBtn", p, SpriteNames.Home, UiPalette.SkyDeep, TopLeft, new Vector2(105, -95), 130, ui.Home_Btn);
        HintButton(panel, stuck.gameObject, again.gameObject);

        var basePos = new Vector2(0, 430);
        var skip = RewardButton("SkipBtn", p, "SKIP LEVEL", UiPalette.Green, Bottom, basePos, new Vector2(600, 180), ui.ad, UiPalette.Heading);
        skip.gameObject.AddComponent<SkipBtnStart>();
        var attention = skip.gameObject.AddComponent<Animator>();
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
        var offer = panel.AddComponent<HintOffer>();
        offer.headline = headline;
        var button = Button("HintBtn", panel.transform, "HINT", UiPalette.Orange, Top, new Vector2(0, -680), new Vector2(360, 130), offer.ShowHint, icon: SpriteNames.Star);
        button.gameObject.SetActive(false);
        offer.button = button.gameObject;
    }

    // ---- victory --------------------------------------------------------------------------

    private static GameObject BuildBanner(Transform canvas, string name, string title, Color ribbon, Vector2 position)
    {
        var panel = Stretch(name, canvas, active: false);
        var img = Node("Completend_Img", panel.transform, Center, position, new Vector2(860, 360));
        img.AddComponent<ScaleCOMP>();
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

    private static Button Once(Button b, Action action)
    {
        // A collect pays once: the second tap of an impatient player must not pay again.
        b.onClick.AddPersistentListener(() =>
        {
            b.interactable = false;
            action();
        });
        return b;
    }

    private static GameObject BuildVictoryPanel(Transform canvas, UIManager ui)
    {
        var panel = Stretch("victoryPanel", canvas, active: false);
        panel.AddComponent<VictoryPanel>();
        Backdrop("Dim", panel.transform, UiPalette.Dim);
        GoldCounter("GoldCounter", panel.transform, TopRight, new Vector2(-185, -95), ui.gold);
        var card = Card("Card", panel.transform, new Vector2(0, -80), new Vector2(900, 1000), "VICTORY!", UiPalette.Orange);
        var t = card.transform;
        Image("Coin", t, SpriteNames.Coin, Color.white, Center, new Vector2(-90, 230), new Vector2(170, 170));
        Label("Reward", t, "+100", UiPalette.Huge, UiPalette.Sun, Center, new Vector2(110, 230), new Vector2(320, 150));

        var multi = Node("Multiple_Img", t, Center, new Vector2(0, 20), new Vector2(520, 80));
        multi.AddComponent<ScaleCOMP>();
        string[] marks = ["x2", "x3", "x5", "x3", "x2"];
        Color[] shades = [UiPalette.Green, UiPalette.Sun, UiPalette.Pink, UiPalette.Sun, UiPalette.Green];
        for (int i = 0; i < marks.Length; i++)
        {
            var seg = Image("Seg" + i, multi.transform, SpriteNames.Bar, shades[i], Center, new Vector2((i - 2) * 104, 0), new Vector2(100, 74));
            Label("Mark", seg.transform, marks[i], UiPalette.Small, Color.white, Center, Vector2.Zero, new Vector2(90, 60));
        }

        var btn = Node("Btn", t, Center, new Vector2(0, -190), new Vector2(520, 150));
        btn.AddComponent<ScaleCOMP>();
        ui.DoubleGoldBtn = RewardButton("DoubleGoldBtn", btn.transform, "CLAIM MORE", UiPalette.Green, Center, Vector2.Zero, new Vector2(520, 150), ui.ad);
        Once(TextButton("Collect", t, "Collect 100", UiPalette.Body, UiPalette.InkSoft, Center, new Vector2(0, -360), new Vector2(500, 80), null), ui.GoldBG_Btn);
        return panel;
    }

    private static GameObject BuildVictoryPanelB(Transform canvas, UIManager ui)
    {
        var panel = Stretch("victoryPanelB", canvas, active: false);
        var victory = panel.AddComponent<VictoryPanelB>();
        Backdrop("Dim", panel.transform, UiPalette.Dim);
        GoldCounter("GoldCounter", panel.transform, TopRight, new Vector2(-185, -95), ui.gold);
        var card = Card("Card", panel.transform, new Vector2(0, -160), new Vector2(900, 960), "NEW SKIN PROGRESS", UiPalette.Purple);
        var t = card.transform;

        var portrait = Image("Portrait", t, SpriteNames.Circle, CharacterColors[2], Center, new Vector2(0, 220), new Vector2(200, 200));
        portrait.preserveAspect = false;
        Image("Lock", portrait.transform, SpriteNames.Lock, Color.white, Center, Vector2.Zero, new Vector2(80, 94));

        // Rests at 2.5 times this size once popped in.
        var bar = Node("NewRoleProgress_Slr", t, Center, new Vector2(0, 40), new Vector2(280, 34));
        bar.AddComponent<ScaleCOMP>();
        Image("Track", bar.transform, SpriteNames.Bar, new Color(0, 0, 0, 0.18f), Center, Vector2.Zero, new Vector2(280, 34));
        var fill = Image("Fill", bar.transform, SpriteNames.Bar, UiPalette.Purple, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 34));
        var fillRect = fill.rectTransform;
        fillRect.anchorMin = new Vector2(0, 0);
        fillRect.anchorMax = new Vector2(0, 1);
        fillRect.pivot = new Vector2(0, 0.5f);
        fillRect.sizeDelta = Vector2.Zero;
        var slider = bar.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.interactable = false;

        var multi = Node("Multiple_Img_B", t, Center, new Vector2(0, -80), new Vector2(420, 90));
        multi.AddComponent<ScaleCOMP>();
        Image("Coin", multi.transform, SpriteNames.Coin, Color.white, Center, new Vector2(-90, 0), new Vector2(90, 90));
        Label("Reward", multi.transform, "+100", UiPalette.Title, UiPalette.Sun, Center, new Vector2(70, 0), new Vector2(240, 100));

        var btn = Node("Btn_B", t, Center, new Vector2(0, -230), new Vector2(520, 150));
        btn.AddComponent<ScaleCOMP>();
        ui.DoubleGoldBtn2 = RewardButton("DoubleGoldBtn2", btn.transform, "CLAIM MORE", UiPalette.Green, Center, Vector2.Zero, new Vector2(520, 150), ui.ad);
        var collect = Once(TextButton("Collect", t, "Collect 100", UiPalette.Body, UiPalette.InkSoft, Center, new Vector2(0, -380), new Vector2(500, 80), null), ui.GoldBG_Btn);
        victory.Btns = [btn, collect.gameObject];
        return panel;
    }

    private static GameObject BuildNewSkinOffer(Transform canvas, UIManager ui)
    {
        var panel = Stretch("getNewPanel", canvas, active: false);
        panel.AddComponent<GetNewPanel>();
        Backdrop("Dim", panel.transform, UiPalette.Dim);
        var card = Card("Card", panel.transform, new Vector2(0, -40), new Vector2(900, 1000), "NEW SKIN!", UiPalette.Pink);
        var t = card.transform;
        var glow = Image("Glow", t, SpriteNames.Glow, new Color(1, 0.9f, 0.5f, 0.9f), Center, new Vector2(0, 160), new Vector2(520, 520));
        glow.preserveAspect = false;
        var portrait = Image("Portrait", t, SpriteNames.Circle, CharacterColors[2], Center, new Vector2(0, 160), new Vector2(280, 280));
        portrait.preserveAspect = false;
        Image("Star", portrait.transform, SpriteNames.Star, Color.white, Center, Vector2.Zero, new Vector2(130, 130));
        Label("Offer", t, "Unlock this character for free!", UiPalette.Body, UiPalette.Ink, Center, new Vector2(0, -70), new Vector2(800, 80), outlined: false);
        ui.GetShowSkin = RewardButton("GetShowSkin", t, "GET IT", UiPalette.Green, Center, new Vector2(0, -220), new Vector2(520, 160), ui.ad, UiPalette.Heading);
        TextButton("NoThanks", t, "No, thanks", UiPalette.Body, UiPalette.InkSoft, Center, new Vector2(0, -390), new Vector2(420, 80), ui.NoThanks);
        return panel;
    }

    // ---- wardrobes ------------------------------------------------------------------------

    private static GameObject BuildWardrobe(Transform canvas, UIManager ui, string name, string title, Color[] colors, int perRow, bool isCharacters)
    {
        var panel = Stretch(name, canvas, active: false);
        Backdrop("Backdrop", panel.transform, UiPalette.Sky);
        var p = panel.transform;
        Image("Sun", p, SpriteNames.Glow, new Color(1, 1, 0.85f, 0.5f), TopLeft, new Vector2(200, -260), new Vector2(700, 700)).preserveAspect = false;
        Label("Title", p, title, UiPalette.Title, Color.white, Top, new Vector2(0, -230), new Vector2(800, 120));
        IconButton("BackBtn", p, SpriteNames.Close, UiPalette.Pink, TopLeft, new Vector2(105, -95), 130, ui.Back_Btn);
        GoldCounter("GoldCounter", p, TopRight, new Vector2(-185, -95), ui.gold);

        var grid = Node("Grid", p, Center, new Vector2(0, 170), new Vector2(960, 900));
        float tile = isCharacters ? 176 : 270;
        float gap = isCharacters ? 14 : 30;
        int rows = (colors.Length + perRow - 1) / perRow;
        for (int i = 0; i < colors.Length; i++)
        {
            int row = i / perRow, col = i % perRow;
            float x = (col - (perRow - 1) / 2f) * (tile + gap);
            float y = ((rows - 1) / 2f - row) * (tile + gap + 60);
            var cell = Image("Toggle" + (i + 1), grid.transform, SpriteNames.Panel, Color.white, Center, new Vector2(x, y), new Vector2(tile, tile + 40), hits: true);
            var swatch = Image("Look", cell.transform, isCharacters ? SpriteNames.Circle : SpriteNames.Ring, colors[i], Center, new Vector2(0, 20), new Vector2(tile * 0.62f, tile * 0.62f));
            swatch.preserveAspect = false;
            Label("Number", cell.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiPalette.Small, UiPalette.InkSoft, Bottom, new Vector2(0, 30), new Vector2(tile - 20, 50), outlined: false);
            if (i > 0)
            {
                var lockImg = Image("Lock", cell.transform, SpriteNames.Lock, UiPalette.Ink, TopRight, new Vector2(-36, -40), new Vector2(52, 60));
                lockImg.color = UiPalette.Ink.WithAlpha(0.8f);
            }
        }

        if (isCharacters)
        {
            ui.GetNewSkinBtn = RewardButton("GetNewSkinBtn", p, "FREE SKIN", UiPalette.Pink, Bottom, new Vector2(-240, 330), new Vector2(440, 160), ui.ad);
            ui.GetNewJueseBtn = RewardButton("GetNewJueseBtn", p, "UNLOCK", UiPalette.Green, Bottom, new Vector2(240, 330), new Vector2(440, 160), ui.ad);
        }
        else
        {
            ui.GetNewHualunBtn = RewardButton("GetNewHualunBtn", p, "UNLOCK", UiPalette.Green, Bottom, new Vector2(0, 330), new Vector2(520, 160), ui.ad);
        }

        return panel;
    }

    // ---- notices --------------------------------------------------------------------------

    private static GameObject BuildNoNetwork(Transform canvas, UIManager ui)
    {
        var panel = Stretch("NoNetworkPanel", canvas, active: false);
        Backdrop("Dim", panel.transform, UiPalette.Dim);
        var card = Card("Card", panel.transform, Vector2.Zero, new Vector2(860, 820), "NO CONNECTION", UiPalette.Pink);
        card.AddComponent<ScaleCOMP>();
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
        var about = panel.AddComponent<SthPanel>();
        Backdrop("Dim", panel.transform, UiPalette.Dim);
        var card = Card("Card", panel.transform, Vector2.Zero, new Vector2(820, 760), "ABOUT", UiPalette.SkyDeep);
        card.AddComponent<ScaleCOMP>();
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

using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Screens;
using Hangline.Game.Services;
using static Hangline.Game.Scenes.UiKit;

namespace Hangline.Game.Scenes;

/// <summary>
/// Builds the loading scene (build index 0): the services object and the analytics starters that live for the whole
/// run, and the loading screen that opens the saved level after 2.2 s.
/// </summary>
public static class LoadingSceneBuilder
{
    /// <summary>Builds the loading scene into the scene being opened.</summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 4.25f, -20);
        cam.AddComponent(new Camera()).backgroundColor = UiPalette.Sky;

        new GameObject("HomeScreen").AddComponent(new HomeScreen());
        new GameObject("AnalyticsStart").AddComponent(new AnalyticsStart());
        new GameObject("EventAnalyticsStart").AddComponent(new EventAnalyticsStart());
        new GameObject("AttributionStart").AddComponent(new AttributionStart());
        new GameObject("ButtonSounds").AddComponent(new ButtonSounds());

        BuildScreen();
    }

    // canvas pixels from the centre: where the rope meets the wheel, below the tagline
    private static readonly Vector2 Grip = new(-60, 300);

    /// <summary>
    /// The game's own character hanging from its pulley on a rope across the sky (the player's chosen ones), drawn by
    /// model views: the models are built but never switched on, so no physics or game logic runs on the loading screen.
    /// </summary>
    private static void BuildMascot(Transform canvas)
    {
        int variant = Stored(SaveKeys.Character, CharacterLook.All.Count);
        int wheel = Stored(SaveKeys.LunHua, PulleyPrefabs.Count);
        var mascot = new GameObject("Mascot");
        mascot.SetActive(false);
        CharacterPrefabs.Build(variant, Vector3.Zero, out _, out _).transform.SetParent(mascot.transform, false);
        PulleyPrefabs.Build(wheel, Vector3.Zero).transform.SetParent(mascot.transform, false);
        var flag = DressingFlag.Flag(Vector2.Zero, out _);
        flag.SetActive(false);

        // 3 units of height in 760 pixels, the grip 1 unit above the middle
        const float height = 760, span = 3f, gripAbove = 1f;
        var rider = Node("Rider", canvas, Center, Grip - new Vector2(0, gripAbove / span * height), new Vector2(560, height));
        var view = rider.AddComponent(new ModelView());
        view.subject = mascot;
        view.focus = new Vector3(0, -gripAbove, 0);
        view.fieldOfView = 30f;
        view.distance = span / 2 / MathF.Tan(15f * MathF.PI / 180);
        view.pitch = 0f;
        view.turnSpeed = 0f;
        view.startAngle = 18f;

        var goal = Node("Goal", canvas, Center, new Vector2(330, -120), new Vector2(300, 360));
        var flagView = goal.AddComponent(new ModelView());
        flagView.subject = flag;
        flagView.focus = new Vector3(0.3f, DressingFlag.PoleHeight / 2, 0);
        flagView.fieldOfView = 30f;
        flagView.distance = 3.4f / 2 / MathF.Tan(15f * MathF.PI / 180);
        flagView.pitch = 6f;
        flagView.turnSpeed = 0f;
        flagView.startAngle = -20f;

        // the rope runs through the grip point, over the wheel, as a route does in play
        var rope = Image("Rope", canvas, SpriteNames.Bar, Color.white, Center, Grip, new Vector2(1400, 16));
        rope.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.1f);
    }

    private static int Stored(string key, int count)
    {
        int v = Store.GetInt(key);
        return v >= 0 && v < count ? v : 0;
    }

    private static void BuildScreen()
    {
        var root = new GameObject("LoadingCanvas");
        root.AddComponent(new RectTransform()).Stretch();
        root.AddComponent(new Canvas());
        var c = root.transform;

        // a picture only, apart from the panel that opens the level: a lean scene, played for its outcome, has no one to show it to
        if (LeanScene.Current is not null)
        {
            Stretch("LoadingPanel", c).AddComponent(new LoadingPanel());
            return;
        }

        Backdrop("Sky", c, UiPalette.Sky);
        Image("SkyGlow", c, SpriteNames.Glow, new Color(1, 1, 0.85f, 0.55f), Top, new Vector2(0, -420), new Vector2(1400, 1100)).preserveAspect = false;
        Image("Ground", c, SpriteNames.Panel, UiPalette.Green, Bottom, new Vector2(0, 80), new Vector2(1300, 420));

        BuildMascot(c);

        Label("Logo", c, "HANGLINE", UiPalette.Huge + 40, UiPalette.Sun, Top, new Vector2(0, -330), new Vector2(1000, 220));
        Label("Tagline", c, "Draw a route. Ride to the flag!", UiPalette.Body, Color.white, Top, new Vector2(0, -470), new Vector2(900, 80), bold: false);

        var panel = Stretch("LoadingPanel", c);
        panel.AddComponent(new LoadingPanel());
        var bar = Node("LoadingSlider", panel.transform, Bottom, new Vector2(0, 430), new Vector2(760, 64));
        Image("Track", bar.transform, SpriteNames.Bar, new Color(0.08f, 0.12f, 0.3f, 0.45f), Center, Vector2.Zero, new Vector2(760, 64));
        var fillArea = Node("FillArea", bar.transform, Center, Vector2.Zero, new Vector2(744, 48));
        var fill = Image("Fill", fillArea.transform, SpriteNames.Bar, UiPalette.Sun, Center, Vector2.Zero, Vector2.Zero);
        var fillRect = fill.rectTransform;
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = new Vector2(0, 1);
        fillRect.sizeDelta = Vector2.Zero;
        var knob = Image("Handle", bar.transform, SpriteNames.Coin, Color.white, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var slider = bar.AddComponent(new Slider());
        slider.fillRect = fillRect;
        slider.handleRect = knob.rectTransform;
        slider.interactable = false;
        bar.AddComponent(new LoadingSlider());

        var caption = Label("LoadingText", panel.transform, "LOADING...", UiPalette.Heading, Color.white, Bottom, new Vector2(0, 290), new Vector2(700, 100));
        caption.gameObject.AddComponent(new LoadingText());
        Label("Tip", panel.transform, "Tip: keep your route away from the red zones", UiPalette.Small, new Color(1, 1, 1, 0.9f), Bottom, new Vector2(0, 170), new Vector2(960, 70), bold: false);
    }
}

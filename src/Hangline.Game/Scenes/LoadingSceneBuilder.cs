using System.Numerics;
using Hangline.Engine;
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
        cam.AddComponent<Camera>().backgroundColor = UiPalette.Sky;

        new GameObject("HomeScreen").AddComponent<HomeScreen>();
        new GameObject("AnalyticsStart").AddComponent<AnalyticsStart>();
        new GameObject("EventAnalyticsStart").AddComponent<EventAnalyticsStart>();
        new GameObject("AttributionStart").AddComponent<AttributionStart>();
        new GameObject("ButtonSounds").AddComponent<ButtonSounds>();

        BuildScreen();
    }

    private static void BuildScreen()
    {
        var root = new GameObject("LoadingCanvas");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>();
        var c = root.transform;

        Backdrop("Sky", c, UiPalette.Sky);
        Image("SkyGlow", c, SpriteNames.Glow, new Color(1, 1, 0.85f, 0.55f), Top, new Vector2(0, -420), new Vector2(1400, 1100)).preserveAspect = false;
        Image("Ground", c, SpriteNames.Panel, UiPalette.Green, Bottom, new Vector2(0, 80), new Vector2(1300, 420));

        // A little scene: a rope across the sky with the pulley and a rider hanging from it.
        var art = Node("Art", c, Center, new Vector2(0, 260), new Vector2(1000, 600));
        var rope = Image("Rope", art.transform, SpriteNames.Bar, UiPalette.Ink, Center, new Vector2(0, 180), new Vector2(1100, 14));
        rope.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.12f);
        var rider = Node("Rider", art.transform, Center, new Vector2(-40, 180), new Vector2(300, 420));
        var sway = rider.AddComponent<Animator>();
        sway.AddState("sway", new AnimationClip("sway", 2.4f, loop: true, static (go, t) =>
            go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f * MathF.Sin(t / 2.4f * MathF.Tau))));
        var pulley = Image("Pulley", rider.transform, SpriteNames.Circle, UiPalette.Orange, Top, new Vector2(0, -10), new Vector2(90, 90));
        pulley.preserveAspect = false;
        Image("Arms", rider.transform, SpriteNames.Bar, UiPalette.SkyDeep, Top, new Vector2(0, -120), new Vector2(26, 150)).transform.localRotation = Quaternion.Identity;
        var head = Image("Head", rider.transform, SpriteNames.Circle, Color.FromHex("#3D8BFF"), Top, new Vector2(0, -230), new Vector2(110, 110));
        head.preserveAspect = false;
        Image("Body", rider.transform, SpriteNames.Panel, Color.FromHex("#3D8BFF"), Top, new Vector2(0, -340), new Vector2(120, 150));
        Image("Flag", art.transform, SpriteNames.Flag, Color.white, Center, new Vector2(380, -150), new Vector2(120, 160));

        Label("Logo", c, "HANGLINE", UiPalette.Huge + 40, UiPalette.Sun, Top, new Vector2(0, -330), new Vector2(1000, 220));
        Label("Tagline", c, "Draw a route. Ride to the flag!", UiPalette.Body, Color.white, Top, new Vector2(0, -470), new Vector2(900, 80), bold: false);

        var panel = Stretch("LoadingPanel", c);
        panel.AddComponent<LoadingPanel>();
        var bar = Node("LoadingSlider", panel.transform, Bottom, new Vector2(0, 430), new Vector2(760, 64));
        Image("Track", bar.transform, SpriteNames.Bar, new Color(0.08f, 0.12f, 0.3f, 0.45f), Center, Vector2.Zero, new Vector2(760, 64));
        var fillArea = Node("FillArea", bar.transform, Center, Vector2.Zero, new Vector2(744, 48));
        var fill = Image("Fill", fillArea.transform, SpriteNames.Bar, UiPalette.Sun, Center, Vector2.Zero, Vector2.Zero);
        var fillRect = fill.rectTransform;
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = new Vector2(0, 1);
        fillRect.sizeDelta = Vector2.Zero;
        var knob = Image("Handle", bar.transform, SpriteNames.Coin, Color.white, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var slider = bar.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.handleRect = knob.rectTransform;
        slider.interactable = false;
        bar.AddComponent<LoadingSlider>();

        var caption = Label("LoadingText", panel.transform, "LOADING...", UiPalette.Heading, Color.white, Bottom, new Vector2(0, 290), new Vector2(700, 100));
        caption.gameObject.AddComponent<LoadingText>();
        Label("Tip", panel.transform, "Tip: keep your route away from the red zones", UiPalette.Small, new Color(1, 1, 1, 0.9f), Bottom, new Vector2(0, 170), new Vector2(960, 70), bold: false);
    }
}

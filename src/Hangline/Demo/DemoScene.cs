/*
 * Builds the renderer's demo scene in code and then keeps it in step with one shared settings
 * object. Create hands back a build list whose callback runs Build, which makes the camera, light,
 * world, route, effects and interface, and last a DemoController holding references to the parts
 * that change later. Build reads the mesh and route counts once, while the controller's Update
 * copies the sky, the ground and the two visibility flags on every frame, so a caller can alter
 * those on a running scene. Update also turns the spinner and lets a mouse stroke replace the
 * route.
 */
using System.Numerics;
using Hangline.Engine;
using Color = Hangline.Engine.Color;
using Image = Hangline.Engine.Image;

namespace Hangline.App.Demo;

/// <summary>What the demo shows; the app's screenshot and benchmark modes steer it.</summary>
internal sealed class DemoSettings
{
    /// <summary>
    /// The controller holds this same object, so a new value here or in the next three fields shows
    /// after its next Update.
    /// </summary>
    public SkyLook sky = SkyLook.BlueSky;
    public GroundKind ground = GroundKind.Water;
    public bool showInterface = true;
    public bool show3D = true;
    /// <summary>
    /// Read once by BuildProps as the exact number of props to make. The flag, the character with
    /// its pulley and the ring marker are not counted in it. Below 4 even the platforms and zones
    /// start to drop out.
    /// </summary>
    public int meshes = 200;
    /// <summary>
    /// Read once by Build; zero leaves the route without a point until the mouse draws one.
    /// </summary>
    public int routePoints = 300;
}

/// <summary>
/// A scene with one of everything the renderer draws: a sky, a liquid ground, platforms and props (about 200
/// meshes), a character made of parts, a flag, no-draw zones, a route of 300 points and its dashed preview,
/// particles and a full interface. Drawing with the mouse extends the route (screen-to-world through the letterbox).
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// The callback captures the settings object itself, so changes made before the scene is built
    /// count too.
    /// </summary>
    public static BuildList Create(DemoSettings settings) => new BuildList().Add("Demo", _ => Build(settings));

    /// <summary>
    /// Splits 0xRRGGBB into three channels from 0 to 1: 0xF6C85F gives 246/255, 200/255 and 95/255,
    /// about 0.96, 0.78 and 0.37. Alpha is separate. Each call makes a new Material, so a caller
    /// that wants objects to share one must keep the result, as BuildProps does.
    /// </summary>
    private static Material Mat(uint rgb, float a = 1, string name = "m") =>
        new(new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a), name);

    private static void Build(DemoSettings settings)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // The camera stands 20 units in front of the play plane at z = 0. DemoController.Update
        // passes the same 20 to ScreenToWorldPoint, so the two numbers must change together.
        camGo.transform.position = new Vector3(0, 4.25f, -20);
        camGo.transform.eulerAngles = new Vector3(5, 0, 0);
        camGo.AddComponent<Camera>();

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        var skyGo = new GameObject("Sky");
        // The look is left unset here, as is the ground's kind below; the controller's first
        // Update fills in both from the settings.
        var sky = skyGo.AddComponent<SkyDescriptor>();
        var groundGo = new GameObject("Ground");
        groundGo.transform.position = new Vector3(0, -3.2f, 12);
        var ground = groundGo.AddComponent<GroundDescriptor>();
        ground.width = 70;
        ground.depth = 60;

        // Parent of the props, the flag and the character, so that show3D can hide them with one
        // SetActive. The route, preview, marker, sparks, sky and ground are outside it and stay
        // visible.
        var world = new GameObject("World");
        BuildProps(world.transform, settings.meshes);
        BuildFlag(world.transform);
        BuildCharacter(world.transform);

        var route = new GameObject("Route").AddComponent<LineRenderer>();
        route.material = Mat(0xFFFFFF, 1, "route");
        route.startWidth = route.endWidth = 0.14f;
        for (int i = 0; i < settings.routePoints; i++)
        {
            // Runs from 0 to 1 with both ends included. The Max keeps a route of one point from
            // dividing zero by zero. At the last of 300 points t is 299/299 = 1, so x is 4 and the
            // sine of three half-turns is 0, which puts y at 5.5.
            float t = i / (float)Math.Max(1, settings.routePoints - 1);
            // The count grows first so that index i exists when SetPosition writes to it.
            route.positionCount = i + 1;
            route.SetPosition(i, new Vector3(-4f + 8f * t, 5.5f + 1.6f * MathF.Sin(t * MathF.Tau * 1.5f), 0));
        }
        var preview = new GameObject("XuLine").AddComponent<LineRenderer>();
        preview.material = Mat(0xFF5A4E, 1, "preview");
        preview.dashed = true;
        preview.startWidth = preview.endWidth = 0.1f;
        preview.positionCount = 2;
        // Starts where the built route ends, at (4, 5.5); the ring marker sits on the same point,
        // so a change to the curve's end has to be repeated in both.
        preview.SetPosition(0, new Vector3(4f, 5.5f, 0));
        preview.SetPosition(1, new Vector3(3.2f, 8.8f, 0));

        var marker = new GameObject("YuanQuan");
        marker.transform.position = new Vector3(4f, 5.5f, 0);
        // The ring's diameter lies along x and z, so a quarter turn about x stands it up to face
        // the camera.
        marker.transform.eulerAngles = new Vector3(90, 0, 0);
        var ring = marker.AddComponent<ShapeRenderer>();
        ring.shape = ShapeKind.Torus;
        ring.size = new Vector3(0.9f, 0.1f, 0.9f); // a ring as the level scenes size it: diameter x and z, tube y
        ring.material = Mat(0xFF3B30, 0.85f, "marker");

        var fx = new GameObject("Sparks");
        fx.transform.position = new Vector3(-3.5f, 1.2f, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.duration = 1.2f;
        ps.burstCount = 40;
        ps.rateOverTime = 30;
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 30;
        ps.startSpeed = 6;
        ps.startSize = 0.35f;
        ps.additive = true;

        var ui = BuildInterface(settings);
        var controller = new GameObject("Demo").AddComponent<DemoController>();
        // Passes the reference, not a copy, which is what lets the caller steer the scene after it
        // is built.
        controller.settings = settings;
        controller.sky = sky;
        controller.ground = ground;
        controller.route = route;
        controller.ui = ui;
        controller.world = world;
        // Found by name, so this must come after BuildInterface, which creates "Spinner". If
        // nothing is found the field stays null and Update leaves out the rotation.
        controller.spinner = GameObject.Find("Spinner")?.transform;
    }

    /// <summary>
    /// Makes four fixed boxes first and fills up with a grid of small props until the requested
    /// number is reached: 200 gives 4 boxes and 196 grid props.
    /// </summary>
    private static void BuildProps(Transform parent, int meshes)
    {
        // Six materials shared by the whole field. The loop cycles through them and through five
        // shapes, so a pairing of shape and colour comes back after 30 props.
        var colors = new[] { Mat(0x7BD389), Mat(0xF6C85F), Mat(0x6FB1FC), Mat(0xF28482), Mat(0xB892FF), Mat(0xFFFFFF) };
        var stone = Mat(0xC9B79C);
        var zone = Mat(0xFF3B30, 0.35f, "zone");
        int made = 0;
        void Add(ShapeKind kind, Vector3 pos, Vector3 size, Material m, Vector3? euler = null)
        {
            // Guards the four fixed boxes, which are added without a check of their own: with a
            // limit of 2 only the platforms are made.
            if (made >= meshes) return;
            var go = new GameObject("prop");
            go.transform.SetParent(parent, false);
            go.transform.localPosition = pos;
            if (euler is { } e) go.transform.localEulerAngles = e;
            var r = go.AddComponent<ShapeRenderer>();
            r.shape = kind;
            r.size = size;
            r.material = m;
            made++;
        }
        // start and goal platforms, no-draw zones
        Add(ShapeKind.Box, new Vector3(-4.5f, 2.6f, 0), new Vector3(2.2f, 0.5f, 2), stone);
        Add(ShapeKind.Box, new Vector3(4.5f, 1.2f, 0), new Vector3(2.4f, 0.5f, 2), stone);
        Add(ShapeKind.Box, new Vector3(0.5f, 9.5f, 0), new Vector3(2.5f, 2.2f, 0.6f), zone);
        Add(ShapeKind.Box, new Vector3(0.2f, 1.0f, 0), new Vector3(1.6f, 3f, 0.6f), zone);
        // a field of props behind the play plane
        var rng = new Random(4);
        int i = 0;
        // Ends because Add raises made on each pass while it is below the limit.
        while (made < meshes)
        {
            float x = -9 + (i % 12) * 1.6f + (float)rng.NextDouble() * 0.4f;
            // Twelve columns by eight rows make 96 cells, after which the grid starts over. Prop
            // 100 falls in column 4 and row 100 / 12 % 8 = 0, so z is 4 again, and only the random
            // height, size and x shift set it apart from prop 4.
            float z = 4 + (i / 12 % 8) * 2.2f;
            float y = -2.6f + (float)rng.NextDouble() * 2.2f;
            var kind = (i % 5) switch { 0 => ShapeKind.Sphere, 1 => ShapeKind.Capsule, 2 => ShapeKind.Cylinder, 3 => ShapeKind.Cone, _ => ShapeKind.Box };
            float s = 0.5f + (float)rng.NextDouble() * 0.7f;
            // A capsule gets twice its width as height, or it would have no straight middle. The
            // turn about y steps by 17 degrees and wraps: i = 25 gives 425 % 360 = 65.
            Add(kind, new Vector3(x, y, z), new Vector3(s, kind == ShapeKind.Capsule ? s * 2 : s, s), colors[i % colors.Length], new Vector3(0, i * 17 % 360, 0));
            i++;
        }
    }

    private static void BuildFlag(Transform parent)
    {
        var flag = new GameObject("Flag");
        flag.transform.SetParent(parent, false);
        // Stands on the goal platform: its centre at 1.2 plus half its 0.5 height is 1.45. Moving
        // that platform in BuildProps means moving this too.
        flag.transform.localPosition = new Vector3(4.8f, 1.45f, 0);
        var pole = flag.AddComponent<ShapeRenderer>();
        pole.shape = ShapeKind.Cylinder;
        pole.size = new Vector3(0.12f, 3.2f, 0.12f);
        // Half the pole's height, which puts its foot at the flag's origin and its top at 3.2,
        // just under the knob.
        pole.offset = new Vector3(0, 1.6f, 0);
        pole.material = Mat(0xE8E8E8);
        var banner = new GameObject("Banner");
        banner.transform.SetParent(flag.transform, false);
        var b = banner.AddComponent<ShapeRenderer>();
        b.size = new Vector3(1.3f, 0.8f, 0.06f);
        // The 1.3 wide banner reaches from x = -1.35 to -0.05, so its right edge meets the pole,
        // whose radius is 0.06.
        b.offset = new Vector3(-0.7f, 2.7f, 0);
        b.material = Mat(0xFF4D4D);
        var knob = new GameObject("Knob");
        knob.transform.SetParent(flag.transform, false);
        knob.transform.localPosition = new Vector3(0, 3.25f, 0);
        var k = knob.AddComponent<ShapeRenderer>();
        k.shape = ShapeKind.Sphere;
        k.size = new Vector3(0.28f);
        k.material = Mat(0xFFD23F);
    }

    private static void BuildCharacter(Transform parent)
    {
        var body = new GameObject("Player");
        body.transform.SetParent(parent, false);
        body.transform.localPosition = new Vector3(-4.5f, 5.2f, 0);
        var m = body.AddComponent<ModelRenderer>();
        // The last argument of AddPart is an index into this list, so reordering it recolours the
        // body.
        m.materials = [Mat(0xFFD5B8, 1, "skin"), Mat(0x3D7DF0, 1, "shirt"), Mat(0x2E3A59, 1, "trousers")];
        m.AddPart(ShapeKind.Sphere, new Vector3(0, 0.55f, 0), new Vector3(0.55f), 0);
        m.AddPart(ShapeKind.Capsule, new Vector3(0, -0.05f, 0), new Vector3(0.5f, 0.85f, 0.35f), 1);
        m.AddPart(ShapeKind.Capsule, new Vector3(-0.35f, 0.45f, 0), new Vector3(0.16f, 0.7f, 0.16f), 0);
        m.AddPart(ShapeKind.Capsule, new Vector3(0.35f, 0.45f, 0), new Vector3(0.16f, 0.7f, 0.16f), 0);
        m.AddPart(ShapeKind.Capsule, new Vector3(-0.14f, -0.85f, 0), new Vector3(0.2f, 0.8f, 0.2f), 2);
        m.AddPart(ShapeKind.Capsule, new Vector3(0.14f, -0.85f, 0), new Vector3(0.2f, 0.8f, 0.2f), 2);
        var pulley = new GameObject("SlidingRod");
        pulley.transform.SetParent(parent, false);
        pulley.transform.localPosition = new Vector3(-4.5f, 6.2f, 0);
        // Lays the cylinder's axis along z, so the wheel shows its round face to the camera above
        // the raised arms.
        pulley.transform.localEulerAngles = new Vector3(90, 0, 0);
        var wheel = pulley.AddComponent<ShapeRenderer>();
        wheel.shape = ShapeKind.Cylinder;
        wheel.size = new Vector3(0.55f, 0.2f, 0.55f);
        wheel.material = Mat(0xFFB020);
    }

    /// <summary>
    /// Base of Img and Label. Anchors run from (0, 0) at the parent's bottom left to (1, 1) at its
    /// top right, and pos is an offset from there with y upwards, which is why elements at the top
    /// have a negative y.
    /// </summary>
    private static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Set(anchor, pos, size);
        return go;
    }

    /// <summary>
    /// The tint comes out opaque; callers that want transparency apply WithAlpha to the result. The
    /// Image is returned so that they can also add a Button or switch off raycastTarget.
    /// </summary>
    private static Image Img(Transform parent, string name, string sprite, Vector2 anchor, Vector2 pos, Vector2 size, uint rgb = 0xFFFFFF, ImageType type = ImageType.Simple)
    {
        var img = Element(parent, name, anchor, pos, size).AddComponent<Image>();
        img.sprite = Sprite.Get(sprite);
        img.type = type;
        img.color = new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        return img;
    }

    private static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize, uint rgb = 0xFFFFFF, bool outline = true)
    {
        var t = Element(parent, name, anchor, pos, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.bold = true;
        t.color = new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        if (outline) { t.outlineColor = new Color(0.1f, 0.15f, 0.3f, 0.85f); t.outlineWidth = 4; }
        t.shadowColor = new Color(0, 0, 0, 0.25f);
        // Captions lie on top of buttons, so they must not catch the press meant for the button
        // below.
        t.raycastTarget = false;
        return t;
    }

    private static GameObject BuildInterface(DemoSettings settings)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var c = canvasGo.transform;
        var top = new Vector2(0.5f, 1);
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var mid = new Vector2(0.5f, 0.5f);
        var bottom = new Vector2(0.5f, 0);

        // top bar: gold, level caption, settings
        var goldBar = Img(c, "GoldBG", SpriteNames.Bar, topLeft, new Vector2(210, -90), new Vector2(320, 84), 0x22304A, ImageType.Sliced);
        goldBar.color = goldBar.color.WithAlpha(0.55f);
        Img(goldBar.transform, "Coin", SpriteNames.Coin, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(96, 96));
        Label(goldBar.transform, "gold", "12,580", mid, new Vector2(30, 0), new Vector2(220, 70), 50);
        Label(c, "LevelNumber", "LEVEL 12", top, new Vector2(0, -200), new Vector2(600, 110), 84, 0xFFFFFF);
        var gear = Img(c, "Settings_Btn", SpriteNames.Gear, topRight, new Vector2(-90, -90), new Vector2(112, 112));
        gear.gameObject.AddComponent<Button>();

        // panel with title, toggles, slider, buttons
        var panel = Img(c, "Panel", SpriteNames.Panel, mid, new Vector2(0, 60), new Vector2(860, 980), 0xFFFFFF, ImageType.Sliced);
        var p = panel.transform;
        var header = Img(p, "Header", SpriteNames.Button, top, new Vector2(0, -10), new Vector2(620, 130), 0xFF8A3D, ImageType.Sliced);
        Label(header.transform, "Title", "设置 SETTINGS", mid, new Vector2(0, 4), new Vector2(600, 110), 60);
        var close = Img(p, "Close", SpriteNames.Circle, topRight, new Vector2(-30, -30), new Vector2(100, 100), 0xF25C54);
        close.gameObject.AddComponent<Button>();
        // Decoration on a button gives up its raycast for the same reason as the captions, here
        // and on the icons further down.
        Img(close.transform, "X", SpriteNames.Close, mid, Vector2.Zero, new Vector2(70, 70)).raycastTarget = false;

        string[] rows = ["Sound", "Vibrate"];
        // Parallel to rows: a new row needs an entry in both arrays, and its own text in the
        // label's choice below, which gives whatever is not "Sound" the vibration caption.
        string[] icons = [SpriteNames.SoundOn, SpriteNames.Vibrate];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows go down in steps of 150: Sound at 260, Vibrate at 110.
            float y = 260 - i * 150;
            Img(p, rows[i] + "Icon", icons[i], mid, new Vector2(-300, y), new Vector2(100, 100), 0x5B6B8C);
            Label(p, rows[i] + "Label", rows[i] == "Sound" ? "声音 Sound" : "震动 Vibrate", mid, new Vector2(-60, y), new Vector2(320, 80), 46, 0x4A5675, outline: false).alignment = TextAnchor.MiddleLeft;
            var bg = Img(p, rows[i] + "Toggle", SpriteNames.Bar, mid, new Vector2(260, y), new Vector2(170, 84), 0xD5DBE8, ImageType.Sliced);
            var toggle = bg.gameObject.AddComponent<Toggle>();
            var on = Img(bg.transform, "On", SpriteNames.Bar, mid, Vector2.Zero, new Vector2(170, 84), 0x4CD964, ImageType.Sliced);
            on.raycastTarget = false;
            // A child of the "On" picture, anchored to its right edge, so it belongs to the
            // switched-on state and not to the grey bar.
            Img(on.transform, "Knob", SpriteNames.Circle, new Vector2(1, 0.5f), new Vector2(-42, 0), new Vector2(70, 70)).raycastTarget = false;
            toggle.graphic = on;
            // Just the first row starts on, so the panel shows both states of a toggle.
            toggle.isOn = i == 0;
        }
        Label(p, "ProgressLabel", "新皮肤 New skin 60%", mid, new Vector2(0, -10), new Vector2(700, 70), 44, 0x4A5675, outline: false);
        var track = Img(p, "NewRoleProgress_Slr", SpriteNames.Bar, mid, new Vector2(0, -90), new Vector2(640, 48), 0xD5DBE8, ImageType.Sliced);
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = Img(track.transform, "Fill", SpriteNames.Bar, mid, Vector2.Zero, Vector2.Zero, 0xFFB020, ImageType.Sliced);
        fill.raycastTarget = false;
        // Pins the fill to the track's left edge at full height with no width of its own; the
        // extent along the track is left to the slider, which receives this rect as fillRect.
        fill.rectTransform.anchorMin = Vector2.Zero;
        fill.rectTransform.anchorMax = new Vector2(0, 1);
        slider.fillRect = fill.rectTransform;
        // Matches the fixed "60%" in the label above, which does not follow the slider.
        slider.value = 0.6f;

        // Three stars at x = -130, 0 and 130; the middle one is larger, 130 against 105, and sits
        // 20 higher.
        for (int i = 0; i < 3; i++)
            Img(p, "Star" + i, SpriteNames.Star, mid, new Vector2(-130 + i * 130, -200 + (i == 1 ? 20 : 0)), new Vector2(i == 1 ? 130 : 105, i == 1 ? 130 : 105));

        var video = Img(p, "DoubleGoldBtn", SpriteNames.Button, bottom, new Vector2(0, 250), new Vector2(560, 140), 0x4CD964, ImageType.Sliced);
        video.gameObject.AddComponent<Button>();
        Img(video.transform, "ad", SpriteNames.Video, new Vector2(0, 0.5f), new Vector2(90, 6), new Vector2(96, 70)).raycastTarget = false;
        Label(video.transform, "Label", "GET x3", mid, new Vector2(40, 6), new Vector2(360, 100), 60);
        var skip = Img(p, "SkipBtn", SpriteNames.Button, bottom, new Vector2(0, 95), new Vector2(420, 110), 0x3D9BF0, ImageType.Sliced);
        skip.gameObject.AddComponent<Button>();
        Img(skip.transform, "Icon", SpriteNames.Skip, new Vector2(0, 0.5f), new Vector2(70, 6), new Vector2(70, 70)).raycastTarget = false;
        Label(skip.transform, "Label", "跳过 SKIP", mid, new Vector2(30, 6), new Vector2(300, 90), 46);

        // a row of every icon at the bottom, a spinner, a pointing hand
        string[] all = [SpriteNames.Coin, SpriteNames.Lock, SpriteNames.Video, SpriteNames.Star, SpriteNames.Check, SpriteNames.Close, SpriteNames.Arrow,
                        SpriteNames.Gear, SpriteNames.SoundOff, SpriteNames.Home, SpriteNames.Flag, SpriteNames.Ring];
        var tray = Img(c, "Tray", SpriteNames.Panel, bottom, new Vector2(0, 150), new Vector2(1020, 200), 0x22304A, ImageType.Sliced);
        tray.color = tray.color.WithAlpha(0.45f);
        for (int i = 0; i < all.Length; i++)
        {
            // Twelve slots 82 apart put the centres from 58 to 58 + 11 * 82 = 960, which fits the
            // 1020 wide tray. A thirteenth icon would wrap onto the first slot.
            var slot = Img(tray.transform, "Icon" + i, all[i], new Vector2(0, 0.5f), new Vector2(58 + (i % 12) * 82, 0), new Vector2(72, 72));
            if (all[i] is SpriteNames.Check) slot.color = new Color(0.3f, 0.85f, 0.4f);
            if (all[i] is SpriteNames.Close) slot.color = new Color(0.95f, 0.35f, 0.3f);
        }
        // Build looks this object up by its name, so a rename must be made there as well.
        var spinner = Img(c, "Spinner", SpriteNames.Spinner, new Vector2(0, 0), new Vector2(90, 330), new Vector2(96, 96));
        spinner.raycastTarget = false;
        var hand = Img(c, "Hand", SpriteNames.Hand, new Vector2(0.5f, 0.5f), new Vector2(260, -620), new Vector2(112, 140));
        hand.raycastTarget = false;
        var homeBtn = Img(c, "Home_Btn", SpriteNames.Circle, new Vector2(1, 0), new Vector2(-90, 330), new Vector2(110, 110), 0xFFB020);
        homeBtn.gameObject.AddComponent<Button>();
        Img(homeBtn.transform, "Icon", SpriteNames.Home, mid, Vector2.Zero, new Vector2(74, 74)).raycastTarget = false;
        var lockImg = Img(c, "Lock", SpriteNames.Lock, new Vector2(0, 0), new Vector2(210, 330), new Vector2(86, 100), 0xFFD23F);
        lockImg.raycastTarget = false;

        canvasGo.SetActive(settings.showInterface);
        return canvasGo;
    }
}

/// <summary>Applies the demo settings, spins the spinner, lets the mouse draw onto the route.</summary>
internal sealed class DemoController : Behaviour
{
    /// <summary>
    /// The default only keeps Update from meeting null; Build replaces it with the caller's object.
    /// </summary>
    public DemoSettings settings = new();
    public SkyDescriptor? sky;
    public GroundDescriptor? ground;
    public LineRenderer? route;
    public GameObject? ui;
    public GameObject? world;
    public Transform? spinner;
    /// <summary>
    /// True from a press off the interface until the button is released. A drag that began on a
    /// button therefore never draws, even once it leaves the button.
    /// </summary>
    private bool drawing;

    public override void Update()
    {
        if (sky is not null) sky.look = settings.sky;
        if (ground is not null) ground.kind = settings.ground;
        // Compared first, so that SetActive runs on a change and not on each frame.
        if (ui is not null && ui.activeSelf != settings.showInterface) ui.SetActive(settings.showInterface);
        if (world is not null && world.activeSelf != settings.show3D) world.SetActive(settings.show3D);
        // 240 degrees a second, one turn in 1.5 seconds. The remainder keeps the sign, so the
        // angle stays between -360 and 0: at 2 seconds, -480 % 360 = -120.
        if (spinner is not null) spinner.localEulerAngles = new Vector3(0, 0, -Time.time * 240 % 360);

        // draw with the mouse: a press off the interface starts a new route
        if (route is null || Camera.main is not { } cam) return;
        // Without an event system no stroke can start, since there is no way to tell whether the
        // press landed on the interface.
        var es = EventSystem.current;
        if (Input.GetMouseButtonDown(0) && es is not null && !es.IsPointerOverGameObject())
        {
            drawing = true;
            route.positionCount = 0;
        }
        // Tested before the drawing step, so the frame of the release adds no point, and without
        // regard to the pointer's place, so a stroke can end over the interface.
        if (Input.GetMouseButtonUp(0)) drawing = false;
        if (drawing && Input.GetMouseButton(0))
        {
            var w = cam.ScreenToWorldPoint(new Vector3(Input.mousePosition.X, Input.mousePosition.Y, 20));
            // The camera is tilted, so a point 20 units ahead does not lie exactly on the play
            // plane; z is set to 0 to keep the route flat.
            var p = new Vector3(w.X, w.Y, 0);
            int n = route.positionCount;
            // A point is added only when it is more than 0.05 from the last stored one, so a still
            // mouse adds nothing and slow movement adds up until it passes the limit. The test for
            // n == 0 comes first because an empty route has no last point to read.
            if (n == 0 || Vector3.Distance(route.GetPosition(n - 1), p) > 0.05f) route.AddPosition(p);
        }
    }
}

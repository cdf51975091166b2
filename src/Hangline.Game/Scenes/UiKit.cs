using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Scenes;

/// <summary>The look of the interface: one bright palette and the sizes every panel shares.</summary>
public static class UiPalette
{
    public static readonly Color Sky = Color.FromHex("#4FC3F7");
    public static readonly Color SkyDeep = Color.FromHex("#1E88E5");
    public static readonly Color Sun = Color.FromHex("#FFC629");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color Green = Color.FromHex("#37C86A");
    public static readonly Color Pink = Color.FromHex("#FF4F7B");
    public static readonly Color Purple = Color.FromHex("#8A5CF6");
    public static readonly Color Cream = Color.FromHex("#FFF8E7");
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color InkSoft = Color.FromHex("#5C607A");
    public static readonly Color Outline = Color.FromHex("#1B2A4A");
    public static readonly Color Dim = new(0.05f, 0.07f, 0.16f, 0.62f);
    public static readonly Color Grey = Color.FromHex("#B8BFCC");

    public const int Huge = 120;
    public const int Title = 84;
    public const int Heading = 64;
    public const int Body = 46;
    public const int Small = 36;
}

/// <summary>Small builders for the interface: placed rectangles, images, labels, buttons, toggles and cards.</summary>
public static class UiKit
{
    /// <summary>Anchor points of a parent's rectangle.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
        TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>An empty element under a parent, placed at a fixed size.</summary>
    public static GameObject Node(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent(new RectTransform()).Set(anchor, position, size);
        return go;
    }

    /// <summary>An empty element stretched over its parent.</summary>
    public static GameObject Stretch(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent(new RectTransform()).Stretch();
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>An image; sliced for the nine-slice sprites (panel, button, bar).</summary>
    public static Image Image(string name, Transform parent, string sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool hits = false)
    {
        var go = Node(name, parent, anchor, position, size);
        var img = go.AddComponent(new Image());
        img.spriteName = sprite;
        img.color = color;
        img.type = sprite is SpriteNames.Panel or SpriteNames.Button or SpriteNames.Bar ? ImageType.Sliced : ImageType.Simple;
        img.preserveAspect = img.type == ImageType.Simple;
        img.raycastTarget = hits;
        return img;
    }

    /// <summary>A full-size image behind everything else of its parent, catching the pointer (a dimmer or a backdrop).</summary>
    public static Image Backdrop(string name, Transform parent, Color color, string sprite = SpriteNames.White)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent(new RectTransform()).Stretch();
        var img = go.AddComponent(new Image());
        img.spriteName = sprite;
        img.color = color;
        img.raycastTarget = true;
        return img;
    }

    /// <summary>A label with an outline and a soft shadow, readable over the 3D scene.</summary>
    public static Text Label(string name, Transform parent, string text, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        bool bold = true, bool outlined = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Node(name, parent, anchor, position, size);
        var t = go.AddComponent(new Text());
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        t.alignment = align;
        t.bestFit = true;
        t.raycastTarget = false;
        if (outlined)
        {
            t.outlineColor = UiPalette.Outline;
            t.outlineWidth = Math.Max(2f, fontSize / 14f);
            t.shadowColor = new Color(0, 0, 0, 0.35f);
        }

        return t;
    }

    /// <summary>A card: a rounded cream panel with a soft shadow, a coloured header strip and a title. Content goes under the returned object.</summary>
    public static GameObject Card(string name, Transform parent, Vector2 position, Vector2 size, string title, Color header)
    {
        var card = Node(name, parent, Center, position, size);
        Image("Shadow", card.transform, SpriteNames.Panel, new Color(0, 0, 0, 0.2f), Center, new Vector2(0, -16), size);
        Image("Body", card.transform, SpriteNames.Panel, UiPalette.Cream, Center, Vector2.Zero, size, hits: true);
        var strip = Image("Header", card.transform, SpriteNames.Panel, header, Top, new Vector2(0, -85), new Vector2(size.X - 36, 140));
        Label("Title", strip.transform, title, UiPalette.Heading, Color.white, Center, new Vector2(0, 2), new Vector2(size.X - 90, 116));
        return card;
    }

    /// <summary>A rounded button with a label (and an optional icon left of it); the click runs <paramref name="onClick"/>, as the scene's binding.</summary>
    public static Button Button(string name, Transform parent, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, string? icon = null, int fontSize = UiPalette.Body)
    {
        var img = Image(name, parent, SpriteNames.Button, color, anchor, position, size, hits: true);
        var b = img.gameObject.AddComponent(new Button());
        b.targetGraphic = img;
        if (onClick is not null) b.onClick.AddPersistentListener(onClick);
        // a lean scene keeps what takes the press; the icon and label only draw
        if (LeanScene.Current is not null) return b;
        float textLeft = 0;
        if (icon is not null)
        {
            float s = Math.Min(size.Y - 36, 96);
            Image("Icon", img.transform, icon, Color.white, new Vector2(0, 0.5f), new Vector2(30 + s / 2, 4), new Vector2(s, s));
            textLeft = s + 20;
        }

        if (label.Length > 0)
        {
            Label("Label", img.transform, label, fontSize, Color.white, Center, new Vector2(textLeft / 2, 4), new Vector2(size.X - 40 - textLeft, size.Y - 24));
        }

        return b;
    }

    /// <summary>A round icon button (settings, home, close).</summary>
    public static Button IconButton(string name, Transform parent, string icon, Color color, Vector2 anchor, Vector2 position, float size, Action? onClick)
    {
        var img = Image(name, parent, SpriteNames.Circle, color, anchor, position, new Vector2(size, size), hits: true);
        img.preserveAspect = false;
        var b = img.gameObject.AddComponent(new Button());
        b.targetGraphic = img;
        if (onClick is not null) b.onClick.AddPersistentListener(onClick);
        if (LeanScene.Current is null) Image("Icon", img.transform, icon, Color.white, Center, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        return b;
    }

    /// <summary>A text that acts as a button (a link, the credits line, "No thanks").</summary>
    public static Button TextButton(string name, Transform parent, string text, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick)
    {
        var t = Label(name, parent, text, fontSize, color, anchor, position, size, bold: false, outlined: false);
        t.raycastTarget = true;
        var b = t.gameObject.AddComponent(new Button());
        b.targetGraphic = t;
        if (onClick is not null) b.onClick.AddPersistentListener(onClick);
        return b;
    }

    /// <summary>
    /// A reward button: a video icon (the image the screen manager swaps between waiting and video) with a spinning
    /// animator for the waiting look, and a label.
    /// </summary>
    public static Button RewardButton(string name, Transform parent, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        List<Image> adIcons, int fontSize = UiPalette.Body)
    {
        var b = Button(name, parent, label, color, anchor, position, size, null, icon: null, fontSize: fontSize);
        var holder = Image("VideoBadge", b.transform, SpriteNames.Circle, new Color(1, 1, 1, 0.25f), new Vector2(0, 0.5f), new Vector2(size.Y / 2 + 6, 4), new Vector2(size.Y - 30, size.Y - 30));
        holder.preserveAspect = false;
        var icon = Image("Icon", holder.transform, SpriteNames.Video, Color.white, Center, Vector2.Zero, Sprite.Get(SpriteNames.Video).size);
        icon.preserveAspect = true;
        var spin = icon.gameObject.AddComponent(new Animator());
        spin.AddState("spin", new AnimationClip("spin", 1f, loop: true,
            static (go, t) => go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -t * MathF.Tau)));
        spin.enabled = false;
        adIcons.Add(icon);
        var text = b.transform.Find("Label");
        if (text?.gameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.anchoredPosition = new Vector2(size.Y / 2 - 10, 4);
            rt.sizeDelta = new Vector2(size.X - size.Y - 30, size.Y - 24);
        }

        return b;
    }

    /// <summary>A settings switch row: an icon, a caption and an on/off toggle whose change runs <paramref name="onChanged"/>.</summary>
    public static Toggle Switch(string name, Transform parent, string icon, string caption, Vector2 position, Action onChanged, out Image iconImage)
    {
        var row = Node(name, parent, Center, position, new Vector2(560, 130));
        iconImage = Image("Icon", row.transform, SpriteNames.Circle, UiPalette.SkyDeep, new Vector2(0, 0.5f), new Vector2(65, 0), new Vector2(110, 110));
        iconImage.preserveAspect = false;
        Image("Glyph", iconImage.transform, icon, Color.white, Center, Vector2.Zero, new Vector2(70, 70));
        Label("Caption", row.transform, caption, UiPalette.Body, UiPalette.Ink, new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(240, 90), outlined: false, align: TextAnchor.MiddleLeft);
        var track = Image("Switch", row.transform, SpriteNames.Bar, UiPalette.Grey, new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(170, 84), hits: true);
        var onTrack = Image("On", track.transform, SpriteNames.Bar, UiPalette.Green, Center, Vector2.Zero, new Vector2(170, 84));
        var onKnob = Image("Knob", track.transform, SpriteNames.Circle, Color.white, new Vector2(1, 0.5f), new Vector2(-42, 0), new Vector2(68, 68));
        onKnob.preserveAspect = false;
        var offKnob = Image("KnobOff", track.transform, SpriteNames.Circle, Color.white, new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(68, 68));
        offKnob.preserveAspect = false;
        var toggle = track.gameObject.AddComponent(new Toggle());
        toggle.targetGraphic = track;
        toggle.graphic = onTrack;
        toggle.onGraphics = [onKnob];
        toggle.offGraphics = [offKnob];
        toggle.onValueChanged.AddPersistentListener(_ => onChanged());
        return toggle;
    }

    /// <summary>A coin counter pill: the text is one of the gold texts.</summary>
    public static Text GoldCounter(string name, Transform parent, Vector2 anchor, Vector2 position, List<Text> goldTexts)
    {
        var pill = Image(name, parent, SpriteNames.Bar, new Color(0.1f, 0.12f, 0.25f, 0.55f), anchor, position, new Vector2(300, 96));
        if (LeanScene.Current is null) Image("Coin", pill.transform, SpriteNames.Coin, Color.white, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(92, 92));
        var t = Label("Gold", pill.transform, "0", UiPalette.Body, UiPalette.Sun, new Vector2(0.5f, 0.5f), new Vector2(30, 2), new Vector2(200, 80), align: TextAnchor.MiddleCenter);
        goldTexts.Add(t);
        return t;
    }
}

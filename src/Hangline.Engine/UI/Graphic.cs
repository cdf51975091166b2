using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// Base of everything drawn on a canvas. Its colour's alpha fades it (<c>Tween.Fade</c>); hit tests ignore alpha,
/// so a fully transparent graphic with <see cref="raycastTarget"/> still catches the pointer.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? rt;

    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>Colour a button or toggle multiplies in for its hover and pressed looks.</summary>
    public Color tint = Color.white;

    /// <summary>The element's rectangle (added on first use when the object has none).</summary>
    public RectTransform rectTransform => rt ??= GetComponent<RectTransform>() ?? gameObject.AddComponent(new RectTransform());

    /// <summary>The colour the host draws: colour times tint.</summary>
    public Color drawColor
    {
        get
        {
            var c = color;
            return new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
        }
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain rectangle without one) in the element's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 = left / bottom / top for radial; 1 = right / top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    private float fill = 1f;

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Fraction 0..1 drawn by a filled image.</summary>
    public float fillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }

    /// <summary>Sets the sprite by name (a built-in recipe).</summary>
    public string spriteName { set => sprite = Sprite.Get(value); }

    /// <summary>Resizes the element to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = sprite.size;
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text drawn with the host's font. Setting the same text again changes nothing (no version bump),
/// so per-frame writes of an unchanged value cost nothing in the host's cache.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private int size = 48;
    private bool isBold;

    /// <summary>Bumped on every change that alters the text's shape (text, size, boldness).</summary>
    public int version { get; private set; }

    public string text
    {
        get => value;
        set
        {
            value ??= "";
            if (string.Equals(this.value, value, StringComparison.Ordinal)) return;
            this.value = value;
            version++;
        }
    }

    public int fontSize
    {
        get => size;
        set { if (size == value) return; size = value; version++; }
    }

    public bool bold
    {
        get => isBold;
        set { if (isBold == value) return; isBold = value; version++; }
    }

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Outline colour; alpha 0 for none.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth = 3f;

    /// <summary>Drop-shadow colour; alpha 0 for none.</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(3, -4);

    /// <summary>Break lines at spaces (and between CJK characters) to fit the rectangle's width.</summary>
    public bool wrap = true;

    /// <summary>Shrink the font until the text fits the rectangle.</summary>
    public bool bestFit;
    public float lineSpacing = 1f;
}

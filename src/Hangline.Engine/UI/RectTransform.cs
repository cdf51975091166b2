using System.Numerics;

namespace Hangline.Engine;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and size.</summary>
public readonly record struct UIRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>
/// Where a UI element sits inside its parent's rectangle: anchors (fractions of the parent), pivot (fraction of itself),
/// the pivot's offset from the anchors and the size beyond the anchors' span, in canvas pixels.
/// The offset is the object's <see cref="Transform.localPosition"/> x and y, so position tweens move elements in pixels;
/// scale and rotation come from the transform (about the pivot), so scale pops work.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Extra scale a button applies while pressed (multiplies the transform's scale).</summary>
    public float pressScale = 1f;

    /// <summary>Offset of the pivot from the anchors' reference point (the transform's local x, y).</summary>
    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Places the element at a fixed size, anchored at one point of its parent.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? new Vector2(0.5f, 0.5f);
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, inset by <paramref name="inset"/> pixels on each side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The element's rectangle inside a parent rectangle, before scale and rotation.</summary>
    public UIRect RectIn(UIRect parent)
    {
        var amin = new Vector2(parent.x + anchorMin.X * parent.width, parent.y + anchorMin.Y * parent.height);
        var amax = new Vector2(parent.x + anchorMax.X * parent.width, parent.y + anchorMax.Y * parent.height);
        var size = amax - amin + sizeDelta;
        var refPoint = MathUtil.Lerp(amin, amax, pivot);
        var pivotPos = refPoint + anchoredPosition;
        var min = pivotPos - pivot * size;
        return new UIRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The element's rectangle (before scale and rotation) and its matrix to canvas pixels.</summary>
    public UIPlacement placement => UILayout.Place(transform);

    /// <summary>Size of the element's rectangle in its own pixels.</summary>
    public Vector2 rectSize { get { var r = placement.rect; return new Vector2(r.width, r.height); } }

    /// <summary>The pivot in canvas pixels.</summary>
    public Vector2 canvasPosition
    {
        get
        {
            var p = placement;
            var local = new Vector2(p.rect.x + pivot.X * p.rect.width, p.rect.y + pivot.Y * p.rect.height);
            return Vector2.Transform(local, p.toCanvas);
        }
    }
}

/// <summary>Where a UI element lands: its rectangle in its parent's frame and the matrix from that frame to canvas pixels (its own scale and rotation included).</summary>
public readonly record struct UIPlacement(UIRect rect, Matrix3x2 toCanvas)
{
    /// <summary>Whether a canvas point falls inside the element as drawn.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv)) return false;
        return rect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    /// <summary>A canvas point in the element's own frame (to compare with <see cref="rect"/>).</summary>
    public Vector2 ToLocal(Vector2 canvasPoint) => Matrix3x2.Invert(toCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : canvasPoint;
}

/// <summary>Layout of UI elements under a canvas.</summary>
public static class UILayout
{
    /// <summary>The full reference canvas.</summary>
    public static readonly UIRect CanvasRect = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Places an element: walks up to its canvas (or the root) and down again.</summary>
    public static UIPlacement Place(Transform t)
    {
        if (t.gameObject.GetComponent<Canvas>() is not null || t.parent is null)
            return new UIPlacement(CanvasRect, Matrix3x2.Identity);
        var parent = Place(t.parent);
        return Child(parent, t);
    }

    /// <summary>Places a child given its parent's placement (hosts walk the tree with this).</summary>
    public static UIPlacement Child(UIPlacement parent, Transform child)
    {
        var rt = child.gameObject.GetComponent<RectTransform>();
        UIRect rect;
        Vector2 pivotPos;
        float press = 1f;
        if (rt is null)
        {
            var lp = child.localPosition;
            rect = parent.rect with { x = parent.rect.x + lp.X, y = parent.rect.y + lp.Y };
            pivotPos = rect.center;
        }
        else
        {
            rect = rt.RectIn(parent.rect);
            pivotPos = new Vector2(rect.x + rt.pivot.X * rect.width, rect.y + rt.pivot.Y * rect.height);
            press = rt.pressScale;
        }
        var s = child.localScale;
        var q = child.localRotation;
        float angle = 2 * MathF.Atan2(q.Z, q.W); // rotation about the screen's normal
        var local = Matrix3x2.CreateTranslation(-pivotPos)
                  * Matrix3x2.CreateScale(s.X * press, s.Y * press)
                  * Matrix3x2.CreateRotation(angle)
                  * Matrix3x2.CreateTranslation(pivotPos);
        return new UIPlacement(rect, local * parent.toCanvas);
    }
}

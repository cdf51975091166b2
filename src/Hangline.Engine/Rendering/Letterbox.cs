using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// Fits the portrait reference canvas into a window of any shape, centred with bars on the long side, and maps
/// window pixels (origin top left, y down) to canvas pixels (origin bottom left, y up) and back.
/// </summary>
public readonly record struct Letterbox(float offsetX, float offsetY, float scale)
{
    /// <summary>The letterbox for a window (or framebuffer) of this size in pixels.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth = Canvas.ReferenceWidth, float canvasHeight = Canvas.ReferenceHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0);
        float s = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        return new Letterbox((windowWidth - canvasWidth * s) / 2, (windowHeight - canvasHeight * s) / 2, s);
    }

    /// <summary>Size of the canvas in window pixels.</summary>
    public Vector2 Size => new(Canvas.ReferenceWidth * scale, Canvas.ReferenceHeight * scale);

    /// <summary>A window pixel to a canvas pixel; points in the bars land outside 0..1080 x 0..1920.</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        if (scale <= 0) return Vector2.Zero;
        float x = (window.X - offsetX) / scale;
        float yDown = (window.Y - offsetY) / scale;
        return new Vector2(x, Canvas.ReferenceHeight - yDown);
    }

    /// <summary>A canvas pixel to a window pixel.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => new(offsetX + canvas.X * scale, offsetY + (Canvas.ReferenceHeight - canvas.Y) * scale);

    /// <summary>Whether a window pixel falls on the canvas rather than the bars.</summary>
    public bool Contains(Vector2 window)
    {
        var c = WindowToCanvas(window);
        return c.X >= 0 && c.X <= Canvas.ReferenceWidth && c.Y >= 0 && c.Y <= Canvas.ReferenceHeight;
    }
}

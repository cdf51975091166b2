using System.Numerics;

namespace Hangline.Engine.Sdk;

/// <summary>
/// Where the controls of the ad views sit, in reference canvas pixels measured from the top left (1080 x 1920).
/// The window draws them here and the stand-in hit-tests presses here, so both always agree.
/// </summary>
public static class AdOverlayLayout
{
    public static readonly Vector2 CloseCenter = new(985, 120);
    public const float CloseRadius = 56;
    public const float CloseHitRadius = 90;
    public static readonly (Vector2 Min, Vector2 Max) Install = (new(240, 1440), new(840, 1600));
    public static readonly (Vector2 Min, Vector2 Max) AppCard = (new(140, 560), new(940, 1340));
    public static readonly (Vector2 Min, Vector2 Max) DebuggerClose = (new(340, 1500), new(740, 1640));

    /// <summary>A canvas point (origin bottom left) in the overlay's top-left frame.</summary>
    public static Vector2 FromCanvas(Vector2 canvas) => new(canvas.X, Canvas.ReferenceHeight - canvas.Y);

    /// <summary>A point of the overlay's top-left frame as a canvas point (origin bottom left).</summary>
    public static Vector2 ToCanvas(Vector2 overlay) => new(overlay.X, Canvas.ReferenceHeight - overlay.Y);

    public static bool Inside(Vector2 p, (Vector2 Min, Vector2 Max) r) => p.X >= r.Min.X && p.X <= r.Max.X && p.Y >= r.Min.Y && p.Y <= r.Max.Y;

    public static bool OnClose(Vector2 p) => Vector2.Distance(p, CloseCenter) <= CloseHitRadius;
}

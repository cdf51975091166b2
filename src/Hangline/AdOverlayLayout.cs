using System.Numerics;
using Hangline.Engine;

namespace Hangline.App;

/// <summary>
/// Where the controls of the ad views sit, in reference canvas pixels measured from the top left (1080 x 1920),
/// shared by the drawing and the mouse so both always agree.
/// </summary>
internal static class AdOverlayLayout
{
    public static readonly Vector2 CloseCenter = new(985, 120);
    public const float CloseRadius = 56;
    public const float CloseHitRadius = 90;
    public static readonly (Vector2 Min, Vector2 Max) Install = (new(240, 1440), new(840, 1600));
    public static readonly (Vector2 Min, Vector2 Max) AppCard = (new(140, 560), new(940, 1340));
    public static readonly (Vector2 Min, Vector2 Max) DebuggerClose = (new(340, 1500), new(740, 1640));

    /// <summary>A canvas point (origin bottom left) in the overlay's top-left frame.</summary>
    public static Vector2 FromCanvas(Vector2 canvas) => new(canvas.X, Canvas.ReferenceHeight - canvas.Y);

    public static bool Inside(Vector2 p, (Vector2 Min, Vector2 Max) r) => p.X >= r.Min.X && p.X <= r.Max.X && p.Y >= r.Min.Y && p.Y <= r.Max.Y;

    public static bool OnClose(Vector2 p) => Vector2.Distance(p, CloseCenter) <= CloseHitRadius;
}

/// <summary>The mouse on the ad views: the close button, a click on the ad, the debugger's close button.</summary>
internal static class AdOverlayInput
{
    /// <summary>Handles a press this frame while an ad view shows; the game itself gets no input then.</summary>
    public static void Press(GameContext ctx, Vector2 canvasPointer)
    {
        if (ctx.Services.Get<Engine.Sdk.IAdOverlay>() is not { } overlay) return;
        var p = AdOverlayLayout.FromCanvas(canvasPointer);
        if (overlay.Video is { } video)
        {
            if (video.CanClose && AdOverlayLayout.OnClose(p)) overlay.CloseVideo();
            else if (AdOverlayLayout.Inside(p, AdOverlayLayout.Install) || AdOverlayLayout.Inside(p, AdOverlayLayout.AppCard)) overlay.ClickVideo();
            return;
        }

        if (overlay.DebuggerLines is not null && AdOverlayLayout.Inside(p, AdOverlayLayout.DebuggerClose)) overlay.CloseDebugger();
    }
}

using Hangline.Engine;
using Hangline.Game.Level;
using Raylib_cs;

namespace Hangline.App;

/// <summary>
/// How long each frame of the window should take. Frames come at most at the display's refresh (vsync where the
/// driver gives it, else paced here, 60 Hz when the refresh is unknown) and at the game's target rate. When nobody
/// has touched mouse or keyboard for a while and no attempt is under way (title screen, panels), frames slow to
/// <see cref="IdleHz"/>: the screen's slow animations still run, and an idle machine stays idle even where a
/// software renderer draws every pixel on the CPU.
/// </summary>
internal sealed class FramePacer
{
    public const int IdleHz = 10;
    private const double IdleAfterSeconds = 2;
    private double sinceInput;

    /// <summary>The display's refresh rate, or 60 when the system does not say.</summary>
    public static int RefreshHz()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz is >= 24 and <= 480 ? hz : 60;
    }

    /// <summary>Notes this frame's input; call once a frame after raylib polled.</summary>
    public void Observe(double dt)
    {
        bool input = Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero || Raylib.IsMouseButtonDown(MouseButton.Left)
            || Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.GetMouseWheelMove() != 0 || Raylib.GetKeyPressed() != 0
            || Raylib.GetTouchPointCount() > 0;
        sinceInput = input ? 0 : sinceInput + dt;
    }

    /// <summary>Milliseconds the whole frame should take.</summary>
    public double BudgetMs(GameContext context, int refreshHz)
    {
        int target = context.Device.targetFrameRate;
        int hz = target > 0 ? Math.Min(target, refreshHz) : refreshHz;
        if (sinceInput >= IdleAfterSeconds && AtRest(context)) hz = Math.Min(hz, IdleHz);
        return 1000.0 / hz;
    }

    // no ride, fall or victory is playing, and no video break is on screen
    private static bool AtRest(GameContext context)
    {
        if (context.Sdk.CapturesInput) return false;
        using var _ = context.Enter();
        var gm = GameManager.GetInstance;
        return gm is null || (!gm.isGameStart && !gm.isDead && !gm.isCom);
    }
}

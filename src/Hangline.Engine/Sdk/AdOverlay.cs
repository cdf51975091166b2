namespace Hangline.Engine.Sdk;

/// <summary>What a playing video looks like this frame, for the window that draws it.</summary>
/// <param name="Elapsed">Seconds played.</param>
/// <param name="Duration">Length of the video in seconds.</param>
/// <param name="CloseAfter">Seconds into the video after which it may be closed early.</param>
/// <param name="EndCardLeft">Seconds the end card still stays once the video has played out.</param>
public readonly record struct AdVideoView(double Elapsed, double Duration, double CloseAfter, double EndCardLeft)
{
    /// <summary>The video has played to its end: the reward is earned.</summary>
    public bool Finished => Elapsed >= Duration;

    /// <summary>The close button shows (early close pays nothing).</summary>
    public bool CanClose => Finished || Elapsed >= CloseAfter;

    /// <summary>Whole seconds left, as a countdown shows them.</summary>
    public int SecondsLeft => Finished ? 0 : (int)Math.Ceiling(Duration - Elapsed - 1e-9);

    /// <summary>Share of the video played, 0 to 1.</summary>
    public float Progress => Duration <= 0 ? 1f : (float)Math.Clamp(Elapsed / Duration, 0, 1);
}

/// <summary>
/// The full-screen views of the mediation SDK (the video and the debugger) as the window draws them, and the
/// controls on them. While either shows, the game gets no input.
/// </summary>
public interface IAdOverlay
{
    /// <summary>The video on screen, or null.</summary>
    AdVideoView? Video { get; }

    /// <summary>The debugger's lines while it is open, else null. Never holds a key's value.</summary>
    IReadOnlyList<string>? DebuggerLines { get; }

    /// <summary>The close button of the video (ignored until it shows).</summary>
    void CloseVideo();

    /// <summary>A click on the video itself.</summary>
    void ClickVideo();

    /// <summary>Closes the debugger.</summary>
    void CloseDebugger();

    /// <summary>A press at a canvas point (origin bottom left) while a view shows: the close button, the ad, the debugger's close.</summary>
    void Press(System.Numerics.Vector2 canvasPoint);
}

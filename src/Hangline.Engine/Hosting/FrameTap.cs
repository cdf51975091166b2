using System.Numerics;

namespace Hangline.Engine;

/// <summary>What the host sampled for one frame: its time step and the primary pointer.</summary>
public record struct FrameInput(double Dt, Vector2 Pointer, bool Held, bool Pressed, bool Released);

/// <summary>
/// Sees (and may replace) every frame's input before the game does: a recorder writes it down, a player feeds back
/// what was recorded. Also told of labelled work from other threads and of pauses, the other ways the outside
/// world reaches the game.
/// </summary>
public interface IFrameTap
{
    /// <summary>Before the frame runs, after the host fed the touches; may change the input (and the touches).</summary>
    void BeforeFrame(GameContext context, ref FrameInput input);

    /// <summary>Labelled work posted from elsewhere (an SDK notification) ran at the start of this frame.</summary>
    void Delivered(string label);

    /// <summary>The app was paused or resumed (before the behaviours hear of it).</summary>
    void Paused(bool paused);

    /// <summary>After the frame's last step.</summary>
    void AfterFrame(GameContext context);
}

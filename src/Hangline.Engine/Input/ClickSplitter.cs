namespace Hangline.Engine;

/// <summary>
/// Makes a click that fell inside one frame whole. Touchpad taps, remote desktops and synthetic clicks can press and
/// release between two frames; readers of the input (buttons, the route drawing) expect a frame with the button down
/// before the frame it goes up. Such a click becomes a press with the button held this frame and the release next frame.
/// A release whose press was never seen counts the same way.
/// </summary>
public sealed class ClickSplitter
{
    private bool wasHeld, releaseNext;

    /// <summary>Adjusts one frame's button input in place.</summary>
    public void Apply(ref bool held, ref bool pressed, ref bool released)
    {
        if (releaseNext)
        {
            releaseNext = false;
            if (!pressed)
            {
                released = true;
                held = false;
            }
        }
        else if (released && !held && !wasHeld)
        {
            pressed = true;
            held = true;
            released = false;
            releaseNext = true;
        }
        wasHeld = held;
    }
}

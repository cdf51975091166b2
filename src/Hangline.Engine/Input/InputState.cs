using System.Numerics;

namespace Hangline.Engine;

/// <summary>Phase of a touch in this frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, in canvas pixels from the bottom left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>
/// The pointer and touches of one game, as the host sampled them for this frame.
/// Positions are canvas pixels (1080 x 1920 reference) with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private bool held, down, up;
    private readonly List<Touch> touches = new();

    public Vector2 mousePosition { get; private set; }
    public bool multiTouchEnabled { get; set; } = true;
    public int touchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public bool GetMouseButton(int button) => button == 0 && held;
    public bool GetMouseButtonDown(int button) => button == 0 && down;
    public bool GetMouseButtonUp(int button) => button == 0 && up;

    /// <summary>
    /// Host entry: the pointer for this frame. <paramref name="pressed"/> and <paramref name="released"/> say whether the
    /// button went down or up since the last frame (both may be true for a quick click between two frames).
    /// </summary>
    public void Feed(Vector2 position, bool isHeld, bool pressed, bool released)
    {
        mousePosition = position;
        held = isHeld;
        down = pressed;
        up = released;
    }

    /// <summary>Host entry: the touches of this frame (empty on a desktop without a touch screen).</summary>
    public void FeedTouches(ReadOnlySpan<Touch> frameTouches)
    {
        touches.Clear();
        foreach (var t in frameTouches) touches.Add(t);
    }
}

/// <summary>Static face of the current game's input.</summary>
public static class Input
{
    private static InputState S => GameContext.Current.Input;

    public static Vector3 mousePosition => new(S.mousePosition, 0);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }
}

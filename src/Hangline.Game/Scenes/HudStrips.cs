using System.Numerics;
using Hangline.Game.Content;

namespace Hangline.Game.Scenes;

/// <summary>
/// Where the interface that stays up during play sits: the gear (the home button between attempts), the level caption
/// and the gold counter along the top. The interface builder places them from these rectangles, and level checks ask
/// them in world units (<see cref="World"/>, <see cref="TopStripWorld"/>) to keep the pulley, the flag and every
/// mover's path out from under them.
/// </summary>
public static class HudStrips
{
    /// <summary>Canvas rectangles of the corner and caption elements, origin bottom left.</summary>
    public static readonly CanvasRect Gear = CanvasRect.At(new Vector2(105, 1920 - 95), new Vector2(130, 130));
    public static readonly CanvasRect Caption = CanvasRect.At(new Vector2(540, 1920 - 210), new Vector2(620, 120));
    public static readonly CanvasRect Gold = CanvasRect.At(new Vector2(1080 - 185, 1920 - 95), new Vector2(300, 96));

    /// <summary>The band across the top that holds all three.</summary>
    public static readonly CanvasRect TopStrip = new(new Vector2(0, Caption.Min.Y), new Vector2(1080, 1920));

    /// <summary>Each element by name, in world units on the level's plane for the level camera's home pose.</summary>
    public static IReadOnlyList<(string name, LevelRect box)> World { get; } =
    [
        ("gear", DefaultView.ToWorld(Gear)),
        ("level caption", DefaultView.ToWorld(Caption)),
        ("gold counter", DefaultView.ToWorld(Gold)),
    ];

    /// <summary>The top band in world units: what lies above its lower edge is under the interface.</summary>
    public static LevelRect TopStripWorld { get; } = DefaultView.ToWorld(TopStrip);
}

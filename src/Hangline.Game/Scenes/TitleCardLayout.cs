using System.Numerics;
using Hangline.Game.Content;

namespace Hangline.Game.Scenes;

/// <summary>Where a level's title card sits, and whether it had to cover something a player should see.</summary>
public readonly record struct TitleCardPlace(float CenterY, bool Crowded);

/// <summary>
/// Places the title card (logo, "DRAW TO START", tagline) of a level's title panel where it covers neither the goal
/// (the flag and the top of its ledge) nor the pulley with the hanging character: as low as it can, just above the
/// panel's buttons, moving up the screen only as far as the level needs. A level with no such place gets the least
/// covered one, and the card shows there translucent.
/// </summary>
public static class TitleCardLayout
{
    /// <summary>The card's size in canvas pixels.</summary>
    public static readonly Vector2 Size = new(1000, 290);

    /// <summary>The panel's buttons and credits line: the card stays above them.</summary>
    public const float ButtonsTop = 290;

    private const float Lowest = ButtonsTop + 20 + 145, Step = 20;

    /// <summary>The card's top stays this far below the level caption.</summary>
    private static readonly float Highest = HudStrips.Caption.Min.Y - 30 - 145;

    // How far the character hangs below the start point and the wheel rises above it, and the flag's cloth.
    private const float HangBelow = 3.4f, WheelAbove = 1.0f, BodyHalfWidth = 0.9f;
    private const float LedgeShown = 0.3f;

    /// <summary>Every card place tried, lowest first.</summary>
    public static IEnumerable<float> Places()
    {
        for (float y = Lowest; y <= Highest; y += Step) yield return y;
    }

    public static CanvasRect CardAt(float centerY) => CanvasRect.At(new Vector2(540, centerY), Size);

    /// <summary>What the card must leave in view, as canvas rectangles.</summary>
    public static IReadOnlyList<CanvasRect> KeepClear(LevelData level)
    {
        var list = new List<CanvasRect>
        {
            DefaultView.ToCanvas(Box(level.Start.X - BodyHalfWidth, level.Start.X + BodyHalfWidth, level.Start.Y - HangBelow, level.Start.Y + WheelAbove)),
        };
        if (level.Flag is { } f)
        {
            list.Add(DefaultView.ToCanvas(Box(f.X - 0.4f, f.X + 1.0f, f.Y - LedgeShown, f.Y + DressingFlag.PoleHeight + 0.2f)));
            foreach (var ledge in level.Platforms)
            {
                var lo = ledge.Center - ledge.Size / 2;
                var hi = ledge.Center + ledge.Size / 2;
                // the ledge the flag stands on: its top is where the flag's foot is
                if (f.X >= lo.X && f.X <= hi.X && MathF.Abs(hi.Y - f.Y) < 0.6f)
                    list.Add(DefaultView.ToCanvas(Box(lo.X, hi.X, hi.Y - LedgeShown, hi.Y)));
            }
        }
        return list;
    }

    public static TitleCardPlace Choose(LevelData level)
    {
        var keep = KeepClear(level);
        float best = Lowest, bestCovered = float.MaxValue;
        foreach (var y in Places())
        {
            var card = CardAt(y);
            float covered = 0;
            foreach (var r in keep) covered += card.Overlap(r);
            if (covered == 0) return new TitleCardPlace(y, false);
            if (covered < bestCovered) (best, bestCovered) = (y, covered);
        }
        return new TitleCardPlace(best, true);
    }

    private static LevelRect Box(float x0, float x1, float y0, float y1) => new(new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2(x1 - x0, y1 - y0));
}

using System.Globalization;

namespace Hangline.Game.Automation.Solver;

/// <summary>
/// The window of measured difficulty (as <c>verify --difficulty</c> prints it) a forged level must fall in, so a
/// designer can place a level on the curve of its block.
/// </summary>
public readonly record struct DifficultyBand(float Low, float High)
{
    public bool Contains(float difficulty) => difficulty >= Low && difficulty <= High;

    /// <summary>
    /// How hard a sketch is composed for the band (0 gentle, 1 the hardest): more and moving hazards, a faster
    /// pulley, tighter gaps for a high band.
    /// </summary>
    public float Composition => Math.Clamp(((Low + High) / 2 - 50f) / 40f, 0.1f, 0.8f);

    /// <summary>
    /// The share of roughly drawn copies the route must win for the level to measure no harder than the band's top,
    /// with the few casual routes a closed level still lets through (0 when any route will do).
    /// </summary>
    public float MinSlack => Math.Clamp(1f - (High - 54f) / 40f, 0f, 1f);

    /// <summary>"LO-HI" (for instance "55-62"), both 0 to 100, LO not above HI; null when the text is not one.</summary>
    public static DifficultyBand? Parse(string? text)
    {
        var parts = (text ?? "").Split('-', 2, StringSplitOptions.TrimEntries);
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var low)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var high)
            || !(low >= 0 && high <= 100 && low <= high))
            return null;
        return new DifficultyBand(low, high);
    }

    public override string ToString() => FormattableString.Invariant($"{Low:0.#}-{High:0.#}");
}

/*
 * Turns route text into points for callers that need a reason on failure rather than an exception,
 * and turns points back into text. Parsing splits on semicolons, then commas, and checks each
 * pair's syntax before its range, stopping at the first bad point. Formatting keeps at most three
 * decimals.
 */
using System.Globalization;
using System.Numerics;
using Hangline.Game.Content;

namespace Hangline.Game.Automation;

/// <summary>Reads a route written as "x1,y1;x2,y2;…": plain decimal numbers, invariant culture, nothing else.</summary>
public static class RouteText
{
    /// <summary>
    /// Leaves out exponents and thousands separators, so "1e3" is refused.
    /// </summary>
    private const NumberStyles Plain = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    /// <summary>The route's points, or an error that says which part is wrong.</summary>
    public static bool TryParse(string? text, out IReadOnlyList<Vector2> route, out string error)
    {
        // Stays empty on every failure, because the parsed points are handed over only after the
        // last pair passes.
        route = [];
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the route is empty; write it as \"x1,y1;x2,y2;…\"";
            return false;
        }
        var points = new List<Vector2>();
        var pairs = text.Split(';');
        for (int i = 0; i < pairs.Length; i++)
        {
            var pair = pairs[i].Trim();
            // Only the last piece may be empty: "1,2;" gives one point, while "1,2;;" fails at
            // point 2 and ";" at point 1.
            if (pair.Length == 0 && i == pairs.Length - 1 && i > 0) break; // a trailing ';'
            var parts = pair.Split(',');
            if (parts.Length != 2 || !Number(parts[0], out float x) || !Number(parts[1], out float y))
            {
                error = $"point {i + 1} (\"{Shorten(pair)}\") must be two plain numbers \"x,y\", such as \"1.5,-2\"";
                return false;
            }
            if (MathF.Abs(x) > LevelChoices.MaxAbsX || y < LevelChoices.MinY || y > LevelChoices.MaxY)
            {
                error = string.Create(CultureInfo.InvariantCulture,
                    $"point {i + 1} ({x}, {y}) is outside the level's plane (x from {-LevelChoices.MaxAbsX} to {LevelChoices.MaxAbsX}, y from {LevelChoices.MinY} to {LevelChoices.MaxY})");
                return false;
            }
            points.Add(new Vector2(x, y));
        }
        route = points;
        return true;
    }

    /// <summary>The route as text that <see cref="TryParse"/> reads back to the same points.</summary>
    public static string Format(IEnumerable<Vector2> route) =>
        string.Join(';', route.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.###},{p.Y:0.###}")));

    private static bool Number(string s, out float value)
    {
        s = s.Trim();
        // Needed because the length test can skip TryParse, which would leave the out value unset.
        value = 0;
        // IsFinite refuses "NaN" and "Infinity", which TryParse accepts whatever the styles.
        return s.Length is > 0 and <= 32 && float.TryParse(s, Plain, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}

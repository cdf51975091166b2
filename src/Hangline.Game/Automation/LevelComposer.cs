/*
 * Builds the JSON text of one level from a number and a random source. Compose draws the start and
 * flag, picks hazards from the Makers table, wraps their fragments in the level's frame and leaves
 * the route empty. LevelDesigner.Generate then searches for a winning route and stores the text
 * only when it finds one. Each random value comes from the one Random passed in, so a seed repeats
 * its level only while the draws keep their number and order.
 */
using System.Globalization;
using System.Text;

namespace Hangline.Game.Automation;

/// <summary>Writes a varied level file: a start, a flag on a ledge, a ground and background, and a few hazards in between.</summary>
internal static class LevelComposer
{
    private static readonly string[] Backgrounds =
        ["blue_sky", "purple_sky", "starry_sky", "green", "volcano", "mountains", "city", "desert", "cracked_earth"];

    private static readonly string[] Grounds = ["water", "poison", "lava", "none"];

    /// <summary>
    /// Returns the members of one hazard object without the enclosing braces, which Compose adds.
    /// </summary>
    private delegate string HazardMaker(Random r, float sx, float sy, float fx, float fy);

    /// <summary>
    /// The name here only feeds the level's title; the kind that lands in the JSON is spelled again
    /// inside each string, so change both together. Adding, removing or moving an entry changes
    /// which hazard a given seed picks.
    /// </summary>
    private static readonly (string name, HazardMaker make)[] Makers =
    [
        ("blade", (r, sx, sy, fx, fy) => $"\"kind\": \"blade\", \"position\": {P(Mid(r, sx, fx), R(r, 2, 6))}, \"length\": {F(R(r, 1.6f, 2.6f))}, \"speed\": {F(R(r, 120, 240) * Sign(r))}"),
        ("spikes", (r, sx, sy, fx, fy) => $"\"kind\": \"spikes\", \"position\": {P(Mid(r, sx, fx), R(r, -1, 2))}, \"width\": {F(R(r, 1.5f, 3f))}"),
        ("bar", (r, sx, sy, fx, fy) => $"\"kind\": \"bar\", \"position\": {P(Mid(r, sx, fx), R(r, 4, 9))}, \"length\": {F(R(r, 1.5f, 3f))}, \"angle\": {F(R(r, 60, 120))}"),
        ("bumper", (r, sx, sy, fx, fy) => $"\"kind\": \"bumper\", \"position\": {P(Mid(r, sx, fx), R(r, 3, 8))}, \"radius\": {F(R(r, 0.5f, 0.8f))}"),
        ("saw", (r, sx, sy, fx, fy) => $"\"kind\": \"saw\", \"position\": {P(Mid(r, sx, fx), R(r, 1, 7))}, \"radius\": {F(R(r, 0.6f, 1f))}"),
        ("fire", (r, sx, sy, fx, fy) => $"\"kind\": \"fire\", \"position\": {P(Mid(r, sx, fx), R(r, -1, 1))}, \"width\": {F(R(r, 1f, 2f))}, \"height\": {F(R(r, 1.2f, 2.2f))}"),
        ("flame", (r, sx, sy, fx, fy) => $"\"kind\": \"flame\", \"position\": {P(Mid(r, sx, fx), R(r, -1, 2))}, \"reach\": {F(R(r, 2.5f, 4f))}, \"on\": 1.2, \"off\": 1.2, \"delay\": {F(R(r, 0, 1))}"),
        ("torpedo", (r, sx, sy, fx, fy) => $"\"kind\": \"torpedo\", \"position\": {P(Mid(r, sx, fx), R(r, 1, 7))}"),
        ("cannon", (r, sx, sy, fx, fy) =>
        {
            // The cannon itself stays at x = 6; this x places only its zone. With x = 3 and y = 5
            // the zone runs from (1.5, 2) to (3, 6).
            float x = R(r, 1, 6);
            float y = R(r, 2, 7);
            return $"\"kind\": \"cannon\", \"position\": {P(6, y)}, \"direction\": -1, \"zoneFrom\": {P(x - 1.5f, y - 3f)}, \"zoneTo\": {P(x, y + 1f)}";
        }),
        ("bat", (r, sx, sy, fx, fy) =>
        {
            float y = R(r, 3, 8);
            return $"\"kind\": \"bat\", \"from\": {P(-5, y)}, \"to\": {P(5, y + R(r, -1, 1))}";
        }),
        ("hand", (r, sx, sy, fx, fy) =>
        {
            // Drawn once and used for both ends, so the path is vertical.
            float x = Mid(r, sx, fx);
            return $"\"kind\": \"hand\", \"from\": {P(x, -3)}, \"to\": {P(x, R(r, 2, 5))}, \"timeNeed\": {F(R(r, 0.8f, 1.6f))}";
        }),
        ("slab", (r, sx, sy, fx, fy) => $"\"kind\": \"slab\", \"position\": {P(Mid(r, sx, fx), R(r, -4, -1))}, \"width\": 1.6, \"height\": 0.5"),
        ("slab2", (r, sx, sy, fx, fy) =>
        {
            float x = Mid(r, sx, fx);
            float y = R(r, 3, 8);
            return $"\"kind\": \"slab2\", \"from\": {P(x, y + 5)}, \"to\": {P(x, y)}, \"width\": 1.2, \"height\": 1.2, \"timeNeed\": {F(R(r, 1.5f, 3f))}";
        }),
        ("shaker", (r, sx, sy, fx, fy) => $"\"kind\": \"shaker\", \"position\": {P(Mid(r, sx, fx), R(r, 2, 7))}, \"width\": 1, \"height\": 1"),
    ];

    public static string Compose(int number, Random r)
    {
        float sx = R(r, -4.8f, -3.2f), sy = R(r, 9f, 11.5f);
        float fx = R(r, 3f, 4.8f), fy = R(r, -1.5f, 3.5f);
        // One level in four is mirrored, with the start on the right and the flag on the left.
        if (r.Next(4) == 0) { sx = -sx; fx = -fx; }
        // Integer division steps the count up with the level number: 1 or 2 hazards below 35, 2 or
        // 3 from 35 to 69, 3 or 4 from 70 on.
        int hazards = 1 + Math.Min(2, number / 35) + (r.Next(3) == 0 ? 1 : 0);
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        var picked = new List<string>();
        for (int i = 0; i < hazards; i++)
        {
            var (name, make) = Makers[r.Next(Makers.Length)];
            picked.Add(name);
            if (i > 0) sb.Append(",\n");
            sb.Append("    { ").Append(make(r, sx, sy, fx, fy)).Append(" }");
        }
        string ground = Grounds[r.Next(Grounds.Length)];
        // The sky moves along the list with the number, give or take a small random step: level 10
        // gets index 1, 2 or 3.
        string sky = Backgrounds[(number + r.Next(3)) % Backgrounds.Length];
        // A kind may be picked twice; the title names it once.
        string title = string.Join(", ", picked.Distinct());
        // With two dollar signs only double braces interpolate, so the single ones are literal
        // JSON. The speed is drawn before the platform's width.
        return string.Create(inv, $$"""
            {
              "name": "Level {{number}}: {{title}}",
              "speed": {{F(R(r, 3f, 4.5f))}},
              "background": "{{sky}}",
              "ground": "{{ground}}",
              "start": {{P(sx, sy)}},
              "flag": {{P(fx, fy)}},
              "zones": [],
              "platforms": [
                { "x": {{F(fx)}}, "y": {{F(fy - 0.5f)}}, "width": {{F(R(r, 2.4f, 3.6f))}}, "height": 1 }
              ],
              "hazards": [
            {{sb}}
              ],
              "route": []
            }
            """);
    }

    private static float R(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>
    /// Picks an x 30 to 70 percent of the way from start to flag, in either direction: from -4 to 4
    /// that is -1.6 to 1.6.
    /// </summary>
    private static float Mid(Random r, float sx, float fx) => Math.Clamp(sx + (fx - sx) * R(r, 0.3f, 0.7f), -5f, 5f);

    private static float Sign(Random r) => r.Next(2) == 0 ? 1 : -1;

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, as JSON requires, whatever the
    /// machine's locale.
    /// </summary>
    private static string F(float v) => Math.Round(v, 2).ToString(CultureInfo.InvariantCulture);

    private static string P(float x, float y) => $"{{ \"x\": {F(x)}, \"y\": {F(y)} }}";
}

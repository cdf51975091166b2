using System.Numerics;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Game.Automation.Solver;

/// <summary>
/// Layouts the generator composes levels from. Each is drawn with the start on the left and the flag on the right
/// (the generator mirrors some), and takes a difficulty from 0 (gentle) to 1 (the last levels): more zones, more
/// hazards, moving ones later, a faster ride.
/// </summary>
public static class LevelBlueprints
{
    /// <summary>A layout: fills a sketch for a difficulty.</summary>
    public sealed record Blueprint(string Name, float From, Action<LevelSketch, float, Random> Fill);

    /// <summary>Top of the liquid grounds; nothing is placed below it.</summary>
    private const float Floor = Dressing.GroundLevel;

    /// <summary>Every layout, with the difficulty from which it is used.</summary>
    public static readonly IReadOnlyList<Blueprint> All =
    [
        new("Ledge under a roof", 0f, Ledge),
        new("Throw to the pillar", 0f, Pillar),
        new("Window in the wall", 0.05f, Window),
        new("Gauntlet", 0f, Gauntlet),
        new("Knock-about", 0f, KnockAbout),
        new("Fire pit", 0.05f, FirePit),
        new("Bat patrol", 0.2f, Patrol),
        new("Cannon alley", 0.25f, Cannon),
        new("The closing door", 0.3f, Door),
        new("High perch", 0.1f, HighPerch),
        new("Middle island", 0.1f, MiddleIsland),
        new("Swing under the roof", 0.15f, SwingUnder),
    ];

    /// <summary>The layout of the set's showpieces (every tenth level): a gate and four or more mechanics.</summary>
    public static readonly Blueprint Showpiece = new("Showpiece", 0f, Show);

    /// <summary>Hazard kinds <see cref="Extra"/> can place.</summary>
    public static readonly IReadOnlyList<string> ExtraKinds =
        ["blade", "spikes", "bar", "bumper", "saw", "fire", "flame", "torpedo", "cannon", "bat", "hand", "slab", "slab2", "shaker", "floor"];

    /// <summary>
    /// A no-draw barrier across the way with one opening. The opening sits well off the straight line from the start to the flag,
    /// so the route must dive under or climb over before it turns to the flag.
    /// </summary>
    public static void Gate(LevelSketch s, float d, Random r, float? at = null)
    {
        float x = at ?? Lerp(s.Start.X, s.Flag.X, U(r, 0.3f, 0.5f));
        float lineY = Lerp(s.Start.Y, s.Flag.Y + 3.6f, (x - s.Start.X) / (s.Flag.X - s.Start.X));
        float gap = U(r, 2.8f, 3.4f) - 0.5f * d;
        // Low, under the straight way: the route dives, and the swing out of the dive carries the character on.
        float top = MathF.Max(0.5f, lineY - 2.2f - gap);
        float bottom = U(r, 0f, top);
        float w = U(r, 0.6f, 1.0f);
        // No rock below the opening: the character hangs far under the pulley and would snag on it.
        Zone(s, new Vector2(x - w / 2, Floor - 0.5f), new Vector2(x + w / 2, bottom));
        // The block over the opening reaches back towards the start, and a ceiling runs on from it: a route that
        // sweeps high is cut off far from the flag, too far for the let-go to carry the character there.
        float side = MathF.Sign(s.Flag.X - s.Start.X) is var k && k != 0 ? k : 1;
        float back = x - side * (w / 2 + U(r, 1.2f, 2.2f)), front = x + side * (w / 2 + 0.2f);
        Zone(s, new Vector2(MathF.Min(back, front), bottom + gap), new Vector2(MathF.Max(back, front), 14.5f));
        float ceiling = s.Start.X + side * 1.4f;
        if (MathF.Abs(ceiling - back) > 0.4f) Zone(s, new Vector2(MathF.Min(ceiling, back), 11.8f), new Vector2(MathF.Max(ceiling, back), 14.5f));
        // The way it was made for: down before the block, through the opening, up to the flag.
        foreach (float h in new[] { 0.5f, 0.35f, 0.65f })
        {
            float y = bottom + gap * h;
            var near = new Vector2(back - side * 0.7f, y);
            var far = new Vector2(front + side * 0.8f, y);
            s.Hints.Add([near, far, s.Flag + new Vector2(0, GenericOnto)]);
            s.Hints.Add([near, far, s.Flag + new Vector2(-side * 0.4f, GenericOnto + 0.8f)]);
        }
    }

    private const float GenericOnto = 3.6f;

    /// <summary>
    /// Where a closing door (5 high) waits: hanging from the top with its lower edge in view just under the level
    /// caption (whose lower edge is at y 10.57 in the middle of the view).
    /// </summary>
    private const float DoorRest = 12.9f;

    /// <summary>A no-draw roof low over the flag: the pulley cannot stop above it, so the character is thrown or swung in.</summary>
    public static void Roof(LevelSketch s, float d, Random r)
    {
        float side = MathF.Sign(s.Flag.X - s.Start.X) is var k && k != 0 ? k : 1;
        float bottom = s.Flag.Y + U(r, 3.0f, 4.0f - 0.6f * d);
        float near = s.Flag.X - side * U(r, 1.1f, 1.8f), far = s.Flag.X + side * 2.5f;
        Zone(s, new Vector2(MathF.Min(near, far), bottom), new Vector2(MathF.Max(near, far), 14.5f));
        // Swung in under the roof's edge: the last stretch runs level or rising, and the let-go carries the character on.
        var hints = s.Hints.ToList();
        s.Hints.Clear();
        foreach (var (dx, dy) in new[] { (0.6f, -0.6f), (1.0f, -0.8f), (0.8f, -1.4f), (1.4f, -0.5f) })
        {
            var end = new Vector2(near - side * dx, bottom + dy);
            foreach (var h in hints.Select(h => h[..^1]).DefaultIfEmpty([]).Take(2))
                s.Hints.Add([.. h, end - new Vector2(side * 2.2f, 0.4f), end]);
        }
        s.Hints.AddRange(hints);
    }

    /// <summary>One hazard of a kind, placed between the start and the flag (the set's rule: no mechanic rests long).</summary>
    public static void Extra(LevelSketch s, string kind, Random r)
    {
        if (kind == "floor")
        {
            s.Ground = "none";
            if (!s.Hazards.Any(h => h.Kind == "floor")) s.Hazards.Add(new("floor", ("y", Floor + 0.3f), ("x", 0f), ("width", 30f)));
            return;
        }
        for (int tries = 0; tries < 40; tries++)
        {
            // A flag in the middle leaves little room before it: the range reaches further back then.
            var at = new Vector2(U(r, MathF.Min(-2.5f, s.Flag.X - 3.5f), s.Flag.X - 1.2f), U(r, -1f, 9.5f));
            if (s.Hazards.Any(h => h.Fields.Any(f => f.Value is Vector2 p && Vector2.Distance(p, at) < 1.8f))) continue;
            // Not in a wall, nor under a zone's hatching, where it reads as hidden.
            if (s.Walls.Concat(s.Zones).Any(w => w.Grown(0.8f).Contains(at))) continue;
            s.Hazards.Add(kind switch
            {
                "blade" => new("blade", ("position", at), ("length", U(r, 1.4f, 2.2f)), ("speed", U(r, 90f, 180f))),
                "spikes" => new("spikes", ("position", at), ("width", U(r, 1.2f, 2f)), ("angle", r.Next(2) == 0 ? 0f : 180f)),
                "bar" => new("bar", ("position", at), ("length", U(r, 1.4f, 2.2f)), ("angle", U(r, 0f, 180f))),
                "bumper" => new("bumper", ("position", at), ("radius", U(r, 0.5f, 0.7f))),
                "saw" => new("saw", ("position", at), ("radius", U(r, 0.5f, 0.8f)), ("speed", 360f)),
                "fire" => new("fire", ("position", new Vector2(at.X, Floor + 0.6f)), ("width", 1f), ("height", U(r, 1.6f, 2.6f))),
                "flame" => new("flame", ("position", new Vector2(at.X, Floor + 0.3f)), ("reach", U(r, 3f, 5.5f)),
                    ("on", U(r, 1f, 1.6f)), ("off", U(r, 0.8f, 1.4f)), ("delay", U(r, 0f, 1.2f))),
                "torpedo" => new("torpedo", ("position", at), ("to", new Vector2(at.X, MathF.Min(at.Y + U(r, 2f, 3.5f), 11.4f))), ("timeNeed", U(r, 1.2f, 2.4f))),
                "cannon" => new("cannon", ("position", new Vector2(5.6f, at.Y)), ("direction", -1f),
                    ("zoneFrom", new Vector2(at.X - 1.2f, at.Y - 2f)), ("zoneTo", new Vector2(at.X + 1.2f, at.Y + 1.2f))),
                "bat" => new("bat", ("from", new Vector2(U(r, -2.5f, -1.5f), at.Y)), ("to", new Vector2(U(r, 1.5f, 3f), at.Y + U(r, -1f, 1f)))),
                "hand" => new("hand", ("from", new Vector2(at.X, Floor - 1f)), ("to", at), ("timeNeed", U(r, 0.9f, 1.6f))),
                "slab" => new("slab", ("position", new Vector2(at.X, Math.Min(at.Y, 1f) - 3f)), ("width", U(r, 1.2f, 2f)), ("height", 0.5f)),
                "slab2" => new("slab2", ("from", new Vector2(at.X, DoorRest)), ("to", new Vector2(at.X, at.Y + 2.5f)), ("width", 1.2f), ("height", 5f),
                    ("timeNeed", U(r, 2f, 3f)), ("deadTime", 1f)),
                _ => new("shaker", ("position", at), ("width", 1.2f), ("height", 1.2f)),
            });
            return;
        }
    }

    // The flag above the start: the pulley climbs and lets go upwards.
    private static void HighPerch(LevelSketch s, float d, Random r)
    {
        s.Start = new Vector2(s.Start.X, U(r, 5.2f, 6.8f));
        // The flag's cloth stays below the level caption, which reaches lower in the middle of the top.
        var flag = new Vector2(U(r, 2.8f, 4.6f), MathF.Min(s.Start.Y + U(r, 1.2f, 2.6f), 8.0f));
        FlagOnLedge(s, flag, U(r, 2f, 2.8f));
        // A roof close over the perch: no riding in from above.
        Zone(s, new Vector2(flag.X - U(r, 1.2f, 1.8f), flag.Y + U(r, 2.6f, 3.2f)), new Vector2(6.8f, 14.5f));
        Middle(s, r, d, (int)(d * 2f));
    }

    // The flag on an island in the middle of the field, walled off below.
    private static void MiddleIsland(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, -0.6f, 0.8f), U(r, 0.5f, 4f));
        s.Flag = flag;
        float w = U(r, 1.2f, 1.8f);
        s.Walls.Add(Box(new Vector2(flag.X - w / 2, Floor - 0.5f), new Vector2(flag.X + w / 2, flag.Y)));
        // A canopy over the island, wide enough that a straight line or an arc from above runs into it: the way in
        // is low, from the side.
        Zone(s, new Vector2(flag.X - U(r, 1.8f, 2.4f), flag.Y + U(r, 3.0f, 3.8f)), new Vector2(flag.X + U(r, 1.8f, 2.4f), 14.5f));
        Middle(s, r, d, 1 + (int)(d * 2f));
    }

    // A low roof over the flag's ledge: swing in from the side under it.
    private static void SwingUnder(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 3.2f, 4.8f), U(r, -1.8f, 1.5f));
        FlagOnLedge(s, flag, U(r, 2.4f, 3.2f));
        float roof = flag.Y + U(r, 3.0f, 3.8f);
        s.Walls.Add(Box(new Vector2(flag.X - U(r, 1.6f, 2.4f), roof), new Vector2(6.8f, roof + 0.8f)));
        Zone(s, new Vector2(flag.X - U(r, 1.6f, 2.4f), roof + 0.8f), new Vector2(6.8f, 14.5f));
        Middle(s, r, d, (int)(d * 2f));
    }

    // A gate, a moving threat, a timed one and a ledge to reach: four mechanics or more.
    private static void Show(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 3.4f, 4.8f), U(r, -1.5f, 3f));
        FlagOnLedge(s, flag, U(r, 2.2f, 3f));
        Gate(s, d, r, U(r, -1.2f, 0.8f));
        string[] picks = ["bat", "cannon", "flame", "saw", "blade", "hand", "torpedo", "bumper", "shaker"];
        foreach (var kind in picks.OrderBy(_ => r.Next()).Take(3)) Extra(s, kind, r);
    }

    private static void Ledge(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 2.6f, 4.8f), U(r, -1.8f, 2.8f));
        FlagOnLedge(s, flag, U(r, 2.2f, 3.4f));
        if (r.NextDouble() < 0.3 + d)
        {
            // A roof over the flag: the pulley cannot stop right above it.
            float bottom = flag.Y + U(r, 4.0f, 5.6f - 1.2f * d);
            Zone(s, new Vector2(flag.X - U(r, 1.2f, 2.4f), bottom), new Vector2(6.8f, 14.5f));
        }
        Middle(s, r, d, 1 + (int)(d * 2.5f));
    }

    private static void Pillar(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 3.6f, 5.0f), U(r, -0.5f, 4f));
        float w = U(r, 1.0f, 1.6f);
        s.Flag = flag;
        s.Walls.Add(Box(new Vector2(flag.X - w / 2, Floor - 0.5f), new Vector2(flag.X + w / 2, flag.Y)));
        // Everything over the pillar is closed: the character is thrown the last stretch.
        Zone(s, new Vector2(flag.X - U(r, 1.8f, 3.0f), flag.Y + U(r, 3.2f, 4.4f)), new Vector2(6.8f, 14.5f));
        if (d > 0.45 && r.Next(2) == 0)
            s.Hazards.Add(new("flame", ("position", new Vector2(flag.X - U(r, 2.2f, 3.4f), Floor + 0.3f)), ("reach", U(r, 2.5f, 4f)),
                ("on", U(r, 1.0f, 1.6f)), ("off", U(r, 0.8f, 1.4f)), ("delay", U(r, 0f, 1f))));
        Middle(s, r, d, (int)(d * 2.5f));
    }

    private static void Window(LevelSketch s, float d, Random r)
    {
        float x = U(r, -0.8f, 1.2f), top = U(r, 1.5f, 5f), w = U(r, 0.8f, 1.4f);
        s.Walls.Add(Box(new Vector2(x - w / 2, Floor - 0.5f), new Vector2(x + w / 2, top)));
        s.Hazards.Add(new("spikes", ("position", new Vector2(x, top + 0.3f)), ("width", w)));
        float gap = U(r, 4.8f, 5.8f) - 1.2f * d;
        Zone(s, new Vector2(x - U(r, 0.8f, 1.6f), top + gap), new Vector2(x + U(r, 0.8f, 1.6f), 14.5f));
        var flag = new Vector2(U(r, 3.2f, 4.8f), U(r, -2f, Math.Min(top, 2.5f)));
        FlagOnLedge(s, flag, U(r, 2.2f, 3.2f));
        Middle(s, r, d, (int)(d * 2f), avoid: new Box2(new Vector2(x, top + gap / 2), new Vector2(1.6f, gap / 2 + 1)));
    }

    private static void Gauntlet(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 3f, 4.8f), U(r, -1.5f, 3f));
        FlagOnLedge(s, flag, U(r, 2.4f, 3.4f));
        int n = 2 + (int)(d * 2.5f);
        for (int i = 0; i < n; i++)
        {
            float x = Lerp(-2f, flag.X - 2f, (i + 0.5f) / n) + U(r, -0.4f, 0.4f);
            float y = i % 2 == 0 ? U(r, 5.5f, 8.5f) : U(r, 1f, 4f);
            s.Hazards.Add(r.Next(3) switch
            {
                0 => new("saw", ("position", new Vector2(x, y)), ("radius", U(r, 0.6f, 0.9f)), ("speed", 360f)),
                1 => new("blade", ("position", new Vector2(x, y)), ("length", U(r, 1.6f, 2.4f)), ("speed", U(r, 90f, 200f))),
                _ => new("spikes", ("position", new Vector2(x, y)), ("width", U(r, 1.2f, 2.2f)), ("angle", r.Next(2) == 0 ? 0f : 180f)),
            });
        }
        if (d > 0.5) Zone(s, new Vector2(U(r, -2f, 0f), U(r, -3.5f, -2f)), new Vector2(U(r, 1f, 2.5f), U(r, 0f, 1.5f)));
    }

    private static void KnockAbout(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 2.6f, 4.6f), U(r, -1.8f, 2.5f));
        FlagOnLedge(s, flag, U(r, 2.6f, 3.6f));
        s.Hazards.Add(new("bumper", ("position", new Vector2(flag.X - U(r, 1.5f, 2.5f), flag.Y + U(r, 3f, 5f))), ("radius", U(r, 0.5f, 0.8f))));
        s.Hazards.Add(new("bar", ("position", new Vector2(U(r, -1.5f, 1f), U(r, 5f, 8f))), ("length", U(r, 1.6f, 2.6f)), ("angle", U(r, 20f, 160f))));
        // In front of the ledge, where the approach passes, and clear of the roof's hatching.
        if (d > 0.3) s.Hazards.Add(new("shaker", ("position", new Vector2(flag.X - U(r, 2.8f, 3.6f), flag.Y + U(r, 0.6f, 1.8f))), ("width", 1.2f), ("height", 1.2f)));
        if (d > 0.2)
            Zone(s, new Vector2(flag.X - 1.2f, flag.Y + U(r, 4.4f, 5.6f)), new Vector2(6.8f, 14.5f));
        Middle(s, r, d, (int)(d * 1.5f));
    }

    private static void FirePit(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 2.8f, 4.6f), U(r, -2.2f, 1.5f));
        float w = U(r, 2.2f, 3f);
        FlagOnLedge(s, flag, w);
        // Braziers at both ends of the flag's ledge.
        s.Hazards.Add(new("fire", ("position", new Vector2(flag.X - w / 2 - 0.7f, flag.Y)), ("width", 1f), ("height", U(r, 1.4f, 2.2f))));
        s.Platforms.Add(Box(new Vector2(flag.X - w / 2 - 1.3f, flag.Y - 1), new Vector2(flag.X - w / 2 - 0.1f, flag.Y)));
        if (d > 0.35) s.Hazards.Add(new("flame", ("position", new Vector2(U(r, -1.5f, 1f), Floor + 0.3f)), ("reach", U(r, 3.5f, 6f)),
            ("on", U(r, 1f, 1.6f)), ("off", U(r, 0.8f, 1.4f)), ("delay", U(r, 0f, 1.2f))));
        if (r.NextDouble() < 0.4 + d)
            Zone(s, new Vector2(flag.X - U(r, 1.2f, 2f), flag.Y + U(r, 4.2f, 5.4f)), new Vector2(6.8f, 14.5f));
        Middle(s, r, d, (int)(d * 2f));
    }

    private static void Patrol(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 3f, 4.8f), U(r, -1.5f, 3f));
        FlagOnLedge(s, flag, U(r, 2.4f, 3.4f));
        int bats = 1 + (d > 0.6 ? 1 : 0);
        for (int i = 0; i < bats; i++)
        {
            float y = i == 0 ? U(r, 4f, 7f) : U(r, 0.5f, 3f);
            s.Hazards.Add(new("bat", ("from", new Vector2(U(r, -2.5f, -1.5f), y)), ("to", new Vector2(U(r, 1.5f, 3f), y + U(r, -1f, 1f)))));
        }
        if (r.Next(2) == 0 && !s.Quiet)
        {
            float x = U(r, -0.5f, 1.5f);
            s.Hazards.Add(new("hand", ("from", new Vector2(x, Floor - 1f)), ("to", new Vector2(x, U(r, 1f, 4f))), ("timeNeed", U(r, 0.9f, 1.6f))));
        }
        Middle(s, r, d, (int)(d * 1.5f));
    }

    private static void Cannon(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 2.8f, 4.4f), U(r, -1.8f, 1.5f));
        FlagOnLedge(s, flag, U(r, 2.4f, 3.2f));
        float y = U(r, 3.5f, 7.5f);
        s.Hazards.Add(new("cannon", ("position", new Vector2(5.6f, y)), ("direction", -1f),
            ("zoneFrom", new Vector2(U(r, -2.5f, -1f), y - U(r, 1.5f, 2.5f))), ("zoneTo", new Vector2(U(r, 0.5f, 2f), y + U(r, 0.8f, 1.6f)))));
        if (d > 0.55) s.Hazards.Add(new("torpedo", ("position", new Vector2(U(r, -1f, 1f), U(r, 0f, 2f))), ("to", new Vector2(U(r, 1.5f, 3f), U(r, 0f, 2f))), ("timeNeed", U(r, 1.5f, 2.5f))));
        Middle(s, r, d, (int)(d * 1.5f));
    }

    private static void Door(LevelSketch s, float d, Random r)
    {
        var flag = new Vector2(U(r, 3.2f, 4.8f), U(r, -1.8f, 2f));
        FlagOnLedge(s, flag, U(r, 2.4f, 3.2f));
        float x = U(r, 0f, 1.5f), bottom = U(r, 3f, 6f);
        s.Walls.Add(Box(new Vector2(x - 0.5f, Floor - 0.5f), new Vector2(x + 0.5f, bottom - 3.4f)));
        s.Hazards.Add(new("slab2", ("from", new Vector2(x, DoorRest)), ("to", new Vector2(x, bottom + 2.5f)), ("width", 1.2f), ("height", 5f),
            ("timeNeed", U(r, 2.6f - d, 3.4f - d)), ("deadTime", 1f)));
        Middle(s, r, d, (int)(d * 1.5f), avoid: new Box2(new Vector2(x, bottom), new Vector2(1.5f, 3f)));
    }

    /// <summary>A few more hazards between the start and the flag, static early on, moving ones later.</summary>
    private static void Middle(LevelSketch s, Random r, float d, int count, Box2? avoid = null)
    {
        if (s.Quiet) return;
        for (int i = 0, tries = 0; i < count && tries < 40; tries++)
        {
            var at = new Vector2(U(r, -2.5f, s.Flag.X - 1.2f), U(r, -1f, 9.5f));
            if (avoid is { } a && a.Contains(at)) continue;
            if (s.Zones.Any(z => z.Grown(0.8f).Contains(at))) continue;
            if (s.Hazards.Any(h => h.Fields.Any(f => f.Value is Vector2 p && Vector2.Distance(p, at) < 1.8f))) continue;
            bool moving = d > 0.3 && r.NextDouble() < d;
            s.Hazards.Add(moving
                ? r.Next(3) switch
                {
                    0 => new("torpedo", ("position", at), ("to", new Vector2(at.X, MathF.Min(at.Y + U(r, 2f, 3.5f), 11.4f))), ("timeNeed", U(r, 1.2f, 2.4f))),
                    1 => new("hand", ("from", new Vector2(at.X, Floor - 1f)), ("to", at), ("timeNeed", U(r, 0.9f, 1.6f))),
                    _ => new("slab", ("position", new Vector2(at.X, Math.Min(at.Y, 1f) - 3f)), ("width", U(r, 1.2f, 2f)), ("height", 0.5f)),
                }
                : r.Next(5) switch
                {
                    0 => new("saw", ("position", at), ("radius", U(r, 0.5f, 0.8f)), ("speed", 360f)),
                    1 => new("blade", ("position", at), ("length", U(r, 1.4f, 2.2f)), ("speed", U(r, 90f, 180f))),
                    2 => new("bumper", ("position", at), ("radius", U(r, 0.5f, 0.7f))),
                    3 => new("torpedo", ("position", at)),
                    _ => new("bar", ("position", at), ("length", U(r, 1.4f, 2.2f)), ("angle", U(r, 0f, 180f))),
                });
            i++;
        }
    }

    private static void FlagOnLedge(LevelSketch s, Vector2 flag, float width)
    {
        s.Flag = flag;
        float left = Math.Max(flag.X - width / 2, -6.5f), right = Math.Min(flag.X + width / 2, 6.8f);
        s.Platforms.Add(Box(new Vector2(left, flag.Y - 1), new Vector2(right, flag.Y)));
    }

    private static void Zone(LevelSketch s, Vector2 lo, Vector2 hi) => s.Zones.Add(Box(lo, hi));

    private static Box2 Box(Vector2 lo, Vector2 hi)
    {
        var min = Vector2.Min(lo, hi);
        var max = Vector2.Max(lo, hi);
        return new Box2((min + max) / 2, (max - min) / 2);
    }

    private static float U(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

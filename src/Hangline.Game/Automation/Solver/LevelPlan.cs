namespace Hangline.Game.Automation.Solver;

/// <summary>
/// The shape of the set after the first lessons: blocks of ten that open with a breather and close with a
/// showpiece; a new layout idea every four to six levels up to level 60, each met alone, then varied, then combined
/// with what came before; after that the ideas mix.
/// </summary>
public static class LevelPlan
{
    public static bool IsBreather(int n) => n > 10 && n % 10 == 1;

    public static bool IsShowpiece(int n) => n >= 20 && n % 10 == 0;

    /// <summary>Where each layout idea is first met.</summary>
    public static readonly IReadOnlyList<(int At, string Layout)> Ideas =
    [
        (12, "Window in the wall"), (16, "Ledge under a roof"), (18, "Gauntlet"), (22, "Throw to the pillar"),
        (26, "Knock-about"), (32, "Fire pit"), (36, "Bat patrol"), (42, "Cannon alley"), (46, "The closing door"),
        (52, "High perch"), (56, "Middle island"), (59, "Swing under the roof"),
    ];

    /// <summary>
    /// One idea of levels 12-59, met over four levels: alone in a quiet level, then varied (two of it, another
    /// layout), then combined with the idea before it, then twisted (the goal somewhere unusual, or timing).
    /// An idea is a hazard kind (<paramref name="Kind"/>) or a layout (Kind null).
    /// </summary>
    public sealed record Arc(int At, string Layout, string? Kind, string Varied, string Twist);

    /// <summary>The schedule of the first sixty levels: a new idea every four levels between the breathers and showpieces.</summary>
    public static readonly IReadOnlyList<Arc> Arcs =
    [
        new(12, "Bat patrol", "bat", "Gauntlet", "High perch"),
        new(16, "Ledge under a roof", "hand", "Middle island", "Swing under the roof"),
        new(22, "Knock-about", "shaker", "Throw to the pillar", "Middle island"),
        new(26, "Window in the wall", null, "Window in the wall", "Window in the wall"),
        new(32, "Ledge under a roof", "torpedo", "High perch", "Middle island"),
        new(36, "High perch", null, "High perch", "High perch"),
        new(42, "Cannon alley", "cannon", "Middle island", "High perch"),
        new(46, "Middle island", null, "Middle island", "Middle island"),
        new(52, "The closing door", "slab2", "The closing door", "High perch"),
        new(56, "Ledge under a roof", "floor", "Middle island", "High perch"),
    ];

    /// <summary>What a level of the schedule brings: its layout, the hazard kinds it features, and whether it keeps everything else out.</summary>
    public sealed record Beat(string Layout, IReadOnlyList<string> Kinds, int Step, bool Alone);

    /// <summary>The scheduled beat of level <paramref name="n"/>, or null outside levels 12-59 and for breathers and showpieces.</summary>
    public static Beat? Scheduled(int n)
    {
        if (n >= 60 || IsBreather(n) || IsShowpiece(n)) return null;
        int i = Arcs.Count - 1;
        while (i >= 0 && Arcs[i].At > n) i--;
        if (i < 0) return null;
        var arc = Arcs[i];
        int step = Math.Min(n - arc.At, 3);
        string[] own = arc.Kind is { } k ? [k] : [];
        // The kind met last before this idea, for the combination.
        var earlier = Arcs.Take(i).Select(a => a.Kind).LastOrDefault(x => x is not null) ?? "flame";
        return step switch
        {
            // A layout idea met alone still keeps the kind taught just before it, so the level is not bare walls.
            0 => new(arc.Layout, arc.Kind is null ? [earlier] : own, 0, true),
            // Two of a kind; a layout idea varied keeps the kind taught before it (one), so it has a hazard at all.
            1 => new(arc.Varied, arc.Kind is null ? [earlier] : [.. own, .. own], 1, false),
            2 => new(arc.Layout, [.. own, earlier], 2, false),
            // A layout idea twists with timing (a flame that takes turns); a kind with an unusual goal.
            _ => new(arc.Twist, arc.Kind is null ? ["flame"] : own, 3, false),
        };
    }

    /// <summary>
    /// After the schedule, the goal still turns up somewhere unusual in every block: in the middle of the field
    /// third, above the start sixth.
    /// </summary>
    public static string? UnusualGoal(int n) => n < 60 || IsBreather(n) || IsShowpiece(n) ? null : (n % 10) switch
    {
        3 => "Middle island",
        6 => "High perch",
        _ => null,
    };

    /// <summary>The level at which the schedule first brings a hazard kind (0: the lessons or any time).</summary>
    public static int IntroducedAt(string kind) => Arcs.FirstOrDefault(a => a.Kind == kind)?.At ?? (kind == "slab" ? 30 : 0);

    /// <summary>The layout for level <paramref name="n"/> and how far into its idea the level is (0: met alone).</summary>
    public static (string Layout, int Step) Layout(int n, IReadOnlyDictionary<string, int> used, string? last)
    {
        if (IsShowpiece(n)) return (LevelBlueprints.Showpiece.Name, 9);
        if (Scheduled(n) is { } beat) return (beat.Layout, beat.Step);
        if (UnusualGoal(n) is { } goal) return (goal, 3);
        var known = Ideas.Where(i => i.At <= n).ToList();
        if (IsBreather(n) || known.Count == 0)
        {
            string[] easy = ["Ledge under a roof", "Gauntlet", "Fire pit", "Knock-about"];
            return (easy[(n / 10) % easy.Length], 0);
        }
        var current = known[^1];
        int step = n - current.At;
        if (n <= 60 && step <= 2) return (current.Layout, step);
        // Later: the least used idea so far that is not the last level's, for a combination or a twist.
        var pick = known.Where(i => i.Layout != last).OrderBy(i => used.GetValueOrDefault(i.Layout)).ThenBy(i => (i.At * 7 + n) % 11)
            .DefaultIfEmpty(current).First();
        return (pick.Layout, 3 + (n % 3));
    }

    /// <summary>0 (gentle) to 1 (the hardest): rising across the set and across each block of ten.</summary>
    public static float Difficulty(int n)
    {
        if (IsBreather(n)) return Math.Clamp((n - 11) / 89f * 0.5f, 0f, 1f);
        float t = Math.Clamp((n - 11) / 89f, 0f, 1f);
        float inBlock = ((n - 1) % 10) / 9f;
        return Math.Clamp(0.1f + 0.7f * t + 0.2f * inBlock, 0f, 1f);
    }

    /// <summary>Backgrounds and grounds of the showpieces: each has a setting of its own.</summary>
    public static (string Background, string Ground) ShowpieceSetting(int n) => (n / 10) switch
    {
        2 => ("mountains", "water"),
        3 => ("volcano", "lava"),
        4 => ("city", "poison"),
        5 => ("starry_sky", "none"),
        6 => ("desert", "lava"),
        7 => ("purple_sky", "poison"),
        8 => ("cracked_earth", "none"),
        9 => ("green", "water"),
        _ => ("volcano", "lava"),
    };

    private static readonly Dictionary<string, string[]> NamePool = new()
    {
        ["Window in the wall"] = ["Through the Window", "Keyhole", "Mind the Sill", "Letterbox", "Porthole", "The Narrow Gap", "Slot Machine", "Eye of the Needle", "Skylight", "Transom", "Peephole", "Arrow Slit"],
        ["Ledge under a roof"] = ["Low Ceiling", "Tuck and Drop", "Under the Eaves", "Attic Door", "Duck Under", "The Overhang", "Shelter", "Head Room", "Lean-to", "Low Lintel", "Awning", "Crawlspace"],
        ["Gauntlet"] = ["Running the Gauntlet", "Blade Alley", "Thin Ice", "Cutlery Drawer", "Rough Road", "Sharp Turns", "Zigzag", "Needlework", "Knife Edge", "Razor Row", "The Grinder", "Pincushion"],
        ["Throw to the pillar"] = ["Pillar Toss", "Long Throw", "Lighthouse", "Flagpole Sitter", "Standing Stone", "Shot Put", "The Obelisk", "Tower Top", "Column Toss", "Monolith", "Chimney Stack", "Totem"],
        ["Knock-about"] = ["Pinball", "Bumper Cars", "Rough and Tumble", "Ricochet", "Billiards", "Off the Rail", "Bounce House", "Clatter", "Rattle and Roll", "Shake Down", "Jolt", "Tumble Dryer"],
        ["Fire pit"] = ["Hot Coals", "Campfire", "Between the Braziers", "Fire Walk", "Kiln", "Ember Steps", "Bonfire Night", "Smoke Signal", "Cinder Path", "Hearth", "Furnace Mouth", "Brimstone"],
        ["Bat patrol"] = ["Night Shift", "Belfry", "Wings at Dusk", "Cave Mouth", "Flutter", "Echoes", "Roost", "Dark Flight", "Nightfall", "Moonlit Flight", "Bat Cave", "Batwing Hollow", "Dusk Flyers", "Vespers"],
        ["Cannon alley"] = ["Cannon Fodder", "Broadside", "Crossfire", "Powder Keg", "Fire at Will", "Artillery Row", "Volley", "Boom Town", "Cannonade", "Salvo", "Gun Deck", "Powder Room"],
        ["The closing door"] = ["Closing Time", "Slam", "Last Train", "Portcullis", "Guillotine Gate", "Mind the Doors", "Shutter", "Trapdoor", "Revolving Door", "Drawbridge", "Floodgate", "Sliding Door"],
        ["High perch"] = ["Up and Over", "Crow's Nest", "Rooftop", "Hop Up", "Upper Deck", "Balcony", "Skyward", "High Shelf", "Treetop", "Watchtower", "Steeple", "Lookout", "Mast Head", "Bell Tower"],
        ["Middle island"] = ["Island Hop", "Midstream", "Stepping Stone", "Centre Stage", "Lone Rock", "The Atoll", "Bullseye", "Halfway House", "Dead Centre", "Hub", "Keystone", "Midpoint", "Inner Circle"],
        ["Swing under the roof"] = ["Swing Low", "Pendulum", "Under the Lintel", "Trapeze", "Porch Swing", "Cellar Door", "Undercut", "Low Bridge", "Swing Shift", "Hammock", "Pendulum Swing", "Low Swing"],
    };

    private static readonly string[] ShowpieceNames =
        ["The Mountain Pass", "Forge of Fire", "Neon Alley", "Midnight Carnival", "Desert Furnace", "Witch's Brew", "The Badlands", "Jungle Gauntlet", "The Grand Finale"];

    private static readonly string[] BreatherNames =
        ["Deep Breath", "Easy Does It", "Stroll", "Picnic", "Lazy River", "Day Off", "Warm-up", "Cool Down", "Intermission"];

    /// <summary>A name for the level, unique in the set: from its layout's pool, the showpieces' or the breathers'.</summary>
    public static string Name(int n, string layout, ISet<string> taken)
    {
        IEnumerable<string> pool = IsShowpiece(n) ? [ShowpieceNames[Math.Clamp(n / 10 - 2, 0, ShowpieceNames.Length - 1)]]
            : IsBreather(n) ? [BreatherNames[Math.Clamp(n / 10 - 1, 0, BreatherNames.Length - 1)]]
            : NamePool.TryGetValue(layout, out var names) ? names : [];
        var name = pool.Concat(NamePool.Values.SelectMany(v => v)).FirstOrDefault(p => !taken.Contains(p)) ?? $"Level {n}";
        taken.Add(name);
        return name;
    }
}

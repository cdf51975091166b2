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

    /// <summary>The layout for level <paramref name="n"/> and how far into its idea the level is (0: met alone).</summary>
    public static (string Layout, int Step) Layout(int n, IReadOnlyDictionary<string, int> used, string? last)
    {
        if (IsShowpiece(n)) return (LevelBlueprints.Showpiece.Name, 9);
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
        ["Window in the wall"] = ["Through the Window", "Keyhole", "Mind the Sill", "Letterbox", "Porthole", "The Narrow Gap", "Slot Machine", "Eye of the Needle"],
        ["Ledge under a roof"] = ["Low Ceiling", "Tuck and Drop", "Under the Eaves", "Attic Door", "Duck Under", "The Overhang", "Shelter", "Head Room"],
        ["Gauntlet"] = ["Running the Gauntlet", "Blade Alley", "Thin Ice", "Cutlery Drawer", "Rough Road", "Sharp Turns", "Zigzag", "Needlework"],
        ["Throw to the pillar"] = ["Pillar Toss", "Long Throw", "Lighthouse", "Flagpole Sitter", "Standing Stone", "Shot Put", "The Obelisk", "Tower Top"],
        ["Knock-about"] = ["Pinball", "Bumper Cars", "Rough and Tumble", "Ricochet", "Billiards", "Off the Rail", "Bounce House", "Clatter"],
        ["Fire pit"] = ["Hot Coals", "Campfire", "Between the Braziers", "Fire Walk", "Kiln", "Ember Steps", "Bonfire Night", "Smoke Signal"],
        ["Bat patrol"] = ["Night Shift", "Belfry", "Wings at Dusk", "Cave Mouth", "Flutter", "Echoes", "Roost", "Dark Flight"],
        ["Cannon alley"] = ["Cannon Fodder", "Broadside", "Crossfire", "Powder Keg", "Fire at Will", "Artillery Row", "Volley", "Boom Town"],
        ["The closing door"] = ["Closing Time", "Slam", "Last Train", "Portcullis", "Guillotine Gate", "Mind the Doors", "Shutter", "Trapdoor"],
        ["High perch"] = ["Up and Over", "Crow's Nest", "Rooftop", "Hop Up", "Upper Deck", "Balcony", "Skyward", "High Shelf"],
        ["Middle island"] = ["Island Hop", "Midstream", "Stepping Stone", "Centre Stage", "Lone Rock", "The Atoll", "Bullseye", "Halfway House"],
        ["Swing under the roof"] = ["Swing Low", "Pendulum", "Under the Lintel", "Trapeze", "Porch Swing", "Cellar Door", "Undercut", "Low Bridge"],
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

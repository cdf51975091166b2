using Hangline.Game.Automation.Checks;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Solver;

/// <summary>What the set holds so far while the forge writes it: layouts, names, settings and when each hazard kind was last used.</summary>
internal sealed class SetHistory
{
    private readonly Dictionary<int, LevelData> levels = new();
    private readonly Dictionary<string, int> lastUse = new(StringComparer.Ordinal);

    public SetHistory(string folder, int before, int after = int.MaxValue)
    {
        for (int n = 1; n < before; n++)
        {
            var path = Path.Combine(folder, LevelLoader.FileNameFor(n));
            if (File.Exists(path)) Add(n, LevelLoader.LoadFile(path, HazardKinds.Discovered), null);
        }
        // The levels after the run stay: their names are taken, and a kind they bring back late is due in the run's last level.
        last = after;
        for (int n = after + 1; n <= LevelForge.LastLevel; n++)
        {
            var path = Path.Combine(folder, LevelLoader.FileNameFor(n));
            if (!File.Exists(path)) continue;
            var level = LevelLoader.LoadFile(path, HazardKinds.Discovered);
            if (level.Name.Length > 0) Names.Add(level.Name);
            foreach (var h in level.Hazards) nextUse.TryAdd(h.Kind.Kind, n);
        }
    }

    private readonly int last;
    private readonly Dictionary<string, int> nextUse = new(StringComparer.Ordinal);

    public Dictionary<string, int> Used { get; } = new(StringComparer.Ordinal);
    public List<string> Names { get; } = new();
    public string? LastLayout { get; private set; }
    public string? LastBackground { get; private set; }
    public string? LastGround { get; private set; }

    public void Add(int n, LevelData level, string? layout)
    {
        levels[n] = level;
        if (level.Name.Length > 0) Names.Add(level.Name);
        foreach (var h in level.Hazards) lastUse[h.Kind.Kind] = n;
        if (layout is not null) Used[layout] = Used.GetValueOrDefault(layout) + 1;
        LastLayout = layout;
        LastBackground = level.BackgroundName;
        LastGround = level.GroundName;
    }

    /// <summary>
    /// Up to two hazard kinds that have rested too long, the longest first; a kind the schedule brings later is not
    /// due before then.
    /// </summary>
    public IReadOnlyList<string> Due(int n) => LevelBlueprints.ExtraKinds
        .Where(k => lastUse.ContainsKey(k) || LevelPlan.IntroducedAt(k) <= n)
        .Select(k => (Kind: k, Last: lastUse.GetValueOrDefault(k, Math.Max(LevelPlan.IntroducedAt(k), 18) - LevelForge.RestLimit)))
        .Where(k => n - k.Last >= LevelForge.RestLimit || (n == last && lastUse.ContainsKey(k.Kind) && RestsTooLong(k.Kind, k.Last)))
        .OrderBy(k => k.Last).Take(2).Select(k => k.Kind).ToList();

    // Whether the kind, last used at the given level, would rest too long before the levels after the run bring it back.
    private bool RestsTooLong(string kind, int lastAt) =>
        nextUse.GetValueOrDefault(kind, LevelForge.LastLevel + 1) - lastAt - 1 > SetRules.LongestRest;

    /// <summary>The number of a level among the ten before that <paramref name="level"/> nearly copies, if any.</summary>
    public int? NearCopy(int n, LevelData level)
    {
        for (int k = n - 1; k >= n - 10; k--)
            if (levels.TryGetValue(k, out var other) && LevelLikeness.AreNearCopies(level, other)) return k;
        return null;
    }
}

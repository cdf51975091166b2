using Hangline.Game.Automation.Checks;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Solver;

/// <summary>What the set holds so far while the forge writes it: layouts, names, settings and when each hazard kind was last used.</summary>
internal sealed class SetHistory
{
    private readonly Dictionary<int, LevelData> levels = new();
    private readonly Dictionary<string, int> lastUse = new(StringComparer.Ordinal);

    public SetHistory(string folder, int before)
    {
        for (int n = 1; n < before; n++)
        {
            var path = Path.Combine(folder, LevelLoader.FileNameFor(n));
            if (File.Exists(path)) Add(n, LevelLoader.LoadFile(path, HazardKinds.Discovered), null);
        }
    }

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

    /// <summary>Up to two hazard kinds that have rested too long, the longest first (after the lessons have met them all).</summary>
    public IReadOnlyList<string> Due(int n) => LevelBlueprints.ExtraKinds
        .Select(k => (Kind: k, Last: lastUse.GetValueOrDefault(k, n > 18 ? 0 : n)))
        .Where(k => n - k.Last >= LevelForge.RestLimit)
        .OrderBy(k => k.Last).Take(2).Select(k => k.Kind).ToList();

    /// <summary>The number of a level among the ten before that <paramref name="level"/> nearly copies, if any.</summary>
    public int? NearCopy(int n, LevelData level)
    {
        for (int k = n - 1; k >= n - 10; k--)
            if (levels.TryGetValue(k, out var other) && LevelLikeness.AreNearCopies(level, other)) return k;
        return null;
    }
}

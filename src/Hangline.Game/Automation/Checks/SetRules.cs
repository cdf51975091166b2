using System.Text.RegularExpressions;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Checks;

/// <summary>
/// Rules for the set as a whole rather than one level: every level has a real name of its own, no level nearly
/// copies one of the ten before it, and no hazard kind rests for long once the set has met it.
/// </summary>
public static partial class SetRules
{
    /// <summary>Levels a hazard kind may go unused once met (and before the end of the set).</summary>
    public const int LongestRest = 15;

    /// <summary>How far back a near copy counts.</summary>
    public const int CopyDistance = 10;

    /// <summary>The faults of each level, by index into <paramref name="levels"/> (the first at level 1).</summary>
    public static List<string>[] Faults(IReadOnlyList<LevelData> levels)
    {
        var faults = levels.Select(_ => new List<string>()).ToArray();
        var names = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < levels.Count; i++)
        {
            var name = levels[i].Name.Trim();
            if (name.Length == 0) faults[i].Add("the level has no name");
            else if (WorkingName().IsMatch(name)) faults[i].Add($"\"{name}\" is a working name, not a real one");
            else if (names.TryGetValue(name, out var first)) faults[i].Add($"its name \"{name}\" is level {first + 1}'s already");
            else names[name] = i;

            for (int k = Math.Max(0, i - CopyDistance); k < i; k++)
                if (levels[i].IsValid && levels[k].IsValid && LevelLikeness.AreNearCopies(levels[i], levels[k]))
                {
                    faults[i].Add($"a near copy of level {k + 1}");
                    break;
                }
        }

        var lastUse = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < levels.Count; i++)
        {
            foreach (var kind in levels[i].Hazards.Select(h => h.Kind.Kind).Distinct())
            {
                if (lastUse.TryGetValue(kind, out var last) && i - last - 1 > LongestRest)
                    faults[i].Add($"the {kind} comes back after {i - last - 1} levels without it (at most {LongestRest})");
                lastUse[kind] = i;
            }
        }
        foreach (var (kind, last) in lastUse.OrderBy(k => k.Key, StringComparer.Ordinal))
            if (levels.Count - 1 - last > LongestRest)
                faults[^1].Add($"the {kind} is last used at level {last + 1}, more than {LongestRest} levels before the end");
        return faults;
    }

    // "Level 19", "Level 19: shaker", "Gauntlet: saw": a number or a layout and its hazard list, not a name.
    [GeneratedRegex(@"^((?i:level)\s*\d+.*|[^:]+: [a-z0-9]+(, [a-z0-9]+)*)$")]
    private static partial Regex WorkingName();
}

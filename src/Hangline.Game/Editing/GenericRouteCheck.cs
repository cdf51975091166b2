using Hangline.Game.Automation;
using Hangline.Game.Automation.Checks;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;

namespace Hangline.Game.Editing;

/// <summary>
/// verify's generic-route check on the edited level: every route a player tries without thinking is played, and
/// each family that wins is named (a refused point drops out as in the game, so it still counts as a win there).
/// </summary>
public static class GenericRouteCheck
{
    public static IReadOnlyList<string> Winning(LevelData level, CancellationToken cancel)
    {
        var wins = new List<string>();
        foreach (var route in GenericRoutes.For(level))
        {
            if (cancel.IsCancellationRequested) break;
            if (RouteTrial.Run(level, route.Points).Outcome == PlayOutcome.Won) wins.Add(route.Family);
        }
        return wins;
    }

    /// <summary>Whether the level's place in the set allows a generic win (the lessons and each block's breather).</summary>
    public static bool Allowed(int level) => LevelChecks.MayFallToGenericRoute(level);
}

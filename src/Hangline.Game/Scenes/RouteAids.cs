using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Level;

namespace Hangline.Game.Scenes;

/// <summary>The route's helpers in a level scene: the ghost of the last failed route and the free hint.</summary>
internal static class RouteAids
{
    /// <summary>The ghost line; built before the route line so it is drawn behind it.</summary>
    public static void BuildGhost(GameObject controller)
    {
        var go = new GameObject("GhostRoute");
        var line = go.AddComponent(new LineRenderer());
        line.material = new Material(new Color(1f, 1f, 1f, 0.38f), "ghost route");
        line.startWidth = line.endWidth = 0.07f;
        line.positionCount = 0;
        controller.AddComponent(new GhostRoute()).ghost = line;
    }

    /// <summary>The hint line with the level's stored route from the start point on; built after the route line, so on top.</summary>
    public static void BuildHint(LevelData level, GameObject controller)
    {
        var go = new GameObject("HintRoute");
        var line = go.AddComponent(new LineRenderer());
        line.material = new Material(new Color(1f, 0.9f, 0.3f, 0.8f), "hint route");
        line.startWidth = line.endWidth = 0.16f;
        line.dashed = true;
        line.dashLength = 0.35f;
        line.gapLength = 0.22f;
        line.positionCount = 0;
        var hint = controller.AddComponent(new HintRoute());
        hint.line = line;
        hint.route = HintPoints(level);
    }

    // the start point, then the stored route, on the level's plane (a loop: LINQ over these structs is compiled
    // on the first level of a run, not precompiled)
    private static Vector3[] HintPoints(LevelData level)
    {
        var route = level.Route;
        if (route.Count == 0) return [];
        var points = new Vector3[route.Count + 1];
        points[0] = new Vector3(level.Start, 0);
        for (int i = 0; i < route.Count; i++) points[i + 1] = new Vector3(route[i], 0);
        return points;
    }
}

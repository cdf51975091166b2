using Hangline.Engine;
using Hangline.Game.Progress;

namespace Hangline.Game.Level;

/// <summary>
/// After an attempt that did not win, keeps the route just ridden on screen, faint and thin, behind the next one, so
/// the player can correct it rather than guess again. Gone once the level is won (or left: it lives in the scene).
/// Switched off with the settings' "GhostRoute" switch.
/// </summary>
public sealed class GhostRoute : Behaviour
{
    /// <summary>The faint line (drawn before the route, so behind it).</summary>
    public LineRenderer? ghost;

    private System.Numerics.Vector3[] ridden = new System.Numerics.Vector3[64];
    private int riddenCount;
    private int seenVersion = -1;

    public override void Start()
    {
        if (ghost is not null) ghost.positionCount = 0;
    }

    public override void LateUpdate()
    {
        var gm = GameManager.GetInstance;
        if (ghost is null || gm?.lineRenderer is not { } route) return;
        if (gm.isCom || !OwnSettings.GhostRouteOn)
        {
            ghost.positionCount = 0;
            riddenCount = 0;
            return;
        }
        // the route being ridden: remember it (copied only when it changed)
        if (!gm.isCanDraw && route.positionCount >= 2)
        {
            if (route.version != seenVersion) Remember(route);
            return;
        }
        // the attempt is over and the level is drawable again: the remembered route becomes the ghost
        if (gm.isCanDraw && riddenCount >= 2 && route.positionCount <= 1)
        {
            ghost.positionCount = riddenCount;
            for (int i = 0; i < riddenCount; i++) ghost.SetPosition(i, ridden[i]);
            riddenCount = 0;
        }
    }

    private void Remember(LineRenderer route)
    {
        seenVersion = route.version;
        riddenCount = route.positionCount;
        if (ridden.Length < riddenCount) Array.Resize(ref ridden, Math.Max(riddenCount, ridden.Length * 2));
        for (int i = 0; i < riddenCount; i++) ridden[i] = route.GetPosition(i);
    }
}

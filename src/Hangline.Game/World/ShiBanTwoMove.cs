using Hangline.Engine;
using Hangline.Game.Level;

namespace Hangline.Game.World;

/// <summary>
/// A slab that moves to its end once a route is released, back when the level resets, and hurries back
/// while the character is dead.
/// </summary>
public sealed class ShiBanTwoMove : Behaviour
{
    /// <summary>The rest position.</summary>
    public Transform startingpoint = null!;

    /// <summary>The end position.</summary>
    public Transform destination = null!;

    /// <summary>Seconds of a normal move.</summary>
    public float timeNeed = 1f;

    /// <summary>Seconds of the return after a death.</summary>
    public float DeadTime = 1f;

    public override void Start() => transform.position = startingpoint.position;

    public override void FixedUpdate()
    {
        var gm = GameManager.GetInstance;
        if (gm is null) return;
        var p = transform.position;
        if (MathUtil.SamePosition(p, startingpoint.position) && !gm.isCanDraw)
        {
            Tween.PlayMove(transform, destination.position, timeNeed, Ease.Linear);
        }
        else if (MathUtil.SamePosition(p, destination.position) && gm.isCanDraw)
        {
            Tween.PlayMove(transform, startingpoint.position, timeNeed, Ease.Linear);
        }
        else if (gm.isDead)
        {
            // Every step restarts the return from where the slab is, so it closes in on its rest position.
            Tween.Kill(transform);
            Tween.PlayMove(transform, startingpoint.position, DeadTime);
        }
    }

    public override void OnDestroy() => Tween.Kill(transform);
}

using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>
/// Shared flight of the bat and the hand: from one end to the other and back for as long as the scene lives.
/// Decisions are taken on physics steps from the position the last frame left.
/// </summary>
public abstract class BackAndForthMove : Behaviour
{
    public Transform startingpoint = null!;
    public Transform destination = null!;

    /// <summary>Seconds of one leg.</summary>
    protected abstract float LegSeconds { get; }

    /// <summary>Called when a leg starts; true for the way out.</summary>
    protected virtual void OnLeg(bool outbound) { }

    public override void Start() => transform.position = startingpoint.position;

    public override void FixedUpdate()
    {
        // A leg started earlier in this frame has not moved yet; a second one would only duplicate it.
        if (Tween.IsTweening(transform)) return;
        var p = transform.position;
        if (MathUtil.SamePosition(p, startingpoint.position))
        {
            Tween.PlayMove(transform, destination.position, LegSeconds);
            OnLeg(true);
        }
        else
        {
            // At the destination, or at a stale end point after an end was moved mid-flight: head home.
            Tween.PlayMove(transform, startingpoint.position, LegSeconds);
            OnLeg(false);
        }
    }

    public override void OnDestroy() => Tween.Kill(transform);

    protected static readonly Vector3 Facing = Vector3.One;
    protected static readonly Vector3 FacingBack = new(1, 1, -1);
}

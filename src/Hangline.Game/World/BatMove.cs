using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>A bat flying back and forth between two points, 2 s a leg, its model turned to face the way it flies.</summary>
public sealed class BatMove : BackAndForthMove
{
    protected override float LegSeconds => 2f;

    public override void Start()
    {
        base.Start();
        transform.localScale = Facing;
    }

    protected override void OnLeg(bool outbound) => transform.localScale = outbound ? FacingBack : Facing;
}

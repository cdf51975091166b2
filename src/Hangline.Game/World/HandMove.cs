namespace Hangline.Game.World;

/// <summary>A grabbing hand reaching back and forth between two points.</summary>
public sealed class HandMove : BackAndForthMove
{
    /// <summary>Seconds of one leg.</summary>
    public float timeNeed = 1f;

    protected override float LegSeconds => timeNeed;
}

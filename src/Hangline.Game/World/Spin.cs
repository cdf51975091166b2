using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>Turns its object about its local z axis at a steady rate (blades and saws).</summary>
public sealed class Spin : Behaviour
{
    /// <summary>Degrees per second; negative turns clockwise as seen by the player.</summary>
    public float degreesPerSecond = 180f;

    public override void FixedUpdate() =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * MathUtil.Deg2Rad * Time.deltaTime);
}

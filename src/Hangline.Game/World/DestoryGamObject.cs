using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>Removes its object 2 s after it starts (short-lived scene objects).</summary>
public sealed class DestoryGamObject : Behaviour
{
    public override void Start() => Destroy(gameObject, 2f);
}

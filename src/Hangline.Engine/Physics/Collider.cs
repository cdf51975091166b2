namespace Hangline.Engine;

/// <summary>Base of box, sphere and capsule colliders. (Placeholder until the physics lands.)</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

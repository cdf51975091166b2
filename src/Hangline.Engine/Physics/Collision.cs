namespace Hangline.Engine;

/// <summary>A solid contact as the other side sees it.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

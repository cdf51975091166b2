using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;

namespace Hangline.Game.World;

/// <summary>A slab that slides up its own axis at 4 units a second while an attempt runs and jumps back when the level resets.</summary>
public sealed class ShiBanMove : Behaviour
{
    /// <summary>Where the slab stood when the scene started.</summary>
    public Vector3 startPosition;

    private const float Speed = 4f;

    public override void Start() => startPosition = transform.position;

    public override void Update()
    {
        var gm = GameManager.GetInstance;
        if (gm is not null && gm.isGameStart)
            transform.position += transform.TransformDirection(new Vector3(0, Speed * Time.deltaTime, 0));
        else
            transform.position = startPosition;
    }
}

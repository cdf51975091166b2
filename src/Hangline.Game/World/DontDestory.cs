using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DontDestory : Behaviour
{
    public override void Awake() => DontDestroyOnLoad(gameObject);
}

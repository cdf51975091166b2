using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>Shows the one ground a designer chose by name; the last entry stands for no ground.</summary>
public sealed class GroundSelect : Behaviour
{
    public enum 地面选择
    {
        水面 = 0,
        绿色毒液 = 1,
        岩浆 = 2,
        无地面 = 3,
    }

    /// <summary>One ground object per member, in member order.</summary>
    public GameObject[] ground = [];

    /// <summary>The chosen ground.</summary>
    public 地面选择 地面;

    /// <summary>The member last applied. Starts at the first member, so choosing it leaves the scene as built.</summary>
    public 地面选择 当前地面;

    public override void Update() => 当前地面 = (地面选择)ChoiceApplier.Apply(ground, (int)地面, (int)当前地面);
}

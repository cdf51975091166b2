using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>Shows the one background a designer chose by name.</summary>
public sealed class BGSelect : Behaviour
{
    public enum 背景选择
    {
        蓝天白云背景 = 0,
        紫天白云背景 = 1,
        星空背景 = 2,
        绿色背景 = 3,
        火山背景 = 4,
    }

    /// <summary>One background object per member, in member order.</summary>
    public GameObject[] BG = [];

    /// <summary>The chosen background.</summary>
    public 背景选择 背景;

    /// <summary>The member last applied. Starts at the first member, so choosing it leaves the scene as built.</summary>
    public 背景选择 当前背景;

    public override void Update() => 当前背景 = (背景选择)ChoiceApplier.Apply(BG, (int)背景, (int)当前背景);
}

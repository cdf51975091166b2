using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>Shows the chosen ground and the chosen background of a level, ground first.</summary>
public sealed class SelectForGame : Behaviour
{
    public enum 地面选择
    {
        水面 = 0,
        绿色毒液 = 1,
        岩浆 = 2,
        无地面 = 3,
    }

    public enum 背景选择
    {
        蓝天白云图 = 0,
        紫天白云图 = 1,
        星空背景图 = 2,
        绿色背景图 = 3,
        火山背景图 = 4,
        晴空山脉图 = 5,
        城市背景图 = 6,
        沙漠背景图 = 7,
        干裂大地图 = 8,
        // one each for the showpiece levels
        雪山晨曦图 = 9,
        港口夜景图 = 10,
        游乐园夜景图 = 11,
        峡谷背景图 = 12,
        樱花背景图 = 13,
        沼泽背景图 = 14,
        暴风雨背景图 = 15,
        丛林背景图 = 16,
        极光背景图 = 17,
    }

    /// <summary>One ground object per ground member, in member order.</summary>
    public GameObject[] ground = [];

    public 地面选择 地面;

    /// <summary>The ground member last applied (starts at the first member).</summary>
    public 地面选择 当前地面;

    /// <summary>One background object per background member, in member order.</summary>
    public GameObject[] BG = [];

    public 背景选择 背景;

    /// <summary>The background member last applied (starts at the first member).</summary>
    public 背景选择 当前背景;

    public override void Update()
    {
        当前地面 = (地面选择)ChoiceApplier.Apply(ground, (int)地面, (int)当前地面);
        当前背景 = (背景选择)ChoiceApplier.Apply(BG, (int)背景, (int)当前背景);
    }
}

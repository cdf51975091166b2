namespace Hangline.Game.Level;

/// <summary>The ten character variants, stored as the int "Character".</summary>
public enum CharacterChoose
{
    角色1 = 0,
    角色2 = 1,
    角色3 = 2,
    角色4 = 3,
    角色5 = 4,
    角色6 = 5,
    角色7 = 6,
    角色8 = 7,
    角色9 = 8,
    角色10 = 9,
}

/// <summary>The six pulley variants, stored as the int "LunHua".</summary>
public enum LunHuaChoose
{
    滑轮1 = 0,
    滑轮2 = 1,
    滑轮3 = 2,
    滑轮4 = 3,
    滑轮5 = 4,
    滑轮6 = 5,
}

/// <summary>Names and tags the level scenes and the level code agree on.</summary>
public static class LevelNames
{
    /// <summary>The object that holds the no-draw zones.</summary>
    public const string NoDrawArea = "禁止画线区域";

    /// <summary>The layer of the no-draw zones.</summary>
    public const int NoDrawLayer = 8;
    public const string NoDrawLayerName = "NoDraw";

    public const string Pelvis = "Bip001 Pelvis";
    public const string Head = "Bip001 Head";

    /// <summary>The model node of each character variant, by <see cref="CharacterChoose"/> value.</summary>
    public static readonly IReadOnlyList<string> ModelNodes =
        ["Blue_npc", "Grimblewump", "Orange_NPC", "NPC_4", "NPC_5", "NPC_6", "NPC_7", "NPC_8", "NPC_9", "Snoodlex"];

    /// <summary>The left hand's tag of a character variant.</summary>
    public static string LeftHandTag(int variant) => variant switch { 0 => "LHand1", 1 => "LHand2", _ => "LHand3" };

    /// <summary>The right hand's tag of a character variant.</summary>
    public static string RightHandTag(int variant) => variant switch { 0 => "RHand1", 1 => "RHand2", _ => "RHand3" };
}

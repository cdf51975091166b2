using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Progress;
using Hangline.Game.Screens;

namespace Hangline.Game.Services;

/// <summary>Pays a video that played to its end: the pending reward of the open level scene decides what.</summary>
public static class RewardDispatch
{
    /// <summary>Grants the reward named by the level controller's <c>placement2</c>; "null" and anything unknown grant nothing.</summary>
    public static void Grant()
    {
        var gm = GameManager.GetInstance;
        if (gm is null) return;
        var ui = UIManager.instance;
        switch (gm.placement2)
        {
            case "Skip":
                LevelSkip.Pass(gm);
                break;
            case "DoubleGold":
                if (ui?.victoryPanel is { activeSelf: true } a) a.GetComponent<VictoryPanel>()?.DoubleGold2();
                else ui?.victoryPanelB?.GetComponent<VictoryPanelB>()?.DoubleGold2();
                break;
            case "GetNewSkin":
                var wardrobe = ui?.characterPanel?.GetComponent<CharacterPanel>();
                if (gm.placement == "GetNewSkin")
                {
                    wardrobe?.ADCharacter();
                    gm.placement = "null";
                }
                else if (wardrobe is { Btn.Length: > 1 })
                {
                    wardrobe.Btn[1]?.GetComponent<BtnUnlock2>()?.Player33();
                }

                break;
            case "GetNewHuaLun":
                ui?.polePanel?.GetComponent<PolePanel>()?.ADHuaLun();
                break;
            case "GetShowSkin":
                ui?.characterPanel?.GetComponent<CharacterPanel>()?.ADShowCharacter();
                break;
        }
    }
}

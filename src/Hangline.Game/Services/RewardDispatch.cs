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
                // Passed without a victory: no gold and no completion event.
                SavedProgress.AdvanceLevel();
                gm.Accomplish();
                break;
        }

        _ = ui;
    }
}

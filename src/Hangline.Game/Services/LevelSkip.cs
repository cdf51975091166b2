using Hangline.Game.Level;
using Hangline.Game.Progress;

namespace Hangline.Game.Services;

/// <summary>Passes the open level without a victory: a paid skip video or the free skip. No gold, no completion event.</summary>
public static class LevelSkip
{
    /// <summary>Reports the skip, stores the next level and leaves the scene.</summary>
    public static void Pass(GameManager gm)
    {
        // Reported first: leaving the last level moves the loop offset, and with it the display level.
        OwnEvents.Level_skipped(DisplayLevel.Current);
        SavedProgress.AdvanceLevel();
        gm.Accomplish();
    }
}

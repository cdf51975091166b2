using Hangline.Engine;

namespace Hangline.Game.Progress;

/// <summary>Why the store is being flushed: the only moments the game writes its progress to disk.</summary>
public enum FlushPoint
{
    /// <summary>A level scene is left for the next one, after the gold is stored.</summary>
    Accomplish,

    /// <summary>The level loop restarts, after "circulation", "Level_dis" and "Level" are stored.</summary>
    LevelLoopRestart,

    /// <summary>The goal, a paid skip or the plain skip stored "Level".</summary>
    LevelAdvance,

    /// <summary>The loading screen wrote "Level_dis" = 1.</summary>
    LoadingScreen,

    /// <summary>The title panel's first-start report stored "Level_dis".</summary>
    FirstStartReport,

    /// <summary>Victory screen B stored "sliderValue".</summary>
    SkinProgress,

    /// <summary>The first run stored the test variant.</summary>
    TestVariant,

    /// <summary>The first run stored its hour and day.</summary>
    FirstRunTime,

    /// <summary>The ad SDK became ready and the first-open marker was stored.</summary>
    FirstOpen,
}

/// <summary>
/// Small typed helpers over the settings store, and the one flush call. Anything else reads and writes
/// the store directly with the names in <see cref="SaveKeys"/>.
/// </summary>
public static class SavedProgress
{
    /// <summary>Writes the store to disk. Call it only at a <see cref="FlushPoint"/>; other writes become durable at the next one.</summary>
    public static void Flush(FlushPoint point)
    {
        _ = point;
        Store.Save();
    }

    /// <summary>True when a switch key holds "Open". Anything else, missing included, counts as off.</summary>
    public static bool IsOpen(string switchKey) => Store.GetString(switchKey) == SaveValues.Open;

    /// <summary>True when an unlock key holds exactly "已解锁".</summary>
    public static bool IsUnlocked(string unlockKey) => Store.GetString(unlockKey) == SaveValues.已解锁;

    /// <summary>
    /// The rule shared by the goal, the paid skip and the plain skip: if the stored "Level" is below the last
    /// build index, store the active build index + 1 and flush; otherwise leave it. Returns whether it stored.
    /// Never past the last level: a level played out of turn (a designer's --level 100 on an early save) would
    /// otherwise store a level the build does not have.
    /// </summary>
    public static bool AdvanceLevel()
    {
        int last = SceneManager.sceneCountInBuildSettings - 1;
        if (Store.GetInt(SaveKeys.Level) < last)
        {
            Store.SetInt(SaveKeys.Level, Math.Min(SceneManager.GetActiveScene().buildIndex + 1, last));
            Flush(FlushPoint.LevelAdvance);
            return true;
        }

        return false;
    }
}

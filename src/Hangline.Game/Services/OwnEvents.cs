namespace Hangline.Game.Services;

/// <summary>
/// Events of our own, beside the shared catalogue in <see cref="GameEvents"/>: they go to the second analytics
/// service only and feed the designers' funnel. Names here must never collide with a catalogue event.
/// </summary>
public static class OwnEvents
{
    /// <summary>The free hint was shown on a level.</summary>
    public const string HintShow = "Hint_show";

    /// <summary>A level was skipped: the skip's video paid out, or the free skip was taken.</summary>
    public const string LevelSkipped = "Level_skipped";

    /// <summary>Every event name of ours, for the catalogue's tests and the funnel.</summary>
    public static readonly IReadOnlyList<string> All = [HintShow, LevelSkipped];

    /// <summary>"Hint_show" with the display level.</summary>
    public static void Hint_show(int level) =>
        GameSdks.EventAnalytics.OnEvent(HintShow, new Dictionary<string, object> { ["level"] = level });

    /// <summary>"Level_skipped" with the display level of the level that was skipped.</summary>
    public static void Level_skipped(int level) =>
        GameSdks.EventAnalytics.OnEvent(LevelSkipped, new Dictionary<string, object> { ["level"] = level });
}

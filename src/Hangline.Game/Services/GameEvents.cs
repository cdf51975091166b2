using Hangline.Engine.Sdk;

namespace Hangline.Game.Services;

/// <summary>
/// The game's analytics events, each sent to exactly the services it belongs to, with its parameters.
/// "level" is always the display level as an integer. Sends never affect the game.
/// </summary>
public static class GameEvents
{
    // fixed parameter sets: the stand-ins record them without a copy. The "level" set of each level is made once
    // and shared, being fixed, so an event frame does not box the level again (a race only makes an equal copy).
    private static readonly CallParameters?[] levels = new CallParameters?[1024];

    private static CallParameters Level(int level)
    {
        if ((uint)level >= (uint)levels.Length) return CallParameters.Of("level", level);
        return levels[level] ??= CallParameters.Of("level", level);
    }

    private static CallParameters Placement(string placement, int level) => CallParameters.Of("placement", placement, "level", level);

    /// <summary>"Level_start": the press that hides the title, skip or home panel and starts an attempt.</summary>
    public static void Level_start() => Level_start(DisplayLevel.Current);

    /// <inheritdoc cref="Level_start()"/>
    public static void Level_start(int level)
    {
        GameSdks.ProgressAnalytics.ProgressionEvent(ProgressionStatus.Start, "Level_start", "level", level);
        GameSdks.EventAnalytics.OnEvent("Level_start", Level(level));
    }

    /// <summary>"Level_start_distinct": the first start of a level scene from the title panel.</summary>
    public static void Level_start_distinct(int level) =>
        GameSdks.EventAnalytics.OnEvent("Level_start_distinct", Level(level));

    /// <summary>"Level_complete": the character touched the goal.</summary>
    public static void Level_complete() => Level_complete(DisplayLevel.Current);

    /// <inheritdoc cref="Level_complete()"/>
    public static void Level_complete(int level)
    {
        GameSdks.EventAnalytics.OnEvent("Level_complete", Level(level));
        GameSdks.ProgressAnalytics.ProgressionEvent(ProgressionStatus.Complete, "Level_complete", "level", level);
    }

    /// <summary>"Level_Fail": the character died (at once, or after a let-go or ride-end timer).</summary>
    public static void Level_Fail() => Level_Fail(DisplayLevel.Current);

    /// <inheritdoc cref="Level_Fail()"/>
    public static void Level_Fail(int level)
    {
        GameSdks.EventAnalytics.OnEvent("Level_Fail", Level(level));
        GameSdks.ProgressAnalytics.ProgressionEvent(ProgressionStatus.Fail, "Level_Fail", "level", level);
    }

    /// <summary>"Level_home": the home button of a level was tapped.</summary>
    public static void Level_home(int level)
    {
        GameSdks.ProgressAnalytics.DesignEvent("Level_home", Level(level));
        GameSdks.EventAnalytics.OnEvent("Level_home", Level(level));
    }

    /// <summary>"Level_skin_enter" from the character wardrobe: "角色" = the selected character number 1..10.</summary>
    public static void Level_skin_enter_character(int characterNumber)
    {
        var p = new Dictionary<string, object> { ["角色"] = characterNumber };
        GameSdks.ProgressAnalytics.DesignEvent("Level_skin_enter", p);
        GameSdks.EventAnalytics.OnEvent("Level_skin_enter", p);
    }

    /// <summary>"Level_skin_enter" from the pulley wardrobe: "滑轮" = the text "滑轮N".</summary>
    public static void Level_skin_enter_pulley(int pulleyNumber)
    {
        var p = new Dictionary<string, object> { ["滑轮"] = "滑轮" + pulleyNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        GameSdks.ProgressAnalytics.DesignEvent("Level_skin_enter", p);
        GameSdks.EventAnalytics.OnEvent("Level_skin_enter", p);
    }

    /// <summary>"Level_skin_unlock" for a character: "角色" = its key text ("角色2" … "角色9").</summary>
    public static void Level_skin_unlock_character(string characterKey)
    {
        var p = new Dictionary<string, object> { ["角色"] = characterKey };
        GameSdks.ProgressAnalytics.DesignEvent("Level_skin_unlock", p);
        GameSdks.EventAnalytics.OnEvent("Level_skin_unlock", p);
    }

    /// <summary>"Level_skin_unlock" for a pulley: "滑轮" = its key text ("滑轮2" … "滑轮6").</summary>
    public static void Level_skin_unlock_pulley(string pulleyKey)
    {
        var p = new Dictionary<string, object> { ["滑轮"] = pulleyKey };
        GameSdks.ProgressAnalytics.DesignEvent("Level_skin_unlock", p);
        GameSdks.EventAnalytics.OnEvent("Level_skin_unlock", p);
    }

    /// <summary>"Level_skin_show_unlock": the new-skin offer's video paid out for the offered character ("角色3" … "角色6").</summary>
    public static void Level_skin_show_unlock(int level, string characterKey)
    {
        var p = new Dictionary<string, object> { ["level"] = level, ["角色"] = characterKey };
        GameSdks.ProgressAnalytics.DesignEvent("Level_skin_show_unlock", p);
        GameSdks.EventAnalytics.OnEvent("Level_skin_show_unlock", p);
    }

    /// <summary>"Level_skin_show": the new-skin offer is about to open; "number" = the stored "skins_Show".</summary>
    public static void Level_skin_show(int level, int number) =>
        GameSdks.EventAnalytics.OnEvent("Level_skin_show", new Dictionary<string, object> { ["level"] = level, ["number"] = number });

    /// <summary>"Skip_Level": the skip button was tapped, before its video.</summary>
    public static void Skip_Level(int level) => GameSdks.EventAnalytics.OnEvent("Skip_Level", Level(level));

    /// <summary>"RV_Trybegin": a rewarded video was requested.</summary>
    public static void RV_Trybegin(string placement, int level) => GameSdks.EventAnalytics.OnEvent("RV_Trybegin", Placement(placement, level));

    /// <summary>"RV_begin": a ready rewarded video is about to show.</summary>
    public static void RV_begin(string placement, int level) => GameSdks.EventAnalytics.OnEvent("RV_begin", Placement(placement, level));

    /// <summary>"RV_error": a rewarded video was requested but none was ready.</summary>
    public static void RV_error(string placement, int level) => GameSdks.EventAnalytics.OnEvent("RV_error", Placement(placement, level));

    /// <summary>"RV_end": a rewarded video was closed.</summary>
    public static void RV_end(string placement, int level) => GameSdks.EventAnalytics.OnEvent("RV_end", Placement(placement, level));

    /// <summary>The first service's ad event for a rewarded video about to show.</summary>
    public static void RewardedAdShow(string adNetwork, string placement) =>
        GameSdks.ProgressAnalytics.AdEvent(AdAction.Show, AdType.RewardedVideo, adNetwork, placement);

    /// <summary>"First_enter_play" (second service, empty map) and "first_enter_play" (attribution), once per install.</summary>
    public static void First_enter_play()
    {
        GameSdks.Attribution.TrackEvent("first_enter_play");
        GameSdks.EventAnalytics.OnEvent("First_enter_play", new Dictionary<string, object>());
    }
}

/*
 * Checks analytics calls against a table of expected calls, in two ways. One test runs the sender
 * of a row on its own and compares the calls one by one, in order. The other plays a session with
 * ads, skipping a level, and looks up a fitting row for each analytics call it recorded. Both rely
 * on Misfit, which compares one recorded call with one expected call and explains the first
 * difference, so a new event or parameter has to be entered in the table before either test
 * accepts it.
 */
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Services;
using Hangline.Game.Tests.Screens;

namespace Hangline.Game.Tests.Services;

/// <summary>
/// The whole analytics catalogue as a table: every event, the services and kinds of call it reaches, and its
/// parameters with their value kinds. Each row's sender is checked against it, and so is every call a played
/// session records.
/// </summary>
public class CatalogueTableTests
{
    /// <summary>
    /// Short names for the services, to keep the rows below readable; they form the first part of a
    /// call's "service/kind/name".
    /// </summary>
    private const string P1 = SdkServiceNames.ProgressAnalytics, P2 = SdkServiceNames.EventAnalytics, Attr = SdkServiceNames.Attribution;

    /// <summary>One expected call: "service/kind/name" and its parameters as "key:int", "key:text" or "key=value".</summary>
    public sealed record Call(string Where, params string[] Parameters);

    /// <summary>
    /// The event name appears twice, in the call's own name and as progression1, while the score is
    /// checked as a number of any value.
    /// </summary>
    private static Call Progression(string name, string status) =>
        new($"{P1}/progression/{name}", $"status={status}", $"progression1={name}", "progression2=level", "score:int");

    /// <summary>Event name, its calls in the order sent, and a sender (level 7, placement "Skip" where one is needed).</summary>
    public static readonly (string Name, Call[] Calls, Action Send)[] Catalogue =
    [
        ("Level_start", [Progression("Level_start", "Start"), new($"{P2}/event/Level_start", "level:int")], () => GameEvents.Level_start(7)),
        ("Level_start_distinct", [new($"{P2}/event/Level_start_distinct", "level:int")], () => GameEvents.Level_start_distinct(7)),
        ("Level_complete", [new($"{P2}/event/Level_complete", "level:int"), Progression("Level_complete", "Complete")], () => GameEvents.Level_complete(7)),
        ("Level_Fail", [new($"{P2}/event/Level_Fail", "level:int"), Progression("Level_Fail", "Fail")], () => GameEvents.Level_Fail(7)),
        ("Level_home", [new($"{P1}/design/Level_home", "level:int"), new($"{P2}/event/Level_home", "level:int")], () => GameEvents.Level_home(7)),
        ("Level_skin_enter character", [new($"{P1}/design/Level_skin_enter", "角色:int"), new($"{P2}/event/Level_skin_enter", "角色:int")], () => GameEvents.Level_skin_enter_character(4)),
        ("Level_skin_enter pulley", [new($"{P1}/design/Level_skin_enter", "滑轮=滑轮3"), new($"{P2}/event/Level_skin_enter", "滑轮=滑轮3")], () => GameEvents.Level_skin_enter_pulley(3)),
        ("Level_skin_unlock character", [new($"{P1}/design/Level_skin_unlock", "角色=角色5"), new($"{P2}/event/Level_skin_unlock", "角色=角色5")], () => GameEvents.Level_skin_unlock_character("角色5")),
        ("Level_skin_unlock pulley", [new($"{P1}/design/Level_skin_unlock", "滑轮=滑轮2"), new($"{P2}/event/Level_skin_unlock", "滑轮=滑轮2")], () => GameEvents.Level_skin_unlock_pulley("滑轮2")),
        ("Level_skin_show_unlock", [new($"{P1}/design/Level_skin_show_unlock", "level:int", "角色=角色4"), new($"{P2}/event/Level_skin_show_unlock", "level:int", "角色=角色4")], () => GameEvents.Level_skin_show_unlock(7, "角色4")),
        ("Level_skin_show", [new($"{P2}/event/Level_skin_show", "level:int", "number:int")], () => GameEvents.Level_skin_show(7, 2)),
        ("Skip_Level", [new($"{P2}/event/Skip_Level", "level:int")], () => GameEvents.Skip_Level(7)),
        ("RV_Trybegin", [new($"{P2}/event/RV_Trybegin", "placement:text", "level:int")], () => GameEvents.RV_Trybegin("Skip", 7)),
        ("RV_begin", [new($"{P2}/event/RV_begin", "placement:text", "level:int")], () => GameEvents.RV_begin("Skip", 7)),
        ("RV_error", [new($"{P2}/event/RV_error", "placement:text", "level:int")], () => GameEvents.RV_error("Skip", 7)),
        ("RV_end", [new($"{P2}/event/RV_end", "placement:text", "level:int")], () => GameEvents.RV_end("Skip", 7)),
        ("rewarded ad event", [new($"{P1}/ad/Show", "adType=RewardedVideo", $"adNetwork={HomeScreen.MediationNetworkName}", "placement:text")],
            () => GameEvents.RewardedAdShow(HomeScreen.MediationNetworkName, "Skip")),
        ("First_enter_play", [new($"{Attr}/event/first_enter_play"), new($"{P2}/event/First_enter_play")], GameEvents.First_enter_play),
    ];

    /// <summary>Our own events, apart from the catalogue: second analytics service only.</summary>
    public static readonly (string Name, Call[] Calls, Action Send)[] Ours =
    [
        ("Hint_show", [new($"{P2}/event/Hint_show", "level:int")], () => OwnEvents.Hint_show(7)),
        ("Level_skipped", [new($"{P2}/event/Level_skipped", "level:int")], () => OwnEvents.Level_skipped(7)),
    ];

    /// <summary>
    /// Passes names instead of whole rows, since a row holds a delegate, and the test looks the row
    /// up again. Names must therefore be unique across both tables, which is why the two forms of
    /// Level_skin_enter carry a suffix.
    /// </summary>
    public static TheoryData<string> Rows => new(Catalogue.Concat(Ours).Select(r => r.Name));

    /// <summary>
    /// The local services share one log, so calls to different services keep the order in which
    /// they were sent. This has to run before the sender does.
    /// </summary>
    private static SdkCallLog Recorded(GameContext ctx)
    {
        var log = new SdkCallLog();
        ctx.Services.Set<IProgressAnalytics>(new LocalProgressAnalytics(log));
        ctx.Services.Set<IEventAnalytics>(new LocalEventAnalytics(log));
        ctx.Services.Set<IAttribution>(new LocalAttribution(log));
        ctx.Services.Set<IAdRevenue>(new LocalAdRevenue(log));
        return log;
    }

    /// <summary>Null when the call fits; else what is wrong with it.</summary>
    private static string? Misfit(SdkCall call, Call expected)
    {
        string where = $"{call.Service}/{call.Kind}/{call.Name}";
        if (where != expected.Where) return $"{where} instead of {expected.Where}";
        // Keeps what stands before the first separator: "level:int" and "status=Start" give
        // "level" and "status".
        var keys = expected.Parameters.Select(p => p.Split(':', '=')[0]).ToHashSet();
        // Sets are compared, so the order of parameters does not matter, but an extra one fails
        // just as a missing one does.
        if (!keys.SetEquals(call.Parameters.Keys)) return $"{where} has [{string.Join(", ", call.Parameters.Keys)}], expected [{string.Join(", ", keys)}]";
        foreach (var p in expected.Parameters)
        {
            int at = p.IndexOfAny([':', '=']);
            // Splits at the first separator: "status=Start" becomes status, '=' and Start, while
            // "score:int" becomes score, ':' and int.
            var (key, rule, arg) = (p[..at], p[at], p[(at + 1)..]);
            var value = call.Parameters[key];
            // After '=' the value must be a string equal to the argument. After ':' only the type
            // counts: "int" asks for an int, and any other word for a string, so a number sent as
            // text does not pass as "level:int".
            bool fits = rule == '=' ? value is string s && s == arg
                : arg == "int" ? value is int : value is string;
            if (!fits) return $"{where}: {key} = {value} ({value?.GetType().Name}) does not fit {p}";
        }

        return null;
    }

    [Fact]
    public void Our_events_are_all_listed_and_never_share_a_catalogue_name()
    {
        // Both sides are sorted, so the comparison fails on a missing, extra or doubled name but
        // not on a different order.
        Assert.Equal(OwnEvents.All.Order(), Ours.Select(r => r.Name).Order());
        // The third part of "service/kind/name" is the event name. The names are taken from the
        // calls and not from the row titles, which may carry a suffix such as "character".
        var catalogue = Catalogue.SelectMany(r => r.Calls).Select(c => c.Where.Split('/')[2]).ToHashSet();
        Assert.DoesNotContain(OwnEvents.All, catalogue.Contains);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_sender_sends_exactly_its_row(string row)
    {
        // Single throws if a name is missing or stands in two rows.
        var (_, calls, send) = Catalogue.Concat(Ours).Single(r => r.Name == row);
        using var host = new HeadlessHost();
        var log = Recorded(host.Context);
        send();
        // The count comes first, so a surplus call is caught and the loop below cannot run past
        // the end of the log.
        Assert.Equal(calls.Length, log.Calls.Count);
        for (int i = 0; i < calls.Length; i++) Assert.Null(Misfit(log.Calls[i], calls[i]));
    }

    [Fact]
    public void Every_event_a_played_session_sends_fits_its_row()
    {
        using var g = new ScreensHost(services: ctx => LocalSdks.UseMediation(ctx, new LocalAdMediation(AdProfile.Always, ctx.Sdk)));
        g.ThroughLoading();
        // Two listeners on the skip button are the sign that an ad has loaded and the reward
        // buttons are wired; a tap before that would start no video.
        Assert.True(g.Host.RunUntil(() => g.Ui.SkipBtn!.onClick.listenerCount == 2, 10));
        g.PressToStart();
        g.Ui.Home_Btn();
        g.Host.Seconds(1);
        g.Ui.skipPanel!.SetActive(true);
        g.Tap(g.Ui.SkipBtn!.gameObject);
        g.UntilScene(2, 25);
        // Chooses a reward first, so the video that follows has a placement to report.
        HomeScreen.GetInstance!.GetNewHuaLun();
        HomeScreen.GetInstance!.ShowRewardedAd();
        HomeScreen.GetInstance!.ShowRewardedAd(); // none ready while the first shows: RV_error
        // Long enough for the video to run out, so that its closing events are in the log too.
        g.Host.Seconds(25);

        var expected = Catalogue.Concat(Ours).SelectMany(r => r.Calls).ToList();
        // The log also holds other kinds of call, such as connecting or ad revenue, which the
        // table does not describe.
        var analytics = g.Events.Calls.Where(c => c.Kind is "event" or "design" or "progression" or "ad").ToList();
        foreach (var call in analytics)
        {
            // Several rows can share one address: Level_skin_enter is listed with a character and
            // with a pulley. The call has to fit one of them.
            var candidates = expected.Where(e => e.Where == $"{call.Service}/{call.Kind}/{call.Name}").ToList();
            Assert.True(candidates.Count > 0, $"{call.Service}/{call.Kind}/{call.Name} is not in the catalogue");
            Assert.Contains(candidates, e => Misfit(call, e) is null);
        }

        // Guards the loop above, which would also pass on an empty log. The two spellings of
        // First_enter_play are separate calls to two services, and Show is the rewarded ad call.
        string[] seen = ["Level_skipped", "Level_start", "Level_start_distinct", "Level_home", "Skip_Level", "RV_Trybegin", "RV_begin", "RV_error", "RV_end", "First_enter_play", "first_enter_play", "Show"];
        Assert.All(seen, name => Assert.Contains(analytics, c => c.Name == name));
        // The session goes from level 1 to level 2, so any other number would be wrong; the cast
        // also fails if a level was not sent as an int.
        Assert.All(analytics.Where(c => c.Parameters.ContainsKey("level")), c => Assert.InRange((int)c.Parameters["level"], 1, 2));
    }
}

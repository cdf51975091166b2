/*
 * Checks which analytics services a game event reaches, in what order, and with which key values.
 * Each test swaps local services with a shared log into a bare host, calls the static senders and
 * reads the log back.
 */
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Services;

namespace Hangline.Game.Tests.Services;

public class EventCatalogueTests
{
    /// <summary>
    /// One log for the three services keeps the order of calls between them, which the expected
    /// lists depend on.
    /// </summary>
    private static SdkCallLog Recorded(HeadlessHost host)
    {
        var log = new SdkCallLog();
        host.Context.Services.Set<IProgressAnalytics>(new LocalProgressAnalytics(log));
        host.Context.Services.Set<IEventAnalytics>(new LocalEventAnalytics(log));
        host.Context.Services.Set<IAttribution>(new LocalAttribution(log));
        return log;
    }

    /// <summary>
    /// The level is 7 wherever a sender takes one, so a single check on the value serves all rows.
    /// </summary>
    public static TheoryData<string, Action, string[]> Sends => new()
    {
        // event, send, "service/kind/name" in order
        { "Level_start", () => GameEvents.Level_start(7), ["progress-analytics/progression/Level_start", "event-analytics/event/Level_start"] },
        { "Level_complete", () => GameEvents.Level_complete(7), ["event-analytics/event/Level_complete", "progress-analytics/progression/Level_complete"] },
        { "Level_Fail", () => GameEvents.Level_Fail(7), ["event-analytics/event/Level_Fail", "progress-analytics/progression/Level_Fail"] },
        { "Level_home", () => GameEvents.Level_home(7), ["progress-analytics/design/Level_home", "event-analytics/event/Level_home"] },
        { "Level_start_distinct", () => GameEvents.Level_start_distinct(7), ["event-analytics/event/Level_start_distinct"] },
        { "Level_skin_show", () => GameEvents.Level_skin_show(7, 4), ["event-analytics/event/Level_skin_show"] },
        { "First_enter_play", GameEvents.First_enter_play, ["attribution/event/first_enter_play", "event-analytics/event/First_enter_play"] },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void Each_event_reaches_exactly_its_services(string name, Action send, string[] expected)
    {
        using var host = new HeadlessHost();
        var log = Recorded(host);
        send();
        // Compares whole sequences, so a surplus call or a changed order fails too.
        Assert.Equal(expected, log.Calls.Select(c => $"{c.Service}/{c.Kind}/{c.Name}"));
        foreach (var c in log.Calls.Where(c => c.Kind == "progression"))
        {
            Assert.Equal(7, c.Int("score"));
            Assert.Equal("level", c.Text("progression2"));
        }

        // First_enter_play is left out because it carries no level.
        foreach (var c in log.Calls.Where(c => c.Kind is "event" or "design" && c.Name != "First_enter_play" && c.Service != SdkServiceNames.Attribution))
            Assert.Equal(7, c.Int("level"));
        Assert.NotNull(name);
    }

    [Fact]
    public void Wardrobe_events_send_the_character_as_a_number_and_the_pulley_as_text()
    {
        using var host = new HeadlessHost();
        var log = Recorded(host);
        GameEvents.Level_skin_enter_character(3);
        GameEvents.Level_skin_enter_pulley(3);
        // A sender makes two calls here, one per service: entries 0 and 1 are the character's, 2
        // and 3 the pulley's.
        Assert.Equal(3, log.Calls[0].Int("角色"));
        Assert.Equal("滑轮3", log.Calls[2].Text("滑轮"));
        GameEvents.Level_skin_show(12, 5);
        Assert.Equal(5, log.Calls[^1].Int("number"));
    }
}

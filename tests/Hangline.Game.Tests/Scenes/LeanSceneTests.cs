/*
 * Compares the lean scene, which leaves parts of the game out, with the whole scene, and requires
 * the same attempt to end the same way in both. RouteTrial and HeadlessRunner play a route in
 * either form, and SameAttempt compares two trial results. When play reaches a part that was left
 * out, the lean scene records it as strayed and the trial has to be played again whole. The last
 * two tests boot a lean host themselves to see what does and does not count as straying.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Screens;
using Hangline.Game.Services;
using Xunit;

namespace Hangline.Game.Tests.Scenes;

public class LeanSceneTests
{
    /// <summary>
    /// Reads the level from the default folder, so these tests depend on the shipped files and
    /// their stored routes.
    /// </summary>
    private static LevelData Shipped(int n) =>
        LevelLoader.LoadFile(Path.Combine(LevelLoader.DefaultFolder, LevelLoader.FileNameFor(n)), HazardKinds.Discovered);

    /// <summary>The first shipped level with a hazard of this kind ("" for one without hazards), whatever the designers move.</summary>
    private static LevelData ShippedWith(string kind) =>
        GameBuild.LevelFiles(LevelLoader.DefaultFolder).Select(f => LevelLoader.LoadFile(f, HazardKinds.Discovered))
            .First(l => kind.Length == 0 ? l.Hazards.Count == 0 : l.Hazards.Any(h => h.Kind.Kind == kind));

    private static void SameAttempt(TrialResult whole, TrialResult lean)
    {
        Assert.Equal(whole.Outcome, lean.Outcome);
        Assert.Equal(whole.Refused, lean.Refused);
        Assert.Equal(whole.Closest, lean.Closest); // the nearest approach of every frame: the same ride to the bit
        Assert.Equal(whole.Ridden, lean.Ridden);
    }

    // a plain win, cannons (their flash shown from an effect pool that was not filled ahead), fire, and routes that
    // stop short and fall, with other characters and pulleys and late presses
    [Theory]
    [InlineData("", 0, 0, 0, false)]
    [InlineData("cannon", 0, 0, 0, false)]
    [InlineData("cannon", 3, 2, 0, true)]
    [InlineData("fire", 9, 5, 40, false)]
    [InlineData("spikes", 0, 0, 0, true)]
    [InlineData("torpedo", 6, 1, 12, true)]
    public void A_lean_scene_plays_an_attempt_exactly_as_the_whole_one(string kind, int character, int pulley, int delay, bool shortRoute)
    {
        var data = ShippedWith(kind);
        // Keeps the first third of the points but at least one: 10 points leave 3, and 2 points
        // leave 1 rather than an empty route.
        var route = shortRoute ? data.Route.Take(Math.Max(1, data.Route.Count / 3)).ToList() : data.Route;
        var setup = new TrialSetup(character, pulley, delay);

        var lean = RouteTrial.Play(data, route, setup, lean: true, out bool strayed);
        var whole = RouteTrial.Play(data, route, setup, lean: false, out _);

        // Checked before the comparison, because a lean run that strayed does not stand for the
        // whole scene.
        Assert.False(strayed);
        SameAttempt(whole, lean);
        // A win is demanded for the full route in the default setup; the other rows need only
        // agree, whatever the outcome.
        if (!shortRoute && setup == TrialSetup.Default) Assert.True(lean.Won);
    }

    [Fact]
    public void The_stored_route_check_gives_the_whole_scenes_outcome_and_time()
    {
        var data = Shipped(12);
        var whole = HeadlessRunner.Play(new PlayRequest(12, data.Route));
        // OutcomeOnly is the one difference between the two requests, so any gap in the times
        // comes from it.
        var lean = HeadlessRunner.Play(new PlayRequest(12, data.Route) { OutcomeOnly = true });
        Assert.Equal(PlayOutcome.Won, lean.Outcome);
        Assert.Equal(whole.Seconds, lean.Seconds);
        Assert.Equal(whole.GameSeconds, lean.GameSeconds);
    }

    /// <summary>
    /// Boots the level as the sole one in the build and waits until it can be drawn on. The lean
    /// scene, launch options and SDKs are registered before Boot, so they are in place when the
    /// first scene is created. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, LeanScene Lean) Booted(LevelData level)
    {
        var host = new HeadlessHost(GameBuild.Create([() => level]));
        var lean = LeanScene.Use(host.Context);
        LaunchOptions.Register(host.Context, new LaunchOptions { LevelOverride = 1 });
        LocalSdks.Register(host.Context);
        host.Boot(0);
        Assert.True(host.RunUntil(() => GameManager.GetInstance is { isCanDraw: true, isReadyToDraw: true }, 15));
        return (host, lean);
    }

    private static Vector2 CanvasCentre(string name)
    {
        var rt = GameObject.Find(name)!.GetComponent<RectTransform>()!;
        var p = rt.placement;
        // The rectangle's middle is found in its own space and then carried to the canvas: x 10
        // with width 40 gives 30 before the transform.
        return Vector2.Transform(new Vector2(p.rect.x + p.rect.width / 2, p.rect.y + p.rect.height / 2), p.toCanvas);
    }

    // a wardrobe, and the settings under the gear
    [Theory]
    [InlineData("CharacterBtn", "characterPanel")]
    [InlineData("SettingBtn", "SettingContent")]
    public void A_tap_on_a_button_that_opens_a_left_out_part_strays_and_the_attempt_is_played_again_whole(string buttonName, string opens)
    {
        var data = Shipped(1);
        Vector2 world;
        var (host, lean) = Booted(data);
        using (host)
        {
            var button = CanvasCentre(buttonName);
            // A route is made of world points, so the button's canvas position is converted at the
            // drawing depth; the trial can then press the same spot.
            var at = Camera.main!.ScreenToWorldPoint(new Vector3(button, GameManager.DrawDepth));
            world = new Vector2(at.X, at.Y);
            host.Tap(button);
            host.Seconds(1); // a wardrobe opens behind the black screen
            Assert.Contains(opens, lean.Strayed);
        }

        // the same tap as a route: the trial falls back to a whole scene, where the wardrobe really opens
        var tap = new[] { world };
        RouteTrial.Play(data, tap, TrialSetup.Default, lean: true, out bool strayed);
        Assert.True(strayed);
        // Run gets no lean flag and reports no straying, so its result has to match the whole
        // scene's, not that of the lean attempt that strayed.
        SameAttempt(RouteTrial.Play(data, tap, TrialSetup.Default, lean: false, out _), RouteTrial.Run(data, tap));
    }

    [Fact]
    public void What_the_game_shows_after_a_win_does_not_count_as_straying()
    {
        var data = Shipped(1);
        var (host, lean) = Booted(data);
        using (host)
        {
            var gm = GameManager.GetInstance!;
            var screen = ScreenMap.Of(Camera.main!);
            // The route is drawn by hand: press on the first point, drag through the rest one per
            // frame, then release.
            host.Press(screen.ToCanvas(data.Route[0]));
            host.Frames(1);
            foreach (var p in data.Route.Skip(1))
            {
                host.Drag(screen.ToCanvas(p));
                host.Frames(1);
            }
            host.Release();
            Assert.True(host.RunUntil(() => gm.isCom, 30));
            var ui = UIManager.instance!;
            // Either banner will do, as the level may end in either variant; waiting for it makes
            // sure the win display has come up before Strayed is read.
            Assert.True(host.RunUntil(() => ui.Complented!.activeSelf || ui.Complented_B!.activeSelf, 3)); // a stand-in, shown
            Assert.Null(lean.Strayed);
        }
    }
}

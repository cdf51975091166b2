/*
 * Checks how presses, drags and releases become a route. A pointer position is turned into a world
 * point at z 0 and joins pointList unless it lies in a no-draw zone or the segment leading to it
 * crosses a zone or a route-blocking wall. A refusal shows a marker (YuanQuan) at the last
 * accepted point and a preview line (XuLine) from there to the pointer. The release starts the
 * ride if there are points and otherwise brings the home panel back. Input is read once per frame,
 * so each pointer step is followed by Frames.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Screens;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Level;

public sealed class RouteDrawingTests
{
    /// <summary>
    /// Compares by distance, since points that went through the camera's projection carry rounding
    /// errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void First_touch_hides_the_title_sends_Level_start_and_takes_a_point_in_the_same_frame()
    {
        using var level = new LevelHost();
        var ui = UIManager.instance!;
        Assert.True(ui.mainPanel!.activeSelf);

        level.Press(2, 8);
        level.Frames();

        Assert.False(ui.mainPanel.activeSelf);
        Assert.True(level.Gm.dis);
        Assert.Equal(2, level.Count("Level_start")); // one per analytics service
        // The touch that closes the title is not used up by it: the same frame already records the
        // point.
        Assert.Single(level.Gm.pointList);
        Near(new Vector3(2, 8, 0), level.Gm.pointList[0]);
    }

    /// <summary>
    /// A single point is a whole route, because the line runs from the pulley's start to it: from x
    /// -3 to x 3 is 6 units, which at 3 units a second gives a howTime of 2 s.
    /// </summary>
    [Fact]
    public void A_tap_rides_straight_to_the_point_in_distance_over_speed_seconds_and_lets_go_there()
    {
        using var level = new LevelHost(LevelHost.Json(start: "{ \"x\": -3, \"y\": 8 }"));
        level.Press(3, 8);
        level.Frames();
        level.Frames(); // the same position again adds nothing
        level.Release();
        level.Frames();

        var gm = level.Gm;
        Assert.Single(gm.pointList);
        Assert.Equal(6f, gm.LineDistance, 2);
        Assert.Equal(2f, level.Pulley.howTime, 2);
        Assert.False(gm.isCanDraw);

        var joint = gm.SlidingRod!.GetComponent<FixedJoint>()!;
        // The hands must still be held when the ride begins, or the wait for an empty joint would
        // end at once and time nothing.
        Assert.NotNull(joint.connectedBody);
        double rideStart = level.Time;
        Assert.True(level.Host.RunUntil(() => joint.connectedBody is null, 4));
        // let go in the first frame the pulley sits on the end: 2 s of tween plus the frame that sees it there
        Assert.InRange(level.Time - rideStart, 2.0 - 1e-6, 2.0 + 2.5 / 60);
        Near(new Vector3(3, 8, 0), gm.SlidingRod.transform.position, 1e-4f);
        Assert.NotNull(level.Pulley.bb);
    }

    [Fact]
    public void A_drag_off_the_canvas_draws_along_its_edge_never_off_screen()
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        level.Press(0, 8); level.Frames();
        // The canvas is 1080 by 1920 and each coordinate is clamped on its own: (540, 2820)
        // becomes (540, 1920), (-700, 960) becomes (0, 960) and (1780, -400) becomes (1080, 0).
        level.Host.Drag(new Vector2(540, 1920 + 900)); level.Frames(); // far past the top edge (the pointer is grabbed while held)
        level.Host.Drag(new Vector2(-700, 960)); level.Frames();       // out into the left letterbox bar
        level.Host.Drag(new Vector2(1080 + 700, -400)); level.Frames(); // past the bottom-right corner

        var cam = Camera.main!;
        // Gives the world point expected for a canvas position, with the same depth as the game's
        // drawing and then flattened to z 0.
        Vector3 At(float x, float y) => cam.ScreenToWorldPoint(new Vector3(x, y, GameManager.DrawDepth)) with { Z = 0 };
        // The press and the three drags each add a point; a position off the canvas is moved to
        // the edge, not dropped.
        Assert.Equal(4, gm.pointList.Count);
        Near(At(540, 1920), gm.pointList[1]);
        Near(At(0, 960), gm.pointList[2]);
        Near(At(1080, 0), gm.pointList[3]);
    }

    [Fact]
    public void A_zone_refuses_points_shows_marker_and_preview_and_drawing_resumes_when_clear()
    {
        // A wall of no-draw from x 1.5 to 2.5, y 6 to 10.
        using var level = new LevelHost(LevelHost.Json(zones: "[{ \"x\": 2, \"y\": 8, \"width\": 1, \"height\": 4 }]"));
        var gm = level.Gm;
        // Three points on the near side of the wall; the last, (0.5, 8), is the one that the
        // refusals below are measured from.
        level.Press(-1, 8); level.Frames();
        level.Drag(-0.5f, 8); level.Frames();
        level.Drag(0.5f, 8); level.Frames();
        Assert.Equal(3, gm.pointList.Count);
        Assert.False(gm.YuanQuan!.activeSelf);

        level.Drag(2, 8); level.Frames(); // inside the zone
        Assert.Equal(3, gm.pointList.Count);
        Assert.True(gm.YuanQuan.activeSelf);
        Near(new Vector3(0.5f, 8, 0), gm.YuanQuan.transform.position);
        Near(new Vector3(0.5f, 8, 0), gm.XuLine!.GetPosition(0));
        Near(new Vector3(2, 8, 0), gm.XuLine.GetPosition(1));

        // The straight line from (0.5, 8) to (3.5, 10) is at y 8.67 where it enters the zone at x
        // 1.5 and at y 9.33 where it leaves at x 2.5, both within 6 to 10.
        level.Drag(3.5f, 10); level.Frames(); // clear spot, but the way back crosses the zone
        Assert.Equal(3, gm.pointList.Count);
        Near(new Vector3(3.5f, 10, 0), gm.XuLine.GetPosition(1));

        // This segment goes straight up at x 0.5, a full unit left of the zone.
        level.Drag(0.5f, 11); level.Frames(); // clear, and the way back is clear
        Assert.Equal(4, gm.pointList.Count);
        Assert.False(gm.YuanQuan.activeSelf);
        // The preview is hidden by setting both its ends to zero, so that is what a cleared
        // preview looks like to a test.
        Assert.Equal(Vector3.Zero, gm.XuLine.GetPosition(0));
        Assert.Equal(Vector3.Zero, gm.XuLine.GetPosition(1));
    }

    // Start at (0, 8). Each case: the zones or platforms, a first drag point that must be refused, then one that is accepted.
    [Theory]
    [InlineData("first segment crosses a zone", "[{ \"x\": 2, \"y\": 8, \"width\": 1, \"height\": 4 }]", "[]", 4f, 8f, 1f, 8f)]
    [InlineData("second point crosses a zone", "[{ \"x\": 2, \"y\": 8, \"width\": 1, \"height\": 4 }]", "[]", 4f, 8f, 1f, 8f)]
    [InlineData("point inside a zone", "[{ \"x\": 2, \"y\": 8, \"width\": 1, \"height\": 4 }]", "[]", 2f, 8f, 0f, 11f)]
    [InlineData("wall that blocks the route", "[]", "[{ \"x\": 2, \"y\": 5, \"width\": 1, \"height\": 8, \"blocksRoute\": true }]", 4f, 6f, 1f, 6f)]
    public void A_refused_point_shows_marker_at_the_last_point_and_preview_and_a_clear_one_is_taken(
        string what, string zones, string platforms, float badX, float badY, float goodX, float goodY)
    {
        using var level = new LevelHost(LevelHost.Json(zones: zones, platforms: platforms));
        var gm = level.Gm;
        // With no point accepted yet, the marker and the preview start from the pulley's start
        // point.
        var from = new Vector3(0, 8, 0);
        // The case's text also picks the course of the test: one that begins with "second" first
        // lays down an accepted point at (-1, 8), so the refusal has to be measured from that
        // point instead of the start.
        if (what.StartsWith("second", StringComparison.Ordinal))
        {
            level.Press(-1, 8); level.Frames();
            from = new Vector3(-1, 8, 0);
            level.Drag(badX, badY);
        }
        else level.Press(badX, badY);
        level.Frames();

        int before = what.StartsWith("second", StringComparison.Ordinal) ? 1 : 0;
        // The refused position must not be added; the case text is passed along so that a failure
        // names its case.
        Assert.True(before == gm.pointList.Count, what);
        Assert.True(gm.YuanQuan!.activeSelf, what);
        Near(from, gm.YuanQuan.transform.position);
        Near(from, gm.XuLine!.GetPosition(0));
        Near(new Vector3(badX, badY, 0), gm.XuLine.GetPosition(1));

        // The finger stays down after the refusal, so a clear position must be taken without a new
        // press. In the wall case, for example, the line to (4, 6) meets the wall at x 1.5 and y
        // 7.25, while (1, 6) lies in front of it.
        level.Drag(goodX, goodY);
        level.Frames();
        Assert.True(before + 1 == gm.pointList.Count, what);
        Assert.False(gm.YuanQuan.activeSelf, what);
    }

    [Fact]
    public void Zones_walling_in_the_start_point_refuse_every_way_out()
    {
        // A start inside a zone is refused by the loader, so the walls stand around it.
        using var level = new LevelHost(LevelHost.Json(zones: """
            [{ "x": -3, "y": 8, "width": 1, "height": 8 }, { "x": 3, "y": 8, "width": 1, "height": 8 },
             { "x": 0, "y": 11.5, "width": 7, "height": 1 }, { "x": 0, "y": 4.5, "width": 7, "height": 1 }]
            """));
        // The walls enclose x -2.5 to 2.5 and y 5 to 11 around the start. The three positions lie
        // beyond the left, bottom and right walls, so each position is clear but the segment to it
        // is not.
        level.Press(-4, 10); level.Frames();
        level.Drag(4, 1); level.Frames();
        level.Drag(6, 12); level.Frames();
        level.Release(); level.Frames();
        Assert.Empty(level.Gm.pointList);
        Assert.True(level.Gm.isCanDraw); // nothing rides
        Assert.False(level.Gm.YuanQuan!.activeSelf); // the refusal ends with the release
    }

    /// <summary>
    /// The same gesture is run with both outcomes, and nothingDrawn gives the expected value of
    /// each state that differs between them.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]   // behind the zone: nothing is accepted, the home panel comes back, the refusal ends
    [InlineData(-1f, false)] // a route: it rides with nothing over it
    public void A_release_brings_the_home_panel_back_only_when_nothing_was_drawn(float pressX, bool nothingDrawn)
    {
        using var level = new LevelHost(LevelHost.Json(zones: "[{ \"x\": 2, \"y\": 8, \"width\": 1, \"height\": 4 }]"));
        var gm = level.Gm;
        level.Press(pressX, 8);
        level.Frames();
        // The press hides the home panel in both cases, even when its point is refused, so the
        // release has to bring it back if no ride follows.
        Assert.False(UIManager.instance!.HomePanel!.activeSelf);
        Assert.Equal(nothingDrawn, gm.YuanQuan!.activeSelf);
        level.Release();
        level.Frames();
        Assert.Equal(nothingDrawn, gm.isCanDraw);
        // The line's length stays 0 when there was no point to measure to.
        Assert.Equal(nothingDrawn, gm.LineDistance == 0f);
        Assert.Equal(nothingDrawn, UIManager.instance.HomePanel.activeSelf);
        Assert.False(gm.YuanQuan.activeSelf); // neither the marker nor the preview outlives the finger
        Assert.Equal(Vector3.Zero, gm.XuLine!.GetPosition(0));
        Assert.Equal(Vector3.Zero, gm.XuLine.GetPosition(1));
    }
}

/// <summary>
/// Checks that a press landing on a screen control is left to that control and does not reach the
/// drawing. The same position is pressed twice, first with a control over it and then without.
/// </summary>
public sealed class PointerOverControlTests
{
    [Fact]
    public void A_mouse_press_on_a_control_draws_nothing_and_a_press_beside_it_draws()
    {
        using var level = new LevelHost();
        var screen = level.ScreenOf(new System.Numerics.Vector2(2, 8));
        var canvas = TestCanvas();
        var blocker = new GameObject("blocker");
        blocker.transform.SetParent(canvas.transform, false);
        // A 120 by 120 box centred on the press position, so the press falls well inside it.
        blocker.AddComponent<RectTransform>().Set(Vector2.Zero, screen, new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        blocker.AddComponent<Image>();
        level.Frames();
        // Precondition: the raycast must find something here, or the empty point list below would
        // prove nothing.
        Assert.NotNull(EventSystem.current!.RaycastObject(screen));

        level.Host.Press(screen);
        // The press is held for several frames because a later frame of the same press must not
        // start a route either.
        level.Frames(3);
        level.Release();
        level.Frames();
        Assert.Empty(level.Gm.pointList);

        // With the control gone the same position draws, which shows that the blocker was what
        // stopped it and not the place.
        blocker.SetActive(false);
        level.Host.Press(screen);
        level.Frames();
        Assert.Single(level.Gm.pointList);
    }

    /// <summary>
    /// Makes a canvas filling the screen for the blocker. The sorting order of 100 puts it in front
    /// of canvases with a lower order.
    /// </summary>
    private static GameObject TestCanvas()
    {
        var go = new GameObject("test canvas");
        go.AddComponent<Canvas>().sortingOrder = 100;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }
}

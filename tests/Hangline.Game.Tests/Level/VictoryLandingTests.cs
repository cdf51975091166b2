using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Screens;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Level;

public sealed class VictoryLandingTests
{
    // a flag on a narrow pillar over the sea, the way the harder levels stage it
    private static string Pillar(string start) => $$"""
        {
          "name": "pillar", "speed": 3, "background": "blue_sky", "ground": "water",
          "start": {{start}}, "flag": { "x": 2, "y": 0 }, "zones": [],
          "platforms": [ { "x": 2, "y": -2.5, "width": 1.2, "height": 5 } ],
          "hazards": [], "route": []
        }
        """;

    [Theory]
    [InlineData(-4f, 6f, 1.2f, 2.6f)]   // ridden in from the left, let go beside the flag
    [InlineData(-4f, 6f, 3.4f, 2.8f)]   // ridden past the pole: bumped from above, over the sea on the far side
    [InlineData(7f, 7f, 2.9f, 2.5f)]    // from the right
    [InlineData(-4f, 3f, 1.3f, 0.2f)]   // low: the hips below the ledge's top, so it rises before it hops over
    public void After_a_win_the_character_comes_to_rest_on_the_flags_ledge(float sx, float sy, float ex, float ey)
    {
        using var level = new LevelHost(Pillar($$"""{ "x": {{sx}}, "y": {{sy}} }"""));
        level.WaitUntilHanging();
        level.DrawRoute(new Vector2(sx, sy), new Vector2((sx + ex) / 2, MathF.Max(sy, ey) ), new Vector2(ex, ey));
        Assert.True(level.Host.RunUntil(() => level.Gm.isCom, 10), "the route does not reach the flag");

        var parts = level.Gm.Player!.GetComponentsInChildren<Rigidbody>();
        float lowest = float.MaxValue;
        level.Host.Seconds(1); // the rise, the hop and the touchdown
        level.Host.RunUntil(() =>
        {
            foreach (var p in parts) lowest = MathF.Min(lowest, p.transform.position.Y);
            return false;
        }, 2);
        // a leg may hang over the edge; nothing goes down towards the sea, and the body lies on the pillar
        Assert.True(lowest > -1.2f, $"a part went down to y {lowest:0.00}");
        var hips = parts[0].transform.position;
        Assert.InRange(hips.X, 2 - 0.9f, 2 + 0.9f);
        Assert.InRange(hips.Y, 0f, 1.5f);
    }

    [Theory]
    [InlineData(-3f)]  // low: the banner sits above the flag
    [InlineData(6f)]   // high: no room under the caption, so below its foot
    public void The_win_banner_leaves_the_flag_in_view(float flagY)
    {
        using var level = new LevelHost(LevelHost.Json(flag: $$"""{ "x": 2, "y": {{flagY}} }"""));
        var banner = UIManager.instance!.Complented!;
        banner.SetActive(true);
        var placement = banner.GetComponentInChildren<BannerPlacement>()!;
        float centre = placement.GetComponent<RectTransform>()!.anchoredPosition.Y + 960;
        var cam = Camera.main!;
        float foot = cam.WorldToScreenPoint(new Vector3(2, flagY, 0)).Y;
        float top = cam.WorldToScreenPoint(new Vector3(2, flagY + DressingFlag.PoleHeight, 0)).Y;
        Assert.True(centre - placement.reachBelow > top || centre + placement.reachAbove < foot,
            $"banner {centre - placement.reachBelow:0}..{centre + placement.reachAbove:0} over the flag {foot:0}..{top:0}");
        Assert.InRange(centre + placement.reachAbove, 0, 1920 - 270); // under the level caption
    }
}

using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Level;

public sealed class LiquidDeathEffectTests
{
    [Theory]
    [InlineData("water")]
    [InlineData("poison")]
    [InlineData("lava")]
    public void A_fall_into_the_liquid_throws_a_tall_burst_up_the_screen(string ground)
    {
        using var level = new LevelHost(LevelHost.Json().Replace("\"ground\": \"none\"", $"\"ground\": \"{ground}\""));
        // placed as a death places it: at the body part, turned -90° about x
        var at = new Vector3(1, -4.3f, 0);
        var splash = EngineObject.Instantiate(level.Gm.effList[2], at, MathUtil.Euler(-90f, 0, 0));
        splash.SetActive(true);
        level.Host.Seconds(0.35);
        var systems = splash.GetComponentsInChildren<ParticleSystem>();
        Assert.True(systems.Count >= 2, "one puff is not a burst");
        float top = float.MinValue, depth = 0;
        int live = 0;
        foreach (var ps in systems)
            foreach (var p in ps.ParticlePositions)
            {
                top = MathF.Max(top, p.Y - at.Y);
                depth += p.Z;
                live++;
            }
        Assert.True(live >= 100, $"{live} particles");
        Assert.True(top > 2f, $"the burst rises only {top:0.00}");  // well above the surface, not into it or at the viewer
        Assert.InRange(depth / live, -1f, 1f); // a spray about the fall, not a jet at the camera
    }
}

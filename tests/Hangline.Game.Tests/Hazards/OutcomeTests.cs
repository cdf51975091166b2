using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Screens;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Hazards;

/// <summary>How contacts of the character's body parts end an attempt.</summary>
public sealed class OutcomeTests
{
    private static readonly Vector2 Right = new(3.5f, 8);

    private static int Live(string name) => GameObject.FindGameObjectsWithTag(GameObject.Untagged).Count(g => g.name == name);

    [Fact]
    public void Several_parts_touching_a_blade_in_one_step_give_one_effect_and_one_death()
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        // A wide blade slab appears over the whole hanging body: every part starts touching it in the same step.
        var slab = HazardPrefabs.Slab(new Vector2(0, 7), 3f, 3f, 0, HazardPrefabs.Obstacle1);
        slab.GetComponent<Hangline.Game.World.ShiBanMove>()!.enabled = false;
        level.Frames(3);

        Assert.True(gm.isDead);
        Assert.Equal(1, gm.DieIndex);
        Assert.Equal(1, Live("Blood"));
        Assert.Equal(2, level.Count("Level_Fail")); // one death, reported to both services
        Assert.True(UIManager.instance!.HomePanel!.activeSelf);

        level.Host.Seconds(2.1);
        Assert.Equal(0, Live("Blood")); // the effect copy is gone 2 s after it was placed
        Assert.True(gm.isCanDraw); // the death routine reset the level
        Assert.Equal(1, gm.DieIndex);
        }

    [Theory]
    [InlineData(false)] // nothing else happens: the let-go timer fails the attempt 3 s after the knock
    [InlineData(true)]  // the falling body hits a deadly floor first: that death decides, the timer yields
    public void A_bar_knocks_the_character_off_and_the_let_go_timer_or_a_hazard_decides(bool floorBelow)
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        HazardPrefabs.Bar(new Vector2(2f, 7f), 3f, 90f);
        if (floorBelow) Dressing.Floor(2f, 30f, 0f);
        level.DrawRoute(Right);

        Assert.True(level.Host.RunUntil(() => gm.SlidingRod!.GetComponent<FixedJoint>()!.connectedBody is null, 3));
        Assert.False(gm.isDead);
        Assert.True(Live("Smoke") >= 1);
        double knocked = level.Time;

        level.Host.RunUntil(() => gm.DieIndex > 0, 5);
        double decided = level.Time - knocked;
        Assert.Equal(1, gm.DieIndex);
        if (floorBelow) Assert.True(decided < 2.5, $"the floor decided after {decided:0.00} s");
        else Assert.InRange(decided, 2.95, 3.05);
        level.Host.Seconds(4);
        Assert.Equal(2, level.Count("Level_Fail")); // one failure, both services
        Assert.Equal(1, gm.DieIndex);
    }

    [Fact]
    public void The_flag_while_hanging_lets_go_and_wins()
    {
        using var level = new LevelHost(LevelHost.Json(flag: "{ \"x\": 2.5, \"y\": 5.5 }"));
        var gm = level.Gm;
        level.DrawRoute(Right);

        Assert.True(level.Host.RunUntil(() => gm.isCom, 3));
        Assert.True(gm.isDead);
        Assert.Null(gm.SlidingRod!.GetComponent<FixedJoint>()!.connectedBody);
        Assert.Equal(2, level.Count("Level_complete"));
        Assert.True(gm.eff!.activeSelf);
        Assert.All(gm.anim, a => Assert.True(a.enabled));
        level.Host.Seconds(4);
        Assert.Equal(0, level.Count("Level_Fail")); // the let-go timer started by the win finds it decided
    }

    [Theory]
    [InlineData("Open", "Open", true, true)]
    [InlineData("Off", "Open", false, true)]
    [InlineData("Open", "Off", true, false)]
    [InlineData("", "", false, false)] // anything but "Open" is off (missing keys become "Open" when the title panel starts)
    public void Sounds_and_shakes_follow_their_switches(string? sound, string? shake, bool heard, bool shaken)
    {
        using var level = new LevelHost(settings: s =>
        {
            if (sound is not null) s.SetString("Sound", sound);
            if (shake is not null) s.SetString("Shake", shake);
        });
        var gm = level.Gm;
        var camera = Camera.main!.transform;
        var home = camera.position;
        HazardPrefabs.Spikes(new Vector2(2f, 6.5f), 3f, 90f);
        level.DrawRoute(Right);
        bool moved = false;
        level.Host.RunUntil(() => { moved |= camera.position != home; return gm.isDead && level.Time > 2.5; }, 4);

        Assert.True(gm.isDead);
        Assert.Equal(heard, level.Host.Audio.Played.Any(p => p.clip == "death"));
        Assert.Equal(shaken, moved);
        Assert.Equal(shaken, level.Host.Context.Device.VibrateCount > 0);
    }

    [Fact]
    public void A_torpedo_explodes_hides_and_is_back_at_every_reset()
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        var torpedo = HazardPrefabs.Torpedo(new Vector2(2f, 7f));
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            level.WaitUntilHanging();
            level.DrawRoute(Right, Right); // after a reset the press only re-arms drawing
            Assert.True(level.Host.RunUntil(() => gm.isDead, 3));
            Assert.False(torpedo.activeSelf);
            Assert.Equal(1, Live("Explosion"));
            Assert.True(level.Host.RunUntil(() => torpedo.activeSelf, 3)); // the reset shows it again
            Assert.Equal(attempt, gm.DieIndex);
        }
    }

    [Fact]
    public void Winning_level_10_in_variant_A_with_few_skins_opens_the_new_skin_offer()
    {
        var levels = Enumerable.Range(1, 11).Select(_ => LevelHost.Json(flag: "{ \"x\": 2.5, \"y\": 5.5 }")).ToList();
        using var level = new LevelHost(levels, 10, s =>
        {
            s.SetString("Version_new", "A");
            s.SetInt("HasSkinNumber", 2);
            s.SetInt("skins_Show", 3);
        });
        var gm = level.Gm;
        var ui = UIManager.instance!;
        level.DrawRoute(Right);
        Assert.True(level.Host.RunUntil(() => gm.isCom, 3));
        double won = level.Time;
        Assert.True(ui.Complented!.activeSelf);
        Assert.Equal(11, level.Host.Store.GetInt("Level"));

        level.Host.RunUntil(() => ui.blackPanel!.activeSelf, 2);
        Assert.InRange(level.Time - won, 0.99, 1.03);
        var show = Assert.Single(level.Events.Calls, c => c.Name == "Level_skin_show");
        Assert.Equal(10, show.Int("level"));
        Assert.Equal(3, show.Int("number"));
        Assert.False(ui.getNewPanel!.activeSelf);

        level.Host.RunUntil(() => ui.getNewPanel.activeSelf, 1);
        Assert.InRange(level.Time - won, 1.39, 1.43);
        Assert.False(ui.Complented.activeSelf);
    }

    [Fact]
    public void Winning_in_variant_A_off_the_offer_collects_100_gold_and_opens_the_next_level()
    {
        var levels = Enumerable.Range(1, 3).Select(_ => LevelHost.Json(flag: "{ \"x\": 2.5, \"y\": 5.5 }")).ToList();
        using var level = new LevelHost(levels, 1, s =>
        {
            s.SetString("Version_new", "A");
            s.SetInt("Level", 2);
            s.SetInt("GoldNumber", 40);
        });
        level.DrawRoute(Right);
        Assert.True(level.Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2, 6));
        Assert.Equal(140, level.Host.Store.GetInt("GoldNumber"));
        Assert.Equal(2, level.Host.Store.GetInt("Level"));
        Assert.False(level.Gm.isCom); // a fresh level controller
    }

    [Theory]
    [InlineData(2, 2, 3)] // the next level is stored
    [InlineData(3, 3, 3)] // the last level stays the last
    [InlineData(3, 1, 3)] // the last level played out of turn (a designer's --level) stores no level past it
    public void A_win_stores_the_next_level_on_disk_at_once(int scene, int stored, int expected)
    {
        var levels = Enumerable.Range(1, 3).Select(_ => LevelHost.Json(flag: "{ \"x\": 2.5, \"y\": 5.5 }")).ToList();
        using var level = new LevelHost(levels, scene, s =>
        {
            s.SetString("Version_new", "B");
            s.SetInt("Level", stored);
            s.Save();
        });
        level.DrawRoute(Right);
        Assert.True(level.Host.RunUntil(() => level.Gm.isCom, 3));
        var onDisk = new SettingsStore(level.Host.Store.FilePath, new EngineLog(writeToConsole: false));
        Assert.Equal(expected, onDisk.GetInt("Level"));
    }

    [Theory]
    [InlineData("flame", true)]   // particles of a jet tagged "Fire"
    [InlineData("fire", true)]    // a trigger volume tagged "Fire"
    [InlineData("saw", true)]     // "Obstacle_5": a trigger that kills without an effect
    [InlineData("bat", true)]     // a flying "Bat" hits the hanging body
    [InlineData("shell", true)]   // a cannon's "PaoDan" fired as the character comes into its zone
    [InlineData("smoke", false)]  // the same jet's particles without the "Fire" tag only touch
    public void Hazards_kill_the_hanging_character_and_other_particles_do_not(string kind, bool kills)
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        switch (kind)
        {
            case "flame": HazardPrefabs.FlameJet(new Vector2(0, 2.5f), 0, 5f, 1.5f, 0, 0); break;
            case "smoke": HazardPrefabs.FlameJet(new Vector2(0, 2.5f), 0, 5f, 1.5f, 0, 0).transform.Find("Flame")!.gameObject.tag = GameObject.Untagged; break;
            case "fire": HazardPrefabs.Fire(new Vector2(0, 5.2f), 1.5f, 2f); break;
            case "saw": HazardPrefabs.Saw(new Vector2(0, 6.5f), 0.8f, 360); break;
            case "bat": HazardPrefabs.Bat(new Vector2(-4, 6.5f), new Vector2(4, 6.5f)); break;
            case "shell": HazardPrefabs.Cannon(new Vector2(-6, 6.2f), 1, new Vector2(-1, 3), new Vector2(1, 9)); break;
        }
        // Within the 3 s of the let-go timer, so the hit itself is what kills.
        Assert.Equal(kills, level.Host.RunUntil(() => gm.isDead, 2.9));
        Assert.Equal(kills ? 1 : 0, gm.DieIndex);
        Assert.Equal(0, Live("Blood"));
    }
}

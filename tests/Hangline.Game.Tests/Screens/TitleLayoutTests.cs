/*
 * Holds the layout arithmetic, which works without a scene, to what a built level shows. The first
 * test compares DefaultView and HudStrips with the real camera and interface elements; the next
 * two run TitleCardLayout on small hand-made levels. The last one builds a level, checks that its
 * card stands where Choose puts it and follows the card's fade as the pointer moves. Positions are
 * in canvas units or world units, with DefaultView converting between them, so mind which one a
 * number is in.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Scenes;
using Hangline.Game.Screens;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Screens;

public class TitleLayoutTests
{
    private static void Near(Vector2 expected, Vector2 actual, float within) =>
        Assert.True(Vector2.Distance(expected, actual) <= within, $"expected {expected}, got {actual}");

    // The layout and the level checks reason without a scene: they must see what the camera of a built level sees.
    [Fact]
    public void The_default_view_and_the_hud_strips_agree_with_a_built_level()
    {
        using var g = new LevelHost();
        var cam = Camera.main!;
        // One point near the middle and two towards opposite corners, so that a wrong scale shows
        // as well as a wrong offset.
        foreach (var p in new[] { new Vector2(0, 8), new Vector2(-5.5f, -3), new Vector2(4.5f, 13.5f) })
        {
            var s = cam.WorldToScreenPoint(new Vector3(p, 0));
            Near(new Vector2(s.X, s.Y), DefaultView.ToCanvas(p), 0.5f);
            // The way back is checked from the camera's own result, in world units, hence the much
            // smaller tolerance.
            Near(p, DefaultView.ToWorld(new Vector2(s.X, s.Y)), 0.01f);
        }

        var hud = UIManager.instance!.transform.Find("Hud")!;
        var gear = UIManager.instance.mainPanel!.transform.Find("SettingBtn")!;
        // The gear belongs to the title panel and the other two to the Hud, but the layout treats
        // all three as fixed rectangles.
        foreach (var (element, rect) in new[] { (hud.Find("GoldCounter")!, HudStrips.Gold), (hud.Find("LevelNumber")!, HudStrips.Caption), (gear, HudStrips.Gear) })
        {
            var rt = element.gameObject.GetComponent<RectTransform>()!;
            Near(rect.Center, rt.canvasPosition, 0.5f);
            Near(rect.Size, rt.rectSize, 0.5f);
        }
        // in world units, the top strip starts where the caption's lower edge is seen
        var strip = HudStrips.TopStripWorld;
        // Canvas Y grows upwards, so Min.Y is the caption's lower edge; the strip's centre less
        // half its height gives its own lower edge in world units.
        Assert.Equal(DefaultView.ToWorld(new Vector2(540, HudStrips.Caption.Min.Y)).Y, strip.Center.Y - strip.Size.Y / 2, 0.3f);
        Assert.True(strip.Size.X > 12, "the strip spans the whole width of the view");
    }

    private static LevelData Level(Vector2 start, Vector2 flag, params LevelRect[] platforms) =>
        new() { FileName = "t.json", Start = start, Flag = flag, Platforms = platforms };

    [Fact]
    public void The_title_card_sits_as_low_as_it_can_without_covering_the_goal_or_the_pulley()
    {
        // Relies on Places listing the lowest centre first; the flags of the cases below are set
        // out from this value.
        float lowest = TitleCardLayout.Places().First();
        // The world point seen at the height of the lowest card's centre, which puts a flag there
        // in the way.
        var underLowCard = DefaultView.ToWorld(new Vector2(800, lowest));
        var beside = new Vector2(3.5f, 1);
        // The first ledge is 1 high and centred 0.5 below its flag, so its top meets the flag's
        // foot. In the third case the ledge is 0.8 high and the flag stands 0.4 above its centre,
        // again on its top.
        var cases = new (string why, LevelData level, bool atLowest)[]
        {
            ("flag on a ledge above the card, pulley top left", Level(new(-4, 10), beside, new LevelRect(beside - new Vector2(0, 0.5f), new(2.5f, 1))), true),
            ("flag where the lowest card would be", Level(new(-4, 10), underLowCard), false),
            ("ledge top under the lowest card, the flag beside it", Level(new(-4, 10), underLowCard + new Vector2(0, 0.4f), new LevelRect(underLowCard, new(4, 0.8f))), false),
            ("pulley low, flag high", Level(new(-3, 0), new(3, 9)), false),
        };
        foreach (var (why, level, atLowest) in cases)
        {
            var place = TitleCardLayout.Choose(level);
            Assert.False(place.Crowded, why);
            // The comparison is exact on purpose: the chosen centre has to be the very value
            // Places yields, not one close to it.
            Assert.True(atLowest == (place.CenterY == lowest), $"{why}: card at {place.CenterY}");
            var card = TitleCardLayout.CardAt(place.CenterY);
            Assert.All(TitleCardLayout.KeepClear(level), r => Assert.False(card.Overlaps(r), $"{why}: the card covers {r}"));
            // Clear of the level is not enough: the card must also stay between the top of the
            // buttons and the lower edge of the caption.
            Assert.True(card.Min.Y >= TitleCardLayout.ButtonsTop && card.Max.Y <= HudStrips.Caption.Min.Y, $"{why}: the card leaves the buttons and the caption");
        }
    }

    [Fact]
    public void A_level_with_no_free_place_gets_the_least_covered_one_marked_crowded()
    {
        // the hanging character over the middle of the screen and the flag above it leave no gap as tall as the card
        var level = Level(new(0, DefaultView.ToWorld(new Vector2(540, 560)).Y + 3.4f), new(2, DefaultView.ToWorld(new Vector2(540, 1150)).Y));
        // Adds the overlap with each rectangle separately, so a spot shared by two of them counts
        // twice.
        float Covered(float y) => TitleCardLayout.KeepClear(level).Sum(r => TitleCardLayout.CardAt(y).Overlap(r));
        var place = TitleCardLayout.Choose(level);
        Assert.True(place.Crowded);
        // Compares the covered amount and not the position, so any of several equally good places
        // passes.
        Assert.Equal(TitleCardLayout.Places().Min(Covered), Covered(place.CenterY));
    }

    [Fact]
    public void The_built_title_card_is_where_the_layout_put_it_and_fades_over_the_playfield()
    {
        // The same start and flag as the "pulley low, flag high" case, where the card is not at
        // its lowest place; a card built at a fixed low height would fail here.
        using var g = new LevelHost(LevelHost.Json(start: "{ \"x\": -3, \"y\": 0 }", flag: "{ \"x\": 3, \"y\": 9 }"));
        var main = UIManager.instance!.mainPanel!;
        var card = main.transform.Find("TitleCard")!.gameObject;
        var fade = card.GetComponent<TitleCardFade>()!;
        float expected = TitleCardLayout.Choose(Level(new(-3, 0), new(3, 9))).CenterY;
        Assert.Equal(expected, card.GetComponent<RectTransform>()!.canvasPosition.Y, 0.5f);

        g.Frames(5);
        Assert.Equal(1f, fade.alpha); // the pointer has not moved since the level opened

        g.Host.PointerAt(new Vector2(540, 1000)); // over the playfield
        g.Host.Seconds(0.1);
        // Half way through, the value must be strictly between the two ends, which shows a gradual
        // fade and not a jump.
        Assert.InRange(fade.alpha, TitleCardFade.PlayfieldAlpha + 0.01f, 0.99f);
        g.Host.Seconds(0.1);
        // Equal without a tolerance: the fade has to stop exactly on its target within 0.2 s.
        Assert.Equal(TitleCardFade.PlayfieldAlpha, fade.alpha);
        var hint = card.transform.Find("StartHint")!.Find("HintText")!.gameObject.GetComponent<Text>()!;
        // The hint text is nested two levels below the card, so this shows that the card's alpha
        // reaches what is drawn inside it.
        Assert.Equal(TitleCardFade.PlayfieldAlpha, hint.drawColor.a, 0.001f);

        g.Host.PointerAt(main.transform.Find("CharacterBtn")!.gameObject.GetComponent<RectTransform>()!.canvasPosition); // on a control
        g.Host.Seconds(0.2);
        Assert.Equal(1f, fade.alpha);
        // A negative X is outside the window; without this case the card could stay faded after
        // the pointer has left.
        g.Host.PointerAt(new Vector2(-50, 900)); // out of the window
        g.Host.Seconds(0.2);
        Assert.Equal(1f, fade.alpha);
    }
}

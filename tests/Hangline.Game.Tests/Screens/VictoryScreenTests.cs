/*
 * Drives the victory panels, the new-skin offer and the skin choice rules inside a headless game,
 * and checks what they pay, show and store, and at what moment. Level builds a host with seeded
 * settings and passes the loading screen; a test then switches a panel on and steps frames. Times
 * turns that stepping into measured moments, and Near compares a moment with the expected delay,
 * allowing one frame of lateness. Save keys are written through the settings callback given to the
 * host's constructor, so the game starts with them already in place.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Screens;

namespace Hangline.Game.Tests.Screens;

public class VictoryScreenTests
{
    /// <summary>
    /// One step at 60 frames per second, plus a millionth of a second so that rounding in the
    /// summed time does not fail a comparison.
    /// </summary>
    private const double Frame = 1.0 / 60 + 1e-6;

    /// <summary>
    /// Two further frames after loading let the level settle before a test touches it. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static ScreensHost Level(Action<SettingsStore> settings)
    {
        var g = new ScreensHost(settings: settings);
        g.ThroughLoading();
        g.Host.Frames(2);
        return g;
    }

    /// <summary>Steps frames from now and returns, per condition, the time since now at which it first held (-1 if never).</summary>
    private static double[] Times(ScreensHost g, double seconds, params Func<bool>[] conditions)
    {
        // Conditions are read after a frame has run, so a reported time is the end of the first
        // frame on which one held. One that was true from the start therefore reports about 1/60
        // s, not 0.
        double start = g.Time;
        var at = conditions.Select(_ => -1.0).ToArray();
        // Rounded up to whole frames: 3 s gives 180 steps, and a fraction of a frame still runs a
        // full one.
        int frames = (int)Math.Ceiling(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            g.Host.Frames(1);
            for (int i = 0; i < conditions.Length; i++)
                if (at[i] < 0 && conditions[i]()) at[i] = g.Time - start;
        }

        return at;
    }

    /// <summary>
    /// A change due at 1.3 s may be seen up to one frame late, but not early beyond rounding.
    /// </summary>
    private static void Near(double expected, double actual) => Assert.InRange(actual, expected - 1e-6, expected + Frame);

    /// <summary>
    /// The bands mirror around upright: 345 is 15 degrees to the other side, so both give 10. A
    /// boundary angle is in a band, as 55 gives 2 while 54.9 still gives 3. The 7 passed in stands
    /// for the current multiplier, which comes back untouched at exactly 0 and past 86 degrees.
    /// </summary>
    [Theory]
    [InlineData(15f, 10)]
    [InlineData(0.5f, 10)]
    [InlineData(345f, 10)]
    [InlineData(21f, 3)]
    [InlineData(339f, 3)]
    [InlineData(54.9f, 3)]
    [InlineData(55f, 2)]
    [InlineData(305f, 2)]
    [InlineData(86f, 2)]
    [InlineData(274f, 2)]
    [InlineData(0f, 7)]     // upright exactly: unchanged
    [InlineData(86.5f, 7)]  // beyond the scale: unchanged
    [InlineData(273.5f, 7)]
    public void Pointer_bands_include_their_boundaries(float z, int expected) => Assert.Equal(expected, PointerMove.Band(z, 7));

    /// <summary>
    /// Screen A and screen B run the same collect on different clocks, B being 0.3 s earlier for
    /// both the gold and the scene request.
    /// </summary>
    [Theory]
    [InlineData(false, 1.3, 2.16)]
    [InlineData(true, 1.0, 1.86)]
    public void Plain_collect_credits_100_and_opens_the_next_level_on_time(bool screenB, double gold, double request)
    {
        using var g = Level(s =>
        {
            s.SetString(SaveKeys.Version_new, screenB ? "B" : "A");
            if (!screenB) s.SetInt(SaveKeys.VersionB, 1);
            s.SetInt(SaveKeys.HasSkinNumber, 4); // B goes straight to its buttons
        });
        var panel = screenB ? g.Ui.victoryPanelB! : g.Ui.victoryPanel!;
        panel.SetActive(true);
        g.Host.Seconds(2);
        var screen = panel.GetComponent<VictoryScreen>()!;
        Assert.True(screen.GetGold[1].gameObject.activeSelf);
        // Read after the panel has been open for two seconds, so that the later comparison
        // measures the collect alone.
        int before = g.Gm.GoldNumber;
        screen.goldEnable();
        Assert.True(screen.gold1[0].activeSelf);
        var t = Times(g, 3, () => GameManagerGold(g) != before, () => g.ActiveIndex != 1);
        Near(gold, t[0]);
        Near(request + 1.0 / 60, t[1]); // the scene opens on the frame after the request
        Assert.Equal(before + 100, g.Gm.GoldNumber);
    }

    /// <summary>
    /// Looks the manager up anew on each call, since the scene may change while Times is polling;
    /// with no manager it gives -1 instead of throwing.
    /// </summary>
    private static int GameManagerGold(ScreensHost g) => GameManager(g)?.GoldNumber ?? -1;
    private static Hangline.Game.Level.GameManager? GameManager(ScreensHost g) { _ = g; return Hangline.Game.Level.GameManager.GetInstance; }

    /// <summary>
    /// The angles come from the pointer bands: 15 degrees is multiplier 10, paying 1000, and 40
    /// degrees is multiplier 3, paying 300.
    /// </summary>
    [Theory]
    [InlineData(false, 15f, 1000)]
    [InlineData(true, 40f, 300)]
    public void Paid_multiplied_collect_pays_the_frozen_multiplier_once_even_when_tapped_again(bool screenB, float angle, int paid)
    {
        using var g = Level(s =>
        {
            s.SetString(SaveKeys.Version_new, screenB ? "B" : "A");
            if (!screenB) s.SetInt(SaveKeys.VersionB, 1);
            s.SetInt(SaveKeys.HasSkinNumber, 4);
        });
        var panel = screenB ? g.Ui.victoryPanelB! : g.Ui.victoryPanel!;
        panel.SetActive(true);
        g.Host.Seconds(2);
        var screen = panel.GetComponent<VictoryScreen>()!;
        var more = screen.GetGold[0];
        // The pointer is stopped first, which switches its animator off; otherwise the animation
        // could overwrite the angle set by hand on the next step.
        screen.PointerStop();
        screen.pointer!.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180);
        // The label is worked out from the angle during a frame, so one has to pass before it is
        // read.
        g.Host.Frames(1);
        var pointer = screen.pointer.GetComponent<PointerMove>()!;
        // The text is the multiplier followed by two zeros: 1000 / 100 gives "10", then "1000".
        Assert.Equal((paid / 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + "00", pointer.GetGoldNumber!.text);
        Assert.False(more.interactable);

        int before = g.Gm.GoldNumber;
        screen.DoubleGold2();
        double start = g.Time;
        var t = Times(g, 1.6, () => screen.gold2[0].activeSelf);
        Near(0.25, t[0]);
        // past the 1.5 s unlock of the tap: the paid collect keeps both buttons locked
        Assert.All(screen.GetGold, b => Assert.False(b.interactable));
        // Both ways of collecting are tried again while the first payment is still running;
        // neither may add gold or shift its timing.
        screen.goldEnable();
        screen.DoubleGold2();
        // What remains of a 2.5 s window counted from the paid tap, about 0.9 s after the 1.6 s
        // already stepped.
        double left = 2.5 - (g.Time - start);
        var rest = Times(g, left, () => GameManagerGold(g) != before, () => g.ActiveIndex != 1);
        // Time from the tap to the start of the second measurement, about 1.6 s. Adding it puts
        // the second set of results on the clock of the tap, so a change 0.05 s into that set
        // counts as 1.65 s.
        double elapsed = g.Time - start - left;
        Near(1.65, rest[0] + elapsed);
        Near(2.25 + 1.0 / 60, rest[1] + elapsed);
        Assert.Equal(2, g.ActiveIndex);
        Assert.Equal(before + paid, g.Gm.GoldNumber);
        g.Host.Seconds(2);
        Assert.Equal(2, g.ActiveIndex); // one close only
    }

    /// <summary>
    /// PointerStop without a following DoubleGold2 stands for the unpaid video: the lock ends by
    /// itself, but the animator stays off, so the multiplier cannot move on.
    /// </summary>
    [Fact]
    public void A_video_that_does_not_pay_unlocks_the_buttons_after_1_5_s_with_the_pointer_still_frozen()
    {
        using var g = Level(s => { s.SetString(SaveKeys.Version_new, "A"); s.SetInt(SaveKeys.VersionB, 1); });
        g.Ui.victoryPanel!.SetActive(true);
        g.Host.Seconds(2);
        var screen = g.Ui.victoryPanel.GetComponent<VictoryScreen>()!;
        screen.PointerStop();
        var t = Times(g, 2, () => screen.GetGold[1].interactable);
        Near(1.5, t[0]);
        Assert.False(screen.pointer!.GetComponent<Animator>()!.enabled);
    }

    [Fact]
    public void Screen_B_bar_takes_its_fifth_from_an_empty_store_then_reveals_the_buttons()
    {
        using var g = Level(s => s.SetString(SaveKeys.Version_new, "B"));
        var panel = g.Ui.victoryPanelB!;
        var screen = panel.GetComponent<VictoryPanelB>()!;
        panel.SetActive(true);
        var label = screen.slider!.GetComponentInChildren<Text>(true)!;
        // The four moments follow one another: the label leaves 0%, it reaches 20%, the multiplier
        // appears, then the buttons. Measuring them in one run also fixes their order.
        var t = Times(g, 3,
            () => label.text is not ("" or "0%"),
            () => label.text == "20%",
            () => screen.Multiple!.activeSelf,
            () => screen.GetGold[0].gameObject.activeSelf);
        Assert.InRange(t[0], 0.9, 0.97); // the label follows the bar a frame or two behind
        Assert.InRange(t[1], 1.8, 1.9 + Frame);
        Near(2.1, t[2]);
        Near(2.4, t[3]);
        Assert.Equal(0.2f, g.Durable().GetFloat(SaveKeys.sliderValue), 5);
        Assert.False(g.Ui.getNewPanel!.activeSelf);
    }

    [Fact]
    public void Screen_B_without_the_services_keeps_the_stored_fill()
    {
        // Boots straight into scene 1 and does not go through the loading screen, unlike the hosts
        // built by Level.
        using var g = new ScreensHost(settings: s => { s.SetString(SaveKeys.Version_new, "B"); s.SetFloat(SaveKeys.sliderValue, 0.4f); }, boot: 1);
        g.Host.Frames(2);
        var screen = g.Ui.victoryPanelB!.GetComponent<VictoryPanelB>()!;
        g.Ui.victoryPanelB.SetActive(true);
        Assert.True(g.Host.RunUntil(() => screen.GetGold[0].gameObject.activeSelf, 4));
        // The bar on screen ends at one fifth although 0.4 is stored, and the stored value is left
        // as it was.
        Assert.Equal(0.2f, screen.slider!.value, 5);
        Assert.Equal(0.4f, g.Host.Store.GetFloat(SaveKeys.sliderValue), 5);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(12, false)]
    public void A_full_bar_opens_the_offer_on_every_fifth_level_only(int buildIndex, bool offer)
    {
        using var g = new ScreensHost(settings: s =>
        {
            s.SetString(SaveKeys.Version_new, "B");
            s.SetInt(SaveKeys.Level, buildIndex);
            // One fifth short of full, so this victory brings the bar to 0.8 + 0.2 = 1 and the
            // stored fill goes back to 0, with or without an offer.
            s.SetFloat(SaveKeys.sliderValue, 0.8f);
            s.SetInt(SaveKeys.HasSkinNumber, 1);
        });
        g.ThroughLoading();
        Assert.Equal(buildIndex, g.ActiveIndex);
        g.Host.Frames(2);
        var screen = g.Ui.victoryPanelB!.GetComponent<VictoryPanelB>()!;
        g.Ui.victoryPanelB.SetActive(true);
        // The 3.2 s window reaches past the latest expected moment, the offer panel at 2.8 s, so a
        // -1 means that the thing was not shown in its place.
        var t = Times(g, 3.2, () => g.Ui.blackPanel!.activeSelf, () => g.Ui.getNewPanel!.activeSelf, () => screen.Multiple!.activeSelf,
            () => screen.slider!.transform.localScale.X > 2.75f);
        Assert.Equal(0f, g.Durable().GetFloat(SaveKeys.sliderValue));
        // Also fails if the bar never grew, because Times then reports -1.
        Assert.True(t[3] > 2.0);
        if (offer)
        {
            Near(2.4, t[0]);
            Near(2.8, t[1]);
            Assert.Equal(-1, t[2]);
            Assert.Single(g.EventsNamed("Level_skin_show"));
        }
        else
        {
            Assert.Equal(-1, t[1]);
            Near(2.5, t[2]);
        }
    }

    // skins_Show before, owned characters, then what each rule leaves in skins_Show
    [Theory]
    [InlineData(3, "", 3, 4)]
    [InlineData(4, "4", 5, 5)]
    [InlineData(6, "6", 3, 3)]
    [InlineData(6, "3", 6, 4)]
    [InlineData(4, "", 4, 5)]
    [InlineData(5, "3456", 5, 5)]  // all owned: each rule looks at the four once and ends where it began
    [InlineData(17, "", 17, 17)]   // outside 3..6: left alone
    public void The_two_skin_choice_rules_side_by_side(int before, string owned, int afterBar, int afterOffer)
    {
        // A fresh host for each rule, so the second does not start from what the first stored. The
        // rows show the difference: the bar rule keeps the current skin if it is not owned, while
        // the offer rule steps on before it looks. From 6 with 3 owned, the bar rule stays at 6
        // and the offer rule wraps to 3, finds it owned and ends at 4.
        foreach (bool bar in new[] { true, false })
        {
            using var g = Level(s =>
            {
                s.SetInt(SaveKeys.skins_Show, before);
                // Each digit of the row marks one character as owned, so "3456" writes four keys.
                foreach (char c in owned) s.SetString("角色" + c, "已解锁");
            });
            if (bar) SkinChoice.ForProgressBar(); else SkinChoice.ForOffer();
            Assert.Equal(bar ? afterBar : afterOffer, g.Host.Store.GetInt(SaveKeys.skins_Show));
        }
    }

    [Fact]
    public void First_offer_on_an_empty_store_shows_character_4_and_the_decline_button_at_3_s()
    {
        using var g = Level(s => s.SetString(SaveKeys.Version_new, "A"));
        var offer = g.Ui.getNewPanel!.GetComponent<GetNewPanel>()!;
        g.Ui.getNewPanel.SetActive(true);
        Assert.Equal(0, g.Host.Store.GetInt(SaveKeys.HasSkinNumber));
        Assert.Equal(4, g.Host.Store.GetInt(SaveKeys.skins_Show));
        // Character 4 sits at index 2 of the list; index 0 is on as well.
        Assert.Equal([true, false, true, false, false], offer.skinShowOBJ.Select(o => o.activeSelf));
        // Called twice to show that a repeat does not disturb the 1 s and 3 s delays.
        offer.btn_interactable();
        offer.btn_interactable();
        var t = Times(g, 3.2, () => offer.btn[0].interactable, () => offer.btn[1].gameObject.activeSelf);
        Near(1.0, t[0]);
        Near(3.0, t[1]);

        // declining twice closes the level once, with 100 gold
        int gold = g.Gm.GoldNumber;
        offer.Decline();
        offer.Decline();
        g.UntilScene(2);
        // Leaves time for the second decline to act, had it been accepted, before scene and gold
        // are compared.
        g.Host.Seconds(1);
        Assert.Equal(2, g.ActiveIndex);
        Assert.Equal(gold + 100, g.Gm.GoldNumber);
    }

    [Fact]
    public void Offer_with_a_damaged_skin_on_offer_shows_the_character_a_paid_video_unlocks()
    {
        // 17 lies outside 3 to 6, and the choice rules leave such a value alone, so the panel has
        // to fall back to a character by itself. The display and the unlock must agree on that
        // fallback, character 4.
        using var g = Level(s => { s.SetString(SaveKeys.Version_new, "A"); s.SetInt(SaveKeys.skins_Show, 17); });
        var offer = g.Ui.getNewPanel!.GetComponent<GetNewPanel>()!;
        g.Ui.getNewPanel.SetActive(true);
        Assert.Equal([true, false, true, false, false], offer.skinShowOBJ.Select(o => o.activeSelf));
        g.Ui.characterPanel!.GetComponent<Hangline.Game.Progress.CharacterPanel>()!.ADShowCharacter();
        Assert.Equal("已解锁", g.Host.Store.GetString(SaveKeys.角色4));
        Assert.Equal(3, g.Host.Store.GetInt(SaveKeys.Character));
    }

    [Fact]
    public void Offer_with_more_than_three_video_skins_answers_itself()
    {
        using var g = Level(s => { s.SetString(SaveKeys.Version_new, "A"); s.SetInt(SaveKeys.HasSkinNumber, 4); });
        g.Ui.getNewPanel!.SetActive(true);
        // Nothing is tapped here: reaching scene 2 with 100 gold shows that the panel closed the
        // level itself.
        g.UntilScene(2);
        Assert.Equal(100, g.Gm.GoldNumber);
    }
}

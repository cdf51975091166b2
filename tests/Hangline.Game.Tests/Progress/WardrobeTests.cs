/*
 * Exercises the character and pulley wardrobes: buying with gold, choosing a tile, putting a
 * variant in use, unlocking by video or offer, and recovering from a damaged store. A test seeds
 * the store before the host boots, opens a panel, acts through its toggles or button methods, then
 * compares the store, the game manager and the active objects. Those three have to agree, since a
 * variant is kept in each of them. Most tests run on a ScreensHost, while the one on real level
 * scenes uses a LevelHost. Variants are stored counting from 0, but unlock markers and tiles count
 * from 1, so character 8 is stored as 7.
 */
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Screens;
using Hangline.Game.Tests.Fixtures;
using Hangline.Game.Tests.Screens;

namespace Hangline.Game.Tests.Progress;

public class WardrobeTests
{
    /// <summary>A level open behind its title panel, with <paramref name="settings"/> in the store.</summary>
    private static ScreensHost Level(Action<SettingsStore>? settings = null)
    {
        var g = new ScreensHost(settings: settings);
        g.ThroughLoading();
        g.Host.Frames(2);
        return g;
    }

    private static CharacterPanel Characters(ScreensHost g) => g.Ui.characterPanel!.GetComponent<CharacterPanel>()!;
    private static PolePanel Pulleys(ScreensHost g) => g.Ui.polePanel!.GetComponent<PolePanel>()!;

    private static void Open(ScreensHost g, GameObject panel)
    {
        // The frame after activation lets the panel's per-frame work run before anything is
        // asserted.
        panel.SetActive(true);
        g.Host.Frames(1);
    }

    /// <summary>
    /// Gives the positions of the active objects. Null slots are skipped but keep their place, so
    /// [null, on, off, on] gives [1, 3]. It reads activeSelf, so an object counts even while its
    /// parent is hidden.
    /// </summary>
    private static int[] Shown(GameObject?[] set) => set.Select((o, i) => (o, i)).Where(x => x.o is { activeSelf: true }).Select(x => x.i).ToArray();

    [Theory]
    [InlineData("character 2", 2000, "角色2", 1)]
    [InlineData("character 7", 4000, "角色7", 6)]
    [InlineData("character 8", 6000, "角色8", 7)]
    [InlineData("character 9", 6000, "角色9", 8)]
    [InlineData("pulley 2", 1000, "滑轮2", 1)]
    [InlineData("pulley 3", 3000, "滑轮3", 2)]
    public void A_gold_button_buys_at_exactly_the_price_and_does_nothing_one_below(string what, int price, string marker, int number)
    {
        bool pulley = what.StartsWith("pulley", StringComparison.Ordinal);
        // Each amount gets a host of its own, so the refused purchase at price - 1 (1999 for 2000)
        // cannot affect the one at the exact price.
        foreach (int gold in new[] { price - 1, price })
        {
            using var g = Level(s => s.SetInt(SaveKeys.GoldNumber, gold));
            var panel = pulley ? g.Ui.polePanel! : g.Ui.characterPanel!;
            Open(g, panel);
            // Taken after the panel is open, so that the comparison below covers the purchase
            // alone.
            int events = g.EventsNamed("Level_skin_unlock").Count;
            if (pulley)
            {
                // Pulleys 2 and 3 are bought through different components on different buttons, so
                // the number picks both the button and the method.
                if (number == 1) Pulleys(g).Btn[0]!.GetComponent<UnlockBtn>()!.BuyHuaLun1000();
                else Pulleys(g).Btn[1]!.GetComponent<UnlockBtn2>()!.BuyHuaLun3000();
            }
            else
            {
                var buy = g.Ui.characterPanel!.GetComponentInChildren<BuySkin_ChaByGolds>(true)!;
                // The number is the stored one, counted from 0, while the method names repeat the
                // character's number: 6 goes to Player77, which unlocks 角色7.
                Action act = number switch { 1 => buy.Player22, 6 => buy.Player77, 7 => buy.Player88, _ => buy.Player99 };
                act();
            }

            var key = pulley ? SaveKeys.LunHua : SaveKeys.Character;
            var inUse = pulley ? Pulleys(g).useing_Img : Characters(g).useing_Img;
            if (gold < price)
            {
                Assert.Equal(gold, g.Gm.GoldNumber);
                Assert.False(g.Host.Store.HasKey(marker));
                // Neither variant was seeded, so 0, the first one, must still be in use after a
                // refusal.
                Assert.Equal(0, g.Host.Store.GetInt(key));
                Assert.Equal(events, g.EventsNamed("Level_skin_unlock").Count);
            }
            else
            {
                // The purse held exactly the price, so a correct charge leaves nothing.
                Assert.Equal(0, g.Gm.GoldNumber);
                Assert.Equal("已解锁", g.Host.Store.GetString(marker));
                Assert.Equal(number, g.Host.Store.GetInt(key));
                Assert.Equal(number, pulley ? (int)g.Gm.LunHua : (int)g.Gm.Charcater);
                Assert.Equal([number], Shown(inUse));
                // The event carries the marker text, such as 角色7, under a parameter named for the
                // kind of item.
                Assert.Equal(marker, g.EventsNamed("Level_skin_unlock").Last().Parameters[pulley ? "滑轮" : "角色"]);
            }
        }
    }

    // Btn: 0 buy 2, 1 video 3, 2 use, 3 video 4..6, 4 buy 7, 5 buy 8, 6 buy 9; -1 no button
    [Theory]
    [InlineData(1, 0, null, -1)]        // character 1 in use
    [InlineData(1, 4, null, 2)]         // character 5 in use: use character 1
    [InlineData(5, 0, null, 3)]         // locked video character
    [InlineData(7, 0, null, 4)]
    [InlineData(3, 0, null, 1)]
    [InlineData(8, 0, "已解锁", 2)]     // owned, not in use
    [InlineData(8, 7, "已解锁", -1)]    // owned and in use
    [InlineData(2, 0, "bought", -1)]    // a marker with another text: neither buy nor use
    public void Choosing_a_tile_shows_at_most_its_one_action_button(int tile, int inUse, string? marker, int button)
    {
        using var g = Level(s =>
        {
            s.SetInt(SaveKeys.Character, inUse);
            // Character 1 has no unlock key, so CharacterUnlock(1) is null and the rows for tile 1
            // must leave the marker null.
            if (marker is not null) s.SetString(SaveKeys.CharacterUnlock(tile)!, marker);
        });
        Open(g, g.Ui.characterPanel!);
        var w = Characters(g);
        // Tiles count from 1 and the toggle array from 0. The value in use counts from 0 as well,
        // so tile 8 with 7 in use is the same character.
        w.characterToggle[tile - 1]!.isOn = true;
        Assert.Equal(button < 0 ? [] : [button], Shown(w.Btn));
        // Slot 0 is active beside the chosen model, so models sit at the tile's own number here:
        // tile 5 shows slots 0 and 5.
        Assert.Equal([0, tile], Shown(w.obj_3d));
        // The tile number is stored as it stands, counted from 1; ADCharacter later reads it to
        // know which character a video paid for.
        if (tile >= 4) Assert.Equal(tile, g.Host.Store.GetInt(SaveKeys.CharacterToggle));
    }

    [Fact]
    public void Use_button_puts_the_chosen_tile_in_use_and_hides_itself()
    {
        // Pulley 3 is in use (stored as 2) and pulley 5 is owned, so choosing tile 5 should offer
        // the use button, not a video.
        using var g = Level(s => { s.SetInt(SaveKeys.LunHua, 2); s.SetString(SaveKeys.滑轮5, "已解锁"); });
        Open(g, g.Ui.polePanel!);
        var w = Pulleys(g);
        // Unlike the characters' obj_3d, this array has no extra slot, so the stored number is the
        // index.
        Assert.Equal([2], Shown(w.pole));
        w.poleToggle[4]!.isOn = true;
        Assert.Equal([2], Shown(w.Btn));
        w.UseHuaLun();
        Assert.Equal(4, g.Host.Store.GetInt(SaveKeys.LunHua));
        Assert.Equal(4, (int)g.Gm.LunHua);
        Assert.Equal([4], Shown(w.useing_Img));
        Assert.Empty(Shown(w.Btn));
    }

    [Theory]
    [InlineData(3, 2, 3, 2)]
    [InlineData(42, -1, 0, 0)] // a damaged store: the first character and pulley, and the level still plays
    public void A_real_level_hangs_the_stored_variants_and_its_title_buttons_show_them_as_they_change(int character, int pulley, int shownCharacter, int shownPulley)
    {
        using var g = new LevelHost(settings: s =>
        {
            s.SetInt(SaveKeys.Character, character);
            s.SetInt(SaveKeys.LunHua, pulley);
            s.SetString(SaveKeys.滑轮5, "已解锁");
        });
        g.WaitUntilHanging();
        Assert.True(g.Gm.isReadyToDraw);
        // Same instance, not just an equal one: the stored number indexes PlayerChoose, and a
        // number out of range falls back to entry 0.
        Assert.Same(g.Gm.PlayerChoose[shownCharacter], g.Gm.Player);
        Assert.Same(g.Gm.SlidingRodChoose[shownPulley], g.Gm.SlidingRod);
        var ui = UIManager.instance!;
        // The search includes inactive children, so an icon is found whether or not it is showing
        // at that moment.
        ModelView Icon(string button) => ui.mainPanel!.transform.Find(button)!.Find("Icon")!.GetComponentInChildren<ModelView>(true)!;
        Assert.Same(g.Gm.PlayerChoose[shownCharacter], Icon("CharacterBtn").subject);
        Assert.Same(g.Gm.SlidingRodChoose[shownPulley], Icon("PoleBtn").subject);

        ui.polePanel!.SetActive(true);
        g.Frames(1);
        var poles = ui.polePanel.GetComponent<PolePanel>()!;
        poles.poleToggle[4]!.isOn = true;
        poles.UseHuaLun();
        // The wardrobe is closed and a frame is run before the title icon is read, since the icon
        // has to follow the change made behind it.
        ui.polePanel.SetActive(false);
        g.Frames(1);
        Assert.Same(g.Gm.SlidingRodChoose[4], Icon("PoleBtn").subject);
        Assert.Same(g.Gm.SlidingRodChoose[4], g.Gm.SlidingRod);
    }

    [Fact]
    public void Wardrobe_blocks_drawing_while_open_and_reports_the_one_in_use()
    {
        using var g = Level(s => s.SetInt(SaveKeys.Character, 7));
        Open(g, g.Ui.characterPanel!);
        var w = Characters(g);
        Assert.False(g.Gm.isReadyToDraw);
        // A stored 7 selects toggle 7, but the model slot and the reported number are both 8.
        Assert.True(w.characterToggle[7]!.isOn);
        Assert.Equal([0, 8], Shown(w.obj_3d));
        Assert.Equal(8, g.EventsNamed("Level_skin_enter").Last().Parameters["角色"]);
        g.Ui.characterPanel!.SetActive(false);
        Assert.True(g.Gm.isReadyToDraw);
        Assert.Empty(Shown(w.obj_3d));
        // Closing also clears the choice, so no toggle stays on for the next opening.
        Assert.DoesNotContain(w.characterToggle, t => t!.isOn);
    }

    [Fact]
    public void Paid_wardrobe_videos_unlock_and_use_the_chosen_variant_whether_the_wardrobe_is_open_or_not()
    {
        // The toggles name the variants the videos pay for, counted from 1: character 5 and pulley
        // 6. The skin count starts at 1 so that each increase can be seen.
        using var g = Level(s => { s.SetInt(SaveKeys.CharacterToggle, 5); s.SetInt(SaveKeys.PoleToggle, 6); s.SetInt(SaveKeys.HasSkinNumber, 1); });
        var chars = Characters(g);
        // Called while the panel is still closed, as when a video's reward arrives after the
        // player has left the wardrobe. Toggle 5 unlocks 角色5 and stores 4.
        chars.ADCharacter();
        Assert.Equal(2, g.Host.Store.GetInt(SaveKeys.HasSkinNumber));
        Assert.Equal("已解锁", g.Host.Store.GetString(SaveKeys.角色5));
        Assert.Equal(4, g.Host.Store.GetInt(SaveKeys.Character));
        Assert.Equal(4, (int)g.Gm.Charcater);
        // Locks begin with character 2, so the index is the character's number less two: 3 for
        // character 5, and 1 for character 3 below.
        Assert.False(chars.lock_Img[3]!.activeSelf);
        Assert.False(chars.Btn[3]!.activeSelf);
        Assert.Equal([4], Shown(chars.useing_Img));

        // Character 3 has its own video button and does not go through the stored toggle, which
        // still says 5.
        chars.Btn[1]!.GetComponent<BtnUnlock2>()!.Player33();
        Assert.Equal(3, g.Host.Store.GetInt(SaveKeys.HasSkinNumber));
        Assert.Equal(2, (int)g.Gm.Charcater);
        Assert.False(chars.lock_Img[1]!.activeSelf);

        Open(g, g.Ui.polePanel!);
        var poles = Pulleys(g);
        poles.ADHuaLun();
        Assert.Equal("已解锁", g.Host.Store.GetString(SaveKeys.滑轮6));
        Assert.Equal(5, g.Host.Store.GetInt(SaveKeys.LunHua));
        Assert.Equal(5, (int)g.Gm.LunHua);
        Assert.Equal([5], Shown(poles.useing_Img));
        Assert.Equal(3, g.Host.Store.GetInt(SaveKeys.HasSkinNumber)); // pulleys do not count

        // reopened in the same level: what was unlocked stays without its lock
        g.Ui.characterPanel!.SetActive(true);
        g.Host.Frames(1);
        Assert.False(chars.lock_Img[3]!.activeSelf);
    }

    [Theory]
    [InlineData(true, 3, "角色3", 2)]
    [InlineData(false, 0, "角色4", 3)] // missing: character 4 is unlocked and is the one stored
    public void Paid_offer_unlocks_the_offered_skin_for_the_next_level_and_closes_the_level_in_variant_A(bool hasShow, int show, string marker, int stored)
    {
        // When hasShow is false the key is left out altogether, so that row's show value is not
        // used.
        using var g = Level(s => { if (hasShow) s.SetInt(SaveKeys.skins_Show, show); });
        int gold = g.Gm.GoldNumber;
        Characters(g).ADShowCharacter();
        Assert.Equal("已解锁", g.Host.Store.GetString(marker));
        Assert.Equal(stored, g.Host.Store.GetInt(SaveKeys.Character));
        Assert.Equal(0, (int)g.Gm.Charcater); // shown from the next level on
        Assert.Equal(marker, g.EventsNamed("Level_skin_show_unlock").Single().Parameters["角色"]);
        // Level 1 leads on to scene 2; the reward of 100 gold and the new character are checked
        // there.
        g.UntilScene(2);
        Assert.Equal(gold + 100, g.Gm.GoldNumber);
        Assert.Equal(stored, (int)g.Gm.Charcater);
    }

    [Theory]
    [InlineData(42, 5)]
    [InlineData(-1, 42)]
    [InlineData(9, -3)]
    public void A_damaged_character_or_pulley_in_the_store_falls_back_without_breaking_the_level_or_the_wardrobes(int character, int pulley)
    {
        using var g = Level(s => { s.SetInt(SaveKeys.Character, character); s.SetInt(SaveKeys.LunHua, pulley); });
        // Valid characters are 0..9 and valid pulleys 0..5, and each falls back to 0 by itself:
        // for 9 and -3 the character stays 9 while the pulley becomes 0.
        Assert.Equal(character is >= 0 and <= 9 ? character : 0, (int)g.Gm.Charcater);
        Assert.Equal(pulley is >= 0 and <= 5 ? pulley : 0, (int)g.Gm.LunHua);
        Open(g, g.Ui.characterPanel!);
        // The second wardrobe opens over the first, and drawing is checked once both have been
        // closed.
        Open(g, g.Ui.polePanel!);
        var poles = Pulleys(g);
        Assert.Single(Shown(poles.pole));
        g.Ui.characterPanel!.SetActive(false);
        g.Ui.polePanel!.SetActive(false);
        Assert.True(g.Gm.isReadyToDraw);
    }
}

using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Screens;
using Hangline.Game.Services;

namespace Hangline.Game.Progress;

/// <summary>
/// The character wardrobe: nine tiles with 3D previews, lock images, the in-use mark and one action button for the
/// chosen tile (buy for gold, unlock by video, or use). Character 10 is a variant of play but offered nowhere.
/// </summary>
public sealed class CharacterPanel : Behaviour
{
    /// <summary>Characters with a tile (1 to 9).</summary>
    public const int Tiles = 9;

    /// <summary>[0] the preview stage; [n + 1] the preview of character number n (0..8).</summary>
    public GameObject?[] obj_3d = new GameObject?[Tiles + 1];

    /// <summary>[n]: the tile of character number n.</summary>
    public Toggle?[] characterToggle = new Toggle?[Tiles];

    /// <summary>[0] buy 2; [1] video for 3 (carries <see cref="BtnUnlock2"/>); [2] use; [3] video for 4..6; [4] buy 7; [5] buy 8; [6] buy 9.</summary>
    public GameObject?[] Btn = new GameObject?[7];

    /// <summary>[k]: the lock image of character k + 2.</summary>
    public GameObject?[] lock_Img = new GameObject?[Tiles - 1];

    /// <summary>[n]: the in-use mark of character number n.</summary>
    public GameObject?[] useing_Img = new GameObject?[Tiles];

    /// <summary>The unlock button of each tile (1-based index; null for tile 1).</summary>
    private GameObject? UnlockButtonOf(int tile) => tile switch
    {
        2 => Btn[0], 3 => Btn[1], 4 or 5 or 6 => Btn[3], 7 => Btn[4], 8 => Btn[5], 9 => Btn[6], _ => null,
    };

    public override void Start()
    {
        for (int n = 2; n <= Tiles; n++)
            if (Store.HasKey(SaveKeys.CharacterUnlock(n)!)) WardrobeSteps.Hide(lock_Img[n - 2]);
        var gm = GameManager.GetInstance;
        UseingShow(gm is null ? StoredCharacter() : (int)gm.Charcater);
    }

    public override void OnEnable()
    {
        WardrobeSteps.SetDrawing(false);
        int c = StoredCharacter();
        WardrobeSteps.SwitchOn(characterToggle, c);
        GameEvents.Level_skin_enter_character(c + 1);
        WardrobeSteps.HideAll(obj_3d);
        WardrobeSteps.Show(obj_3d, 0);
        WardrobeSteps.Show(obj_3d, c + 1);
    }

    public override void OnDisable()
    {
        WardrobeSteps.AllOff(characterToggle);
        WardrobeSteps.HideAll(obj_3d);
        WardrobeSteps.SetDrawing(true);
    }

    /// <summary>The stored character in use; a value that names no character (a damaged store) counts as character 1.</summary>
    private static int StoredCharacter()
    {
        int c = Store.GetInt(SaveKeys.Character);
        return c is >= 0 and <= 9 ? c : 0;
    }

    /// <summary>Shows the in-use mark of character number <paramref name="index"/> only.</summary>
    public void UseingShow(int index) => WardrobeSteps.ShowOnly(useing_Img, index);

    public void Toggle11() => Choose(1);
    public void Toggle22() => Choose(2);
    public void Toggle33() => Choose(3);
    public void Toggle44() => Choose(4);
    public void Toggle55() => Choose(5);
    public void Toggle66() => Choose(6);
    public void Toggle77() => Choose(7);
    public void Toggle88() => Choose(8);
    public void Toggle99() => Choose(9);

    /// <summary>Tile <paramref name="tile"/> (1..9) was chosen: its preview and at most one action button.</summary>
    public void Choose(int tile)
    {
        if (tile >= 4) Store.SetInt(SaveKeys.CharacterToggle, tile);
        WardrobeSteps.HideAll(Btn);
        WardrobeSteps.HideAll(obj_3d);
        WardrobeSteps.Show(obj_3d, 0);
        WardrobeSteps.Show(obj_3d, tile);
        WardrobeSteps.ShowActionButton(tile, SaveKeys.CharacterUnlock(tile), Store.GetInt(SaveKeys.Character), UnlockButtonOf(tile), Btn[2]);
    }

    /// <summary>The use button: puts the chosen character in use.</summary>
    public void UseCharacter()
    {
        int c = WardrobeSteps.FirstOn(characterToggle);
        if (c >= 0)
        {
            WardrobeSteps.UseCharacter(c);
            UseingShow(c);
        }

        WardrobeSteps.Hide(Btn[2]);
    }

    /// <summary>The buy procedure of the gold buttons: price, character number, the lock image and button it hides.</summary>
    internal void BuyWithGold(int price, int number, GameObject? lockImage, GameObject? button, Action? alsoOnUnlock = null)
    {
        if (!WardrobeSteps.CanPay(price)) return;
        string marker = SaveKeys.CharacterUnlock(number + 1)!;
        GameEvents.Level_skin_unlock_character(marker);
        WardrobeSteps.Pay(price);
        WardrobeSteps.Hide(lockImage);
        alsoOnUnlock?.Invoke();
        WardrobeSteps.Hide(button);
        Store.SetString(marker, SaveValues.已解锁);
        WardrobeSteps.UseCharacter(number);
        UseingShow(number);
    }

    /// <summary>Reward of the wardrobe's video: unlocks and uses the chosen one of characters 4 to 6.</summary>
    public void ADCharacter()
    {
        int n = Store.GetInt(SaveKeys.CharacterToggle) switch { 5 => 4, 6 => 5, _ => 3 };
        string marker = SaveKeys.CharacterUnlock(n + 1)!;
        WardrobeSteps.CountVideoSkin();
        GameEvents.Level_skin_unlock_character(marker);
        WardrobeSteps.Hide(lock_Img[n - 1]);
        WardrobeSteps.Hide(Btn[3]);
        Store.SetString(marker, SaveValues.已解锁);
        WardrobeSteps.UseCharacter(n);
        UseingShow(n);
    }

    /// <summary>
    /// Reward of the new-skin offer's video: unlocks the offered character, stores it as the one in use from the next
    /// level on, and continues the victory.
    /// </summary>
    public void ADShowCharacter()
    {
        // The character unlocked, also when the offer's value is missing or damaged (then character 4).
        int n = Store.GetInt(SaveKeys.skins_Show) switch { 3 => 2, 5 => 4, 6 => 5, _ => 3 };
        string marker = SaveKeys.CharacterUnlock(n + 1)!;
        WardrobeSteps.CountVideoSkin();
        GameEvents.Level_skin_show_unlock(DisplayLevel.Current, marker);
        GameEvents.Level_skin_unlock_character(marker);
        Store.SetString(marker, SaveValues.已解锁);
        Store.SetInt(SaveKeys.Character, n);

        // the offer has its answer: its buttons must not answer it again while the level closes
        UIManager.instance?.getNewPanel?.GetComponent<GetNewPanel>()?.Lock();
        var variant = Store.GetString(SaveKeys.Version_new);
        if (variant == HomeScreen.VersionA) UIManager.instance?.GetNewSkin();
        else if (variant == HomeScreen.VersionB) UIManager.instance?.NoThanks();
    }
}

/// <summary>The gold buttons of the character wardrobe (characters 2, 7, 8 and 9): one buy procedure.</summary>
public sealed class BuySkin_ChaByGolds : Behaviour
{
    private static CharacterPanel? Panel => UIManager.instance?.characterPanel?.GetComponent<CharacterPanel>();

    public void Player22() => Buy(2000, 1, lockIndex: 0, buttonIndex: 0);
    public void Player77() => Buy(4000, 6, lockIndex: 5, buttonIndex: 4);
    public void Player88() => Buy(6000, 7, lockIndex: 6, buttonIndex: 5);
    public void Player99() => Buy(6000, 8, lockIndex: 7, buttonIndex: 6);

    private static void Buy(int price, int number, int lockIndex, int buttonIndex)
    {
        var p = Panel;
        p?.BuyWithGold(price, number, p.lock_Img[lockIndex], p.Btn[buttonIndex]);
    }
}

/// <summary>A buy button for character 2 that also unlocks its tile.</summary>
public sealed class BtnUnlock : Behaviour
{
    public GameObject? Player_lock2;
    public Toggle? player_toggle2;

    public void Player22()
    {
        var p = UIManager.instance?.characterPanel?.GetComponent<CharacterPanel>();
        p?.BuyWithGold(2000, 1, Player_lock2, gameObject, () => { if (player_toggle2 is not null) player_toggle2.interactable = true; });
    }

    /// <summary>Shows character 2 as owned when it is.</summary>
    public void isLock()
    {
        if (Store.GetString(SaveKeys.角色2) != SaveValues.已解锁) return;
        WardrobeSteps.Hide(Player_lock2);
        if (player_toggle2 is not null) player_toggle2.interactable = true;
        gameObject.SetActive(false);
    }
}

/// <summary>The video button for character 3; its reward unlocks and uses the character.</summary>
public sealed class BtnUnlock2 : Behaviour
{
    public GameObject? Player_lock3;
    public Toggle? player_toggle3;

    /// <summary>Reward of the video for character 3.</summary>
    public void Player33()
    {
        WardrobeSteps.CountVideoSkin();
        GameEvents.Level_skin_unlock_character(SaveKeys.角色3);
        WardrobeSteps.Hide(Player_lock3);
        if (player_toggle3 is not null) player_toggle3.interactable = true;
        gameObject.SetActive(false);
        Store.SetString(SaveKeys.角色3, SaveValues.已解锁);
        WardrobeSteps.UseCharacter(2);
        UIManager.instance?.characterPanel?.GetComponent<CharacterPanel>()?.UseingShow(2);
    }
}

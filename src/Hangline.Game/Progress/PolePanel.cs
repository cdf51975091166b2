using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Screens;
using Hangline.Game.Services;

namespace Hangline.Game.Progress;

/// <summary>
/// The pulley wardrobe, twin of the character wardrobe: six tiles with previews, lock images, the in-use mark and
/// one action button. Pulley videos do not count towards the new-skin offers.
/// </summary>
public sealed class PolePanel : Behaviour
{
    public const int Tiles = 6;

    /// <summary>[n]: the tile of pulley number n.</summary>
    public Toggle?[] poleToggle = new Toggle?[Tiles];

    /// <summary>[n]: the preview of pulley number n.</summary>
    public GameObject?[] pole = new GameObject?[Tiles];

    /// <summary>[0] buy 2 (<see cref="UnlockBtn"/>); [1] buy 3 (<see cref="UnlockBtn2"/>); [2] use; [3] video for 4..6.</summary>
    public GameObject?[] Btn = new GameObject?[4];

    /// <summary>[k]: the lock image of pulley k + 2.</summary>
    public GameObject?[] lock_Img = new GameObject?[Tiles - 1];

    /// <summary>[n]: the in-use mark of pulley number n.</summary>
    public GameObject?[] useing_Img = new GameObject?[Tiles];

    private GameObject? UnlockButtonOf(int tile) => tile switch { 2 => Btn[0], 3 => Btn[1], 4 or 5 or 6 => Btn[3], _ => null };

    public override void Start()
    {
        for (int n = 2; n <= Tiles; n++)
            if (Store.HasKey(SaveKeys.PulleyUnlock(n)!)) WardrobeSteps.Hide(lock_Img[n - 2]);
        var gm = GameManager.GetInstance;
        UseingShow(gm is null ? Store.GetInt(SaveKeys.LunHua) : (int)gm.LunHua);
    }

    public override void OnEnable()
    {
        WardrobeSteps.SetDrawing(false);
        if (Store.HasKey(SaveKeys.LunHua))
        {
            int p = Store.GetInt(SaveKeys.LunHua);
            // a value that names no pulley (a damaged store) counts as pulley 1
            if (p is < 0 or >= Tiles) p = 0;
            WardrobeSteps.SwitchOn(poleToggle, p);
            GameEvents.Level_skin_enter_pulley(p + 1);
            int on = WardrobeSteps.FirstOn(poleToggle);
            if (on >= 0) WardrobeSteps.ShowOnly(pole, on);
        }
        else
        {
            WardrobeSteps.SwitchOn(poleToggle, 0);
            GameEvents.Level_skin_enter_pulley(1);
            WardrobeSteps.ShowOnly(pole, 0);
        }
    }

    public override void OnDisable()
    {
        WardrobeSteps.SetDrawing(true);
        WardrobeSteps.AllOff(poleToggle);
        WardrobeSteps.HideAll(pole);
    }

    /// <summary>Shows the in-use mark of pulley number <paramref name="index"/> only.</summary>
    public void UseingShow(int index) => WardrobeSteps.ShowOnly(useing_Img, index);

    public void Toggle1() => Choose(1);
    public void Toggle2() => Choose(2);
    public void Toggle3() => Choose(3);
    public void Toggle4() => Choose(4);
    public void Toggle5() => Choose(5);
    public void Toggle6() => Choose(6);

    /// <summary>Tile <paramref name="tile"/> (1..6) was chosen: its preview and at most one action button.</summary>
    public void Choose(int tile)
    {
        if (tile >= 4) Store.SetInt(SaveKeys.PoleToggle, tile);
        WardrobeSteps.ShowOnly(pole, tile - 1);
        WardrobeSteps.HideAll(Btn);
        WardrobeSteps.ShowActionButton(tile, SaveKeys.PulleyUnlock(tile), Store.GetInt(SaveKeys.LunHua), UnlockButtonOf(tile), Btn[2]);
    }

    /// <summary>The use button: puts the chosen pulley in use.</summary>
    public void UseHuaLun()
    {
        int p = WardrobeSteps.FirstOn(poleToggle);
        if (p >= 0)
        {
            WardrobeSteps.UsePulley(p);
            UseingShow(p);
        }

        WardrobeSteps.Hide(Btn[2]);
    }

    /// <summary>The buy procedure of both gold buttons.</summary>
    internal void BuyWithGold(int price, int number, GameObject? lockImage, Toggle? toggle, GameObject button)
    {
        if (!WardrobeSteps.CanPay(price)) return;
        string marker = SaveKeys.PulleyUnlock(number + 1)!;
        GameEvents.Level_skin_unlock_pulley(marker);
        WardrobeSteps.Pay(price);
        WardrobeSteps.Hide(lockImage);
        if (toggle is not null) toggle.interactable = true;
        WardrobeSteps.Hide(button);
        Store.SetString(marker, SaveValues.已解锁);
        WardrobeSteps.UsePulley(number);
        UseingShow(number);
    }

    /// <summary>Reward of the wardrobe's video: unlocks and uses the chosen one of pulleys 4 to 6.</summary>
    public void ADHuaLun()
    {
        int n = Store.GetInt(SaveKeys.PoleToggle) switch { 5 => 4, 6 => 5, _ => 3 };
        string marker = SaveKeys.PulleyUnlock(n + 1)!;
        GameEvents.Level_skin_unlock_pulley(marker);
        WardrobeSteps.Hide(lock_Img[n - 1]);
        WardrobeSteps.Hide(Btn[3]);
        Store.SetString(marker, SaveValues.已解锁);
        WardrobeSteps.UsePulley(n);
        UseingShow(n);
    }
}

/// <summary>The gold button of pulley 2 (1000 gold).</summary>
public sealed class UnlockBtn : Behaviour
{
    public GameObject? lock1000;
    public Toggle? toggle1000;

    public void BuyHuaLun1000() => UIManager.instance?.polePanel?.GetComponent<PolePanel>()?.BuyWithGold(1000, 1, lock1000, toggle1000, gameObject);
}

/// <summary>The gold button of pulley 3 (3000 gold).</summary>
public sealed class UnlockBtn2 : Behaviour
{
    public GameObject? lock3000;
    public Toggle? toggle3000;

    public void BuyHuaLun3000() => UIManager.instance?.polePanel?.GetComponent<PolePanel>()?.BuyWithGold(3000, 2, lock3000, toggle3000, gameObject);
}

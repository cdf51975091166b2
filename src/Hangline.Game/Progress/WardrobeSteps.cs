using Hangline.Engine;
using Hangline.Game.Level;

namespace Hangline.Game.Progress;

/// <summary>
/// The steps both wardrobes take the same way: which object of a set is shown, which toggle is on, which action
/// button a tile gets, paying with gold and putting a variant in use.
/// </summary>
internal static class WardrobeSteps
{
    /// <summary>Hides every object of <paramref name="set"/>.</summary>
    public static void HideAll(GameObject?[] set)
    {
        foreach (var o in set)
            if (o is not null && EngineObject.IsAlive(o)) o.SetActive(false);
    }

    /// <summary>Shows entry <paramref name="index"/> of <paramref name="set"/>; an index outside the set shows nothing.</summary>
    public static void Show(GameObject?[] set, int index)
    {
        if (index >= 0 && index < set.Length && set[index] is { } o && EngineObject.IsAlive(o)) o.SetActive(true);
    }

    /// <summary>Hides one object, if there is one.</summary>
    public static void Hide(GameObject? o)
    {
        if (o is not null && EngineObject.IsAlive(o)) o.SetActive(false);
    }

    /// <summary>The index of the first toggle that is on, or -1.</summary>
    public static int FirstOn(Toggle?[] toggles)
    {
        for (int i = 0; i < toggles.Length; i++)
            if (toggles[i] is { isOn: true }) return i;
        return -1;
    }

    /// <summary>Switches toggle <paramref name="index"/> on (running its handler, as a tap would).</summary>
    public static void SwitchOn(Toggle?[] toggles, int index)
    {
        if (index >= 0 && index < toggles.Length && toggles[index] is { } t) t.isOn = true;
    }

    public static void AllOff(Toggle?[] toggles)
    {
        foreach (var t in toggles)
            if (t is not null) t.isOn = false;
    }

    /// <summary>
    /// The action button of tile <paramref name="tile"/> (1-based, number = tile - 1): tile 1 gets the use button when
    /// something else is in use; a locked tile gets its unlock button; an owned one the use button unless it is in use.
    /// A marker with any other text gets no button.
    /// </summary>
    public static void ShowActionButton(int tile, string? marker, int inUse, GameObject? unlockButton, GameObject? useButton)
    {
        if (tile == 1)
        {
            if (inUse != 0) useButton?.SetActive(true);
            return;
        }

        if (marker is null) return;
        if (!Store.HasKey(marker)) unlockButton?.SetActive(true);
        else if (Store.GetString(marker) == SaveValues.已解锁 && inUse != tile - 1) useButton?.SetActive(true);
    }

    /// <summary>Whether the player has at least <paramref name="price"/> gold (exactly the price is enough).</summary>
    public static bool CanPay(int price) => GameManager.GetInstance is { } gm && gm.GoldNumber >= price;

    /// <summary>Takes <paramref name="price"/> gold (stored and shown).</summary>
    public static void Pay(int price)
    {
        var gm = GameManager.GetInstance;
        if (gm is not null) gm.GoldNumber -= price;
    }

    /// <summary>Stores and applies the character in use, re-hanging it on the current pulley.</summary>
    public static void UseCharacter(int number)
    {
        Store.SetInt(SaveKeys.Character, number);
        var gm = GameManager.GetInstance;
        if (gm is null) return;
        gm.Charcater = (CharacterChoose)number;
        gm.ChangeLunHua();
        gm.ChangeCharacter();
    }

    /// <summary>Stores and applies the pulley in use, re-hanging the character on it.</summary>
    public static void UsePulley(int number)
    {
        var gm = GameManager.GetInstance;
        if (gm is not null) gm.LunHua = (LunHuaChoose)number;
        Store.SetInt(SaveKeys.LunHua, number);
        if (gm is null) return;
        gm.ChangeLunHua();
        gm.ChangeCharacter();
    }

    /// <summary>Blocks or allows drawing behind an open wardrobe.</summary>
    public static void SetDrawing(bool allowed)
    {
        var gm = GameManager.GetInstance;
        if (gm is not null) gm.isReadyToDraw = allowed;
    }

    /// <summary>Adds 1 to the count of skins unlocked by video.</summary>
    public static void CountVideoSkin() => Store.SetInt(SaveKeys.HasSkinNumber, Store.GetInt(SaveKeys.HasSkinNumber) + 1);

    /// <summary>Hides and shows the in-use markers so only <paramref name="index"/>'s shows.</summary>
    public static void ShowOnly(GameObject?[] set, int index)
    {
        HideAll(set);
        Show(set, index);
    }
}

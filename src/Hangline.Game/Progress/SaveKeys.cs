namespace Hangline.Game.Progress;

/// <summary>
/// Every key the game keeps in the settings store. Code reads and writes the store directly
/// (<c>Store.GetInt(SaveKeys.Level)</c>); this is the one place that names the keys.
/// Each key is always written and read with the one kind noted here; a missing key reads 0, 0.0 or "".
/// </summary>
public static class SaveKeys
{
    // Level progress

    /// <summary>int: build index of the level scene to open at start. Missing: build index 1.</summary>
    public const string Level = "Level";

    /// <summary>int: build index of the next level whose first start has not been reported. Written as 1 by the loading screen.</summary>
    public const string Level_dis = "Level_dis";

    /// <summary>int, 0 or more: completed passes of the level loop. Written as 0 when the services object is created.</summary>
    public const string circulation = "circulation";

    // Gold

    /// <summary>int: the player's gold.</summary>
    public const string GoldNumber = "GoldNumber";

    // Wardrobe

    /// <summary>int 0..9: the character in use (a <c>CharacterChoose</c> value). Missing: 0.</summary>
    public const string Character = "Character";

    /// <summary>int 0..5: the pulley in use (a <c>LunHuaChoose</c> value). Missing: 0.</summary>
    public const string LunHua = "LunHua";

    /// <summary>int 4..9: the last character toggle chosen among characters 4 to 9.</summary>
    public const string CharacterToggle = "CharacterToggle";

    /// <summary>int 4..6: the last pulley toggle chosen among pulleys 4 to 6.</summary>
    public const string PoleToggle = "PoleToggle";

    /// <summary>text, unlock marker: character 2 (2000 gold).</summary>
    public const string 角色2 = "角色2";

    /// <summary>text, unlock marker: character 3 (video or new-skin offer).</summary>
    public const string 角色3 = "角色3";

    /// <summary>text, unlock marker: character 4 (video or new-skin offer).</summary>
    public const string 角色4 = "角色4";

    /// <summary>text, unlock marker: character 5 (video or new-skin offer).</summary>
    public const string 角色5 = "角色5";

    /// <summary>text, unlock marker: character 6 (video or new-skin offer).</summary>
    public const string 角色6 = "角色6";

    /// <summary>text, unlock marker: character 7 (4000 gold).</summary>
    public const string 角色7 = "角色7";

    /// <summary>text, unlock marker: character 8 (6000 gold).</summary>
    public const string 角色8 = "角色8";

    /// <summary>text, unlock marker: character 9 (6000 gold).</summary>
    public const string 角色9 = "角色9";

    /// <summary>text, unlock marker: pulley 2 (1000 gold).</summary>
    public const string 滑轮2 = "滑轮2";

    /// <summary>text, unlock marker: pulley 3 (3000 gold).</summary>
    public const string 滑轮3 = "滑轮3";

    /// <summary>text, unlock marker: pulley 4 (video).</summary>
    public const string 滑轮4 = "滑轮4";

    /// <summary>text, unlock marker: pulley 5 (video).</summary>
    public const string 滑轮5 = "滑轮5";

    /// <summary>text, unlock marker: pulley 6 (video).</summary>
    public const string 滑轮6 = "滑轮6";

    // New-skin offers

    /// <summary>int, 0 or more: characters 3..6 unlocked by video. 3 or less allows the offer.</summary>
    public const string HasSkinNumber = "HasSkinNumber";

    /// <summary>int 3..6: the character the new-skin offer shows.</summary>
    public const string skins_Show = "skins_Show";

    /// <summary>float 0..1: fill of the skin-progress bar. Written as 0.0 when the services object is created.</summary>
    public const string sliderValue = "sliderValue";

    // Settings

    /// <summary>text, switch: vibration and camera shake. Written as "Open" by the first title panel.</summary>
    public const string Shake = "Shake";

    /// <summary>text, switch: the game's sounds. Written as "Open" by the first title panel.</summary>
    public const string Sound = "Sound";

    // First run and test variant

    /// <summary>text, test variant "A" or "B". Written as "A" on the first run.</summary>
    public const string Version_new = "Version_new";

    /// <summary>presence only: victory screen A in variant A. Nothing in the game writes it.</summary>
    public const string VersionB = "VersionB";

    /// <summary>text: the app's version at the first run.</summary>
    public const string Version_this = "Version_this";

    /// <summary>int 0..23: local hour of the first run.</summary>
    public const string FirstTimeHour = "FirstTimeHour";

    /// <summary>int 1..31: local day of the month of the first run.</summary>
    public const string FirstTimeDay = "FirstTimeDay";

    /// <summary>text "OrvaneEnter": the first-open events have been sent.</summary>
    public const string OrvaneEnter = "OrvaneEnter";

    /// <summary>The unlock keys of characters 2..9, by character number (index 0 is character 2).</summary>
    public static readonly IReadOnlyList<string> CharacterUnlocks = [角色2, 角色3, 角色4, 角色5, 角色6, 角色7, 角色8, 角色9];

    /// <summary>The unlock keys of pulleys 2..6, by pulley number (index 0 is pulley 2).</summary>
    public static readonly IReadOnlyList<string> PulleyUnlocks = [滑轮2, 滑轮3, 滑轮4, 滑轮5, 滑轮6];

    /// <summary>The unlock key of character <paramref name="number"/> (2..9), or null for a character without one.</summary>
    public static string? CharacterUnlock(int number) => number is >= 2 and <= 9 ? CharacterUnlocks[number - 2] : null;

    /// <summary>The unlock key of pulley <paramref name="number"/> (2..6), or null for a pulley without one.</summary>
    public static string? PulleyUnlock(int number) => number is >= 2 and <= 6 ? PulleyUnlocks[number - 2] : null;

    /// <summary>Every key the game writes, for tools that show or clear saved progress.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Level, Level_dis, circulation, GoldNumber, Character, LunHua, CharacterToggle, PoleToggle,
        .. CharacterUnlocks, .. PulleyUnlocks,
        HasSkinNumber, skins_Show, sliderValue, Shake, Sound,
        Version_new, VersionB, Version_this, FirstTimeHour, FirstTimeDay, OrvaneEnter,
    ];
}

/// <summary>The value forms stored under several keys.</summary>
public static class SaveValues
{
    /// <summary>Unlock marker: the variant is unlocked. A missing key means locked.</summary>
    public const string 已解锁 = "已解锁";

    /// <summary>Switch on.</summary>
    public const string Open = "Open";

    /// <summary>Switch off.</summary>
    public const string Off = "Off";

    /// <summary>The value of the first-open marker.</summary>
    public const string OrvaneEnter = "OrvaneEnter";
}

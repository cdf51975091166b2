using Hangline.Engine;
using Hangline.Game.Progress;

namespace Hangline.Game.Screens;

/// <summary>
/// The two rules that pick the skin on offer ("skins_Show", characters 3 to 6). Victory screen B keeps the current
/// skin while it is not owned; the offer always moves on to the next one not owned. Each looks at the four
/// characters at most once, so a store where all four are owned ends where it started.
/// </summary>
public static class SkinChoice
{
    /// <summary>The character after <paramref name="v"/> in the offer's cycle 3 → 4 → 5 → 6 → 3.</summary>
    public static int Next(int v) => v == 6 ? 3 : v + 1;

    private static bool Owned(int v) => Store.HasKey("角色" + v.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Victory screen B's rule: the first character not owned, starting from the current one.</summary>
    public static void ForProgressBar()
    {
        for (int step = 0; step < 4; step++)
        {
            if (!Store.HasKey(SaveKeys.skins_Show)) return;
            int v = Store.GetInt(SaveKeys.skins_Show);
            if (v is < 3 or > 6 || !Owned(v)) return;
            Store.SetInt(SaveKeys.skins_Show, Next(v));
        }
    }

    /// <summary>The offer's rule: the next character not owned after the current one. False when the offer is declined for good (more than three skins won by video).</summary>
    public static bool ForOffer()
    {
        for (int step = 0; step < 4; step++)
        {
            if (Store.GetInt(SaveKeys.HasSkinNumber) > 3) return false;
            if (!Store.HasKey(SaveKeys.skins_Show)) return true;
            int v = Store.GetInt(SaveKeys.skins_Show);
            if (v is < 3 or > 6) return true;
            int n = Next(v);
            Store.SetInt(SaveKeys.skins_Show, n);
            if (!Owned(n)) return true;
        }

        return true;
    }
}

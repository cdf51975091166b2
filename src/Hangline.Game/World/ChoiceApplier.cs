using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>Shows exactly one object of a list, by index, and only when the choice changed since the last time.</summary>
internal static class ChoiceApplier
{
    /// <summary>Applies <paramref name="chosen"/> when it differs from <paramref name="applied"/>; returns the choice now applied.</summary>
    public static int Apply(GameObject?[]? list, int chosen, int applied)
    {
        if (chosen == applied || list is null) return applied;
        foreach (var go in list) go?.SetActive(false);
        if (chosen >= 0 && chosen < list.Length) list[chosen]?.SetActive(true);
        return chosen;
    }
}

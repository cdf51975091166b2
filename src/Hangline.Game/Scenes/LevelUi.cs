/*
 * Builds a level's interface through LevelUiBuilder with the title card place chosen for that
 * level, and for an invalid level also adds a separate canvas that lists the load errors.
 */
using Hangline.Engine;
using Hangline.Game.Content;

namespace Hangline.Game.Scenes;

/// <summary>The level's interface, and a plain notice when the level file could not be used.</summary>
internal static class LevelUi
{
    public static void Build(LevelData level)
    {
        LevelUiBuilder.Build(new LevelUiOptions { TitleCard = TitleCardLayout.Choose(level) });
        if (!level.IsValid) BuildErrorNotice(level);
    }

    private static void BuildErrorNotice(LevelData level)
    {
        var go = new GameObject("LevelErrorNotice");
        // Order 100 puts the notice above the main canvas, which LevelUiBuilder gives order 10.
        go.AddComponent(new Canvas()).sortingOrder = 100;
        go.AddComponent(new RectTransform()).Stretch();
        var box = new GameObject("Notice");
        box.transform.SetParent(go.transform, false);
        box.AddComponent(new RectTransform()).Set(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, -260), new System.Numerics.Vector2(1000, 320));
        var text = box.AddComponent(new Text());
        text.raycastTarget = false;
        text.fontSize = 30;
        text.color = new Color(1f, 0.85f, 0.85f);
        text.outlineColor = Color.black;
        // At most four errors are listed. With six, the count still reads 4 when the extra line is
        // formatted, so it says "… and 2 more".
        var shown = level.Errors.Take(4).ToList();
        if (level.Errors.Count > shown.Count) shown.Add($"… and {level.Errors.Count - shown.Count} more (see the log)");
        text.text = "This level could not be loaded:\n" + string.Join("\n", shown);
    }
}

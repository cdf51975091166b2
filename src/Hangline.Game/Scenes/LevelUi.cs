using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Screens;

namespace Hangline.Game.Scenes;

/// <summary>The level's interface, and a plain notice when the level file could not be used.</summary>
internal static class LevelUi
{
    public static void Build(LevelData level)
    {
        LevelUiBuilder.Build();
        if (!level.IsValid) BuildErrorNotice(level);
    }

    /// <summary>
    /// A bare screen manager with the panels the level code shows and hides, so the level plays before the full
    /// interface is wired in. Panels have no graphics, so they never take the pointer.
    /// </summary>
    private static void BuildPanels()
    {
        var go = new GameObject("UIManager");
        var ui = go.AddComponent<UIManager>();
        GameObject Panel(string name, bool shown)
        {
            var p = new GameObject(name);
            p.transform.SetParent(go.transform, false);
            p.SetActive(shown);
            return p;
        }
        ui.mainPanel = Panel("mainPanel", true);
        ui.HomePanel = Panel("HomePanel", false);
        ui.skipPanel = Panel("skipPanel", false);
        ui.victoryPanel = Panel("victoryPanel", false);
        ui.victoryPanelB = Panel("victoryPanelB", false);
        ui.polePanel = Panel("polePanel", false);
        ui.characterPanel = Panel("characterPanel", false);
        ui.getNewPanel = Panel("getNewPanel", false);
        ui.blackPanel = Panel("blackPanel", false);
        ui.NoNetworkPanel = Panel("NoNetworkPanel", false);
        var skip = new GameObject("SkipBtn");
        skip.transform.SetParent(ui.skipPanel.transform, false);
        ui.SkipBtn = skip.AddComponent<Button>();
        var anim = skip.AddComponent<Animator>();
        anim.AddState("Idle", null);
        anim.AddState("Next", null);
        anim.AddTransition(null, "Next", "next");
    }

    private static void BuildErrorNotice(LevelData level)
    {
        var go = new GameObject("LevelErrorNotice");
        go.AddComponent<Canvas>().sortingOrder = 100;
        go.AddComponent<RectTransform>().Stretch();
        var box = new GameObject("Notice");
        box.transform.SetParent(go.transform, false);
        box.AddComponent<RectTransform>().Set(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, -260), new System.Numerics.Vector2(1000, 320));
        var text = box.AddComponent<Text>();
        text.raycastTarget = false;
        text.fontSize = 30;
        text.color = new Color(1f, 0.85f, 0.85f);
        text.outlineColor = Color.black;
        var shown = level.Errors.Take(4).ToList();
        if (level.Errors.Count > shown.Count) shown.Add($"… and {level.Errors.Count - shown.Count} more (see the log)");
        text.text = "This level could not be loaded:\n" + string.Join("\n", shown);
    }
}

namespace Hangline.Engine;

/// <summary>Static face of the current game's scenes.</summary>
public static class SceneManager
{
    /// <summary>Opens the scene at this build index at the start of the next frame.</summary>
    public static void LoadScene(int buildIndex) => GameContext.Current.Scenes.RequestLoad(buildIndex);

    public static Scene GetActiveScene() => GameContext.Current.Scenes.Active;

    public static int sceneCountInBuildSettings => GameContext.Current.Scenes.Build.Count;

    /// <summary>Whether a scene load was asked for and opens at the start of the next frame.</summary>
    public static bool isLoadPending => GameContext.Current.Scenes.HasPendingLoad;

    /// <summary>The roots of objects kept across scene loads.</summary>
    public static IReadOnlyList<GameObject> keptRoots => GameContext.Current.Scenes.KeptRoots;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => GameContext.Current.Scenes.Loaded += value;
        remove => GameContext.Current.Scenes.Loaded -= value;
    }
}

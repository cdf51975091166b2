using Hangline.Engine;

namespace Hangline.Game.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class GameBuild
{
    /// <summary>Makes the build list: the loading scene, then the level scenes.</summary>
    public static BuildList Create()
    {
        var build = new BuildList();
        build.Add("Loading", static _ => new GameObject("Loading").SetActive(true));
        return build;
    }
}

using Hangline.Engine;
using Hangline.Game.Content;

namespace Hangline.Game.Scenes;

/// <summary>The game's scenes by build index: the loading scene, then one level scene per level file.</summary>
public static class GameBuild
{
    /// <summary>The build list from the level files beside the game (levels/NNN.json; NNN is the build index).</summary>
    public static BuildList Create(string? levelFolder = null, HazardKinds? kinds = null)
    {
        var folder = levelFolder ?? LevelLoader.DefaultFolder;
        var hazardKinds = kinds ?? HazardKinds.Discovered;
        var files = LevelFiles(folder);
        var levels = new Func<LevelData>[files.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            var path = files[i];
            levels[i] = () => LevelLoader.LoadFile(path, hazardKinds);
        }
        return Create(levels, hazardKinds);
    }

    /// <summary>A build list of the given levels (build index 1 is the first); each is read when its scene opens.</summary>
    public static BuildList Create(IReadOnlyList<Func<LevelData>> levels, HazardKinds? kinds = null)
    {
        var hazardKinds = kinds ?? HazardKinds.Discovered;
        var build = new BuildList();
        build.Add("Loading", LoadingSceneBuilder.Build);
        for (int i = 0; i < levels.Count; i++)
        {
            var load = levels[i];
            build.Add(LevelLoader.FileNameFor(i + 1), scene => LevelSceneBuilder.Build(scene, load(), hazardKinds));
        }
        return build;
    }

    /// <summary>
    /// The level files by build index, from 1 up to the highest number present; a number without a file gets a path
    /// that does not exist, so its scene opens empty with a clear error instead of shifting every later level.
    /// </summary>
    public static IReadOnlyList<string> LevelFiles(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        int highest = 0;
        foreach (var f in Directory.EnumerateFiles(folder, "*.json"))
        {
            var stem = Path.GetFileNameWithoutExtension(f);
            if (stem.Length == 3 && int.TryParse(stem, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > highest)
                highest = n;
        }
        var list = new List<string>(highest);
        for (int i = 1; i <= highest; i++) list.Add(Path.Combine(folder, LevelLoader.FileNameFor(i)));
        return list;
    }
}

/// <summary>The loading scene at build index 0.</summary>
internal static class LoadingScene
{
    public static void Build()
    {
        var go = new GameObject("Loading");
        go.AddComponent(new OpenFirstLevel());
    }
}

/// <summary>Opens the first level scene once the loading scene has started.</summary>
internal sealed class OpenFirstLevel : Behaviour
{
    public override void Start()
    {
        if (SceneManager.sceneCountInBuildSettings > 1) SceneManager.LoadScene(1);
    }
}

namespace Hangline.Engine;

/// <summary>One loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public int buildIndex { get; }
    public string name { get; }

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
}

/// <summary>A scene in the build list: a name and the code that builds its objects.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);

/// <summary>The ordered scenes of the game, by build index.</summary>
public sealed class BuildList
{
    private readonly List<SceneEntry> entries = new();

    public int Count => entries.Count;
    public SceneEntry this[int index] => entries[index];

    public BuildList Add(string name, Action<Scene> build)
    {
        entries.Add(new SceneEntry(name, build));
        return this;
    }
}

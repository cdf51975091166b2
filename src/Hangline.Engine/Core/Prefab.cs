using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// A template made of code: a builder that makes the object tree and sets the fields an editor would.
/// Awake and OnEnable of the built components run after the builder returns, so they see those fields.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> builder;

    public string Name { get; }

    public Prefab(string name, Func<GameObject> builder)
    {
        Name = name;
        this.builder = builder;
    }

    /// <summary>
    /// An empty object named after the prefab that stands for a built template without building it: a copy made of it
    /// at a position and rotation (<see cref="EngineObject.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>)
    /// is built from the prefab as the copy of a built template is; it has no pose of its own to copy without one.
    /// For a game that only copies its templates and never shows or reads them.
    /// </summary>
    public GameObject Placeholder(Transform? parent)
    {
        var go = new GameObject(Name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.sourcePrefab = this;
        go.placeholder = true;
        return go;
    }

    internal GameObject Create(Vector3? position, Quaternion? rotation, Transform? parent, bool active = true, Vector3? scale = null)
    {
        var ctx = GameContext.Current;
        GameObject go;
        using (ctx.Lifecycle.DeferAwake())
        {
            go = builder();
            go.sourcePrefab = this;
            if (!active) go.SetActive(false);
            if (parent is not null) go.transform.SetParent(parent, false);
            if (scale is { } s) go.transform.localScale = s;
            if (rotation is { } r) go.transform.rotation = r;
            if (position is { } p) go.transform.position = p;
        }
        ParticleSystem.ReserveIn(go);
        return go;
    }
}

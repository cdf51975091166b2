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

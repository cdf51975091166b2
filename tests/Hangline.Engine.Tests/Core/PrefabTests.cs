using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Core;

public class PrefabTests
{
    // a root the builder places, turns and scales, with a child and a component
    private static readonly Prefab Spark = new("spark", static () =>
    {
        var go = new GameObject("spark");
        go.transform.localPosition = new Vector3(1, 2, 0);
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        go.transform.localScale = new Vector3(2, 2, 2);
        var glow = new GameObject("glow");
        glow.transform.SetParent(go.transform, false);
        glow.transform.localPosition = new Vector3(0, 0.5f, 0);
        glow.AddComponent<SphereCollider>().radius = 0.3f;
        return go;
    });

    /// <summary>
    /// Recursive: a node's text holds its name, an off mark, its world pose and scale, then its
    /// children in index order, so a difference at any depth changes the root's string. Components
    /// are not part of it.
    /// </summary>
    private static string Tree(GameObject go)
    {
        var t = go.transform;
        var kids = string.Join(",", Enumerable.Range(0, t.childCount).Select(i => Tree(t.GetChild(i).gameObject)));
        return $"{go.name}{(go.activeSelf ? "" : "(off)")}@{t.position}/{t.rotation}/{t.lossyScale}[{kids}]";
    }

    [Fact]
    public void A_copy_of_a_placeholder_is_the_copy_of_a_built_template()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("templates");
        holder.SetActive(false);
        var built = EngineObject.Instantiate(Spark, holder.transform);
        var placeholder = Spark.Placeholder(holder.transform);

        Assert.Equal("spark", placeholder.name);
        Assert.Equal(0, placeholder.transform.childCount); // builds nothing itself
        Assert.Null(placeholder.GetComponent<Collider>());

        // This pose differs from the builder's own (1, 2, 0) and quarter turn about X, so a
        // placeholder copy that kept the builder's pose would not match.
        var at = new Vector3(-3, 4, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(0, 1, 0);
        Assert.Equal(Tree(EngineObject.Instantiate(built, at, turn)), Tree(EngineObject.Instantiate(placeholder, at, turn)));
        Assert.Equal(Tree(EngineObject.Instantiate(built, at, turn, parent)), Tree(EngineObject.Instantiate(placeholder, at, turn, parent)));
        // without a pose there is nothing to copy it at: a clear error, not a copy somewhere else
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(placeholder));
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(placeholder, parent));
    }
}

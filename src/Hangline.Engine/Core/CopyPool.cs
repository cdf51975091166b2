using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// Copies of one template that are hidden and handed out again instead of destroyed and built anew (a cannon's
/// shells), so a shot builds no objects. To the world a copy handed out is a new one: it is hidden at the very point
/// of the frame where <see cref="EngineObject.Destroy"/> would have removed it, in the same order as other removals,
/// and when shown again its body and shapes are built anew, with a new collider id, no velocity and no force left.
/// What behaviours of the game keep in their own fields is theirs to reset.
/// </summary>
public sealed class CopyPool
{
    private readonly GameObject template;
    private readonly Stack<GameObject> spare = new();

    /// <param name="template">An object built from a prefab (see <see cref="EngineObject.Instantiate(GameObject)"/>).</param>
    public CopyPool(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        this.template = template;
    }

    /// <summary>Copies kept hidden for the next <see cref="Take"/>.</summary>
    public int Spare => spare.Count;

    /// <summary>Builds <paramref name="count"/> hidden copies now (while a scene is built), so the first takes build nothing.</summary>
    public void Prewarm(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = EngineObject.Instantiate(template);
            copy.SetActive(false);
            spare.Push(copy);
        }
    }

    /// <summary>
    /// A copy at a world position and rotation as a root of the scene, in the template's active state, as
    /// <see cref="EngineObject.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/> gives one.
    /// </summary>
    public GameObject Take(Vector3 position, Quaternion rotation)
    {
        while (spare.TryPop(out var copy))
        {
            if (!EngineObject.IsAlive(copy)) continue; // gone with its scene
            var t = copy.transform;
            if (t.parent is not null) t.SetParent(null, false);
            t.localScale = template.transform.localScale;
            t.rotation = rotation;
            t.position = position;
            if (template.activeSelf) copy.SetActive(true);
            return copy;
        }
        return EngineObject.Instantiate(template, position, rotation);
    }

    /// <summary>Hands a copy back after <paramref name="delay"/> seconds of game time, where a destroy would have removed it.</summary>
    public void Return(GameObject copy, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.IsDestroyed) return;
        GameContext.Current.Lifecycle.QueueReturn(copy, delay, this);
    }

    /// <summary>The end of the frame a return was due: hidden, its motion forgotten, kept for the next take.</summary>
    internal void TakeBack(GameObject copy)
    {
        if (copy.destroyed || spare.Contains(copy)) return; // destroyed meanwhile, or returned twice
        copy.SetActive(false);
        Renew(copy);
        spare.Push(copy);
    }

    // What a new copy would not carry: the speed a body had when it left the world, a force not applied yet, the
    // collider ids its contacts were keyed by (a new id is given when it is next registered, as to a new collider).
    private static void Renew(GameObject go)
    {
        foreach (var c in go.ComponentList)
        {
            if (c is Rigidbody rb) rb.ForgetMotion();
            else if (c is Collider col) col.id = 0;
        }
        foreach (var child in go.transform.Children) Renew(child.gameObject);
    }
}

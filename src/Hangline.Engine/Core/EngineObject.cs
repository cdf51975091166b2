using System.Numerics;

namespace Hangline.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>True once the object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Builds a copy of the prefab at its default pose in the active scene.</summary>
    public static GameObject Instantiate(Prefab prefab) => prefab.Create(null, null, null);

    /// <summary>Builds a copy of the prefab at a world position and rotation, optionally as a child.</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => prefab.Create(position, rotation, parent);

    /// <summary>Builds a copy of the prefab as a child of <paramref name="parent"/>, keeping the prefab's local pose.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform parent) => prefab.Create(null, null, parent);

    /// <summary>Copies a template object. The template must have been built from a prefab; the copy takes the template's own active state.</summary>
    public static GameObject Instantiate(GameObject template) => CloneTemplate(template, null, null, null, false);

    /// <summary>Copies a template object at a world position and rotation, optionally as a child.</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => CloneTemplate(template, position, rotation, parent, false);

    /// <summary>Copies a template object as a child of <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject template, Transform parent) => CloneTemplate(template, null, null, parent, true);

    private static GameObject CloneTemplate(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent, bool keepLocal)
    {
        var prefab = template.sourcePrefab
            ?? throw new InvalidOperationException($"Object \"{template.name}\" was not built from a prefab and cannot be copied.");
        // a placeholder has no pose of its own to pass on (Prefab.Placeholder)
        if (template.placeholder)
        {
            if (position is null || rotation is null)
                throw new InvalidOperationException($"\"{template.name}\" stands for its prefab without a pose: copy it at a position and rotation.");
            return prefab.Create(position, rotation, parent, template.activeSelf);
        }
        var pos = position ?? (keepLocal ? (Vector3?)null : template.transform.position);
        var rot = rotation ?? (keepLocal ? (Quaternion?)null : template.transform.rotation);
        return prefab.Create(pos, rot, parent, template.activeSelf, template.transform.localScale);
    }

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        GameContext.Current.Lifecycle.QueueDestroy(obj, delay);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        GameContext.Current.Scenes.KeepAcrossLoads(root);
    }
}

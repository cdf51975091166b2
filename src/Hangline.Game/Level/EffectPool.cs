using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Level;

/// <summary>
/// Copies of the level's effect templates (blood, splash, smoke, the cannon's flash, explosions), shown for a
/// while and then hidden for the next time instead of destroyed: a death or a shot then builds no objects, only the
/// first of each kind does. A copy shows exactly as a new one would (its particles burst again when shown).
/// </summary>
public sealed class EffectPool
{
    private readonly Dictionary<GameObject, Stack<GameObject>> spare = new();

    /// <summary>Makes one hidden copy of each template now (while the scene is built), so even the first death shows without building one.</summary>
    public void Prewarm(IEnumerable<GameObject> templates)
    {
        foreach (var template in templates)
        {
            if (!EngineObject.IsAlive(template)) continue;
            var copy = Show(template, Vector3.Zero, Quaternion.Identity, null, 0);
            copy.SetActive(false);
            spare[template].Push(copy);
        }
    }

    /// <summary>Shows a copy of <paramref name="template"/> at this place for <paramref name="seconds"/> of game time.</summary>
    public GameObject Show(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, float seconds)
    {
        if (!spare.TryGetValue(template, out var stack)) spare[template] = stack = new Stack<GameObject>();
        GameObject? copy = null;
        while (copy is null && stack.TryPop(out var candidate))
            if (EngineObject.IsAlive(candidate)) copy = candidate; // one whose parent went away is gone with it
        if (copy is null)
        {
            copy = EngineObject.Instantiate(template, position, rotation, parent);
            copy.AddComponent(new HideAfter()).stack = stack;
        }
        else
        {
            var t = copy.transform;
            t.SetParent(parent, false);
            t.localScale = template.transform.localScale;
            t.rotation = rotation;
            t.position = position;
        }
        copy.GetComponent<HideAfter>()!.left = seconds;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Hides its object once its time is up and hands it back.</summary>
    internal sealed class HideAfter : Behaviour
    {
        public float left;
        public Stack<GameObject>? stack;

        public override void Update()
        {
            left -= Time.deltaTime;
            if (left > 1e-6f) return;
            gameObject.SetActive(false);
            stack?.Push(gameObject);
        }
    }
}

namespace Hangline.Engine;

/// <summary>A thing in a scene: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    // the components after the transform, in the order they were added: an array of its own, not a list, as every
    // object has one; none until the first is added (many objects are only a transform), then room for four
    private static readonly Component[] NoComponents = [];
    private Component[] componentArray = NoComponents;
    private int componentCount;
    private bool activeSelfFlag = true;

    public string name;
    public string tag = Untagged;
    private int layerIndex;

    /// <summary>Layer 0..31, used by physics and ray casts.</summary>
    public int layer
    {
        get => layerIndex;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            layerIndex = value;
        }
    }

    public Transform transform { get; }
    internal Scene? scene;
    internal Prefab? sourcePrefab;
    internal bool placeholder;

    /// <summary>Creates an active object at the origin, as a root of the active scene.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        GameContext.Current.Scenes.AddRoot(this);
    }

    /// <summary>The scene this object belongs to (null for objects kept across loads).</summary>
    public Scene? Scene => scene;

    /// <summary>The prefab this object was built from, if any.</summary>
    public Prefab? SourcePrefab => sourcePrefab;

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelfFlag) return false;
            return !destroyed;
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Shows or hides the object and its children; hiding runs OnDisable and stops their timed routines.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed) return;
        var parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchy;
        activeSelfFlag = value;
        var lifecycle = GameContext.Current.Lifecycle;
        // Hidden by an OnDisable while its parent's deactivation walk is under way: the walk would skip it now,
        // so its own behaviours are disabled here (they may still be live).
        if (parentActive || (!value && lifecycle.Deactivating)) lifecycle.HierarchyActiveChanged(this, value);
    }

    /// <summary>Adds a component; its Awake and OnEnable run now (or when the object first becomes active, or when the prefab or scene being built is complete).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform)) throw new InvalidOperationException("An object has exactly one transform.");
        var c = new T();
        AttachNew(c);
        return c;
    }

    /// <summary>
    /// Adds a component just made by the caller, as <see cref="AddComponent{T}()"/> does. The game's builders use
    /// this one: in precompiled code <c>new T()</c> is the runtime's reflective activation, which costs the first
    /// use of every component type (some 80 in the first level of a run) about as much as building it.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an object.");
        AttachNew(component);
        return component;
    }

    private void AttachNew(Component c)
    {
        c.Attach(this);
        c.OnAttached();
        if (componentCount == componentArray.Length) Array.Resize(ref componentArray, Math.Max(4, componentCount * 2));
        componentArray[componentCount++] = c;
        if (c is Behaviour b) GameContext.Current.Lifecycle.Added(b);
    }

    internal void RemoveComponent(Component c)
    {
        int i = Array.IndexOf(componentArray, c, 0, componentCount);
        if (i < 0) return;
        componentCount--;
        Array.Copy(componentArray, i + 1, componentArray, i, componentCount - i);
        componentArray[componentCount] = null!;
    }

    internal ComponentView ComponentList => new(this);

    /// <summary>
    /// The components of an object, the transform first, read live: one added or removed while they are walked shows
    /// at once.
    /// </summary>
    internal readonly struct ComponentView(GameObject owner)
    {
        public int Count => owner.componentCount + 1;

        public Component this[int index] =>
            index == 0 ? owner.transform
            : (uint)(index - 1) < (uint)owner.componentCount ? owner.componentArray[index - 1] : throw new ArgumentOutOfRangeException(nameof(index));

        public Component[] ToArray()
        {
            var all = new Component[owner.componentCount + 1];
            all[0] = owner.transform;
            owner.componentArray.AsSpan(0, owner.componentCount).CopyTo(all.AsSpan(1));
            return all;
        }

        public Enumerator GetEnumerator() => new(owner);

        public struct Enumerator(GameObject owner)
        {
            private int index = -1;

            public readonly Component Current => index == 0 ? owner.transform : owner.componentArray[index - 1];

            public bool MoveNext() => ++index <= owner.componentCount;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>All components of a kind on this object, in the order they were added.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (emptied first) with the components of a kind, without a new list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var f = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Components of a kind on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of a kind on this object and its descendants, depth first, to a list the caller keeps.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => Collect(this, results, includeInactive);

    /// <summary>
    /// The same components as <see cref="GetComponentsInChildren{T}(bool)"/>, in the same order, as an array of exactly
    /// their number: counted first, so a caller that keeps them makes no growing list to throw away.
    /// </summary>
    public T[] ComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        int n = Count<T>(this, includeInactive);
        if (n == 0) return [];
        var found = new T[n];
        int at = 0;
        Fill(this, found, ref at, includeInactive);
        return found;
    }

    private static int Count<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return 0;
        int n = 0;
        foreach (var c in go.ComponentList)
            if (c is T && !c.destroyed) n++;
        foreach (var child in go.transform.Children) n += Count<T>(child.gameObject, includeInactive);
        return n;
    }

    private static void Fill<T>(GameObject go, T[] found, ref int at, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.ComponentList)
            if (c is T t && !c.destroyed) found[at++] = t;
        foreach (var child in go.transform.Children) Fill(child.gameObject, found, ref at, includeInactive);
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.ComponentList)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in go.transform.Children) Collect(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in transform.Children) c.gameObject.SetSceneRecursive(s);
    }

    /// <summary>The first active object bearing the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => GameContext.Current.Scenes.FindActive(static (go, t) => go.tag == t, tag);

    /// <summary>Every active object bearing the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameContext.Current.Scenes.FindAllActive(static (go, t) => go.tag == t, tag);

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) => GameContext.Current.Scenes.FindActive(static (go, n) => go.name == n, name);

    public override string ToString() => name;
}

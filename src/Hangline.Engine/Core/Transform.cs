using System.Numerics;

namespace Hangline.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentT;
    // Most objects are leaves: their list is made with their first child.
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform> children = NoChildren;

    private bool worldDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Vector3 worldScl = Vector3.One;

    /// <summary>Bumped on every change of this transform's world pose (own or inherited); lets physics see moves made by code.</summary>
    internal int poseVersion;

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    /// <summary>Room for this many children, so one shown under this transform now and then (an effect) grows no list.</summary>
    public void ReserveChildren(int count)
    {
        // a leaf shares the one empty list of all leaves: it gets a list of its own instead
        if (children == NoChildren) children = new List<Transform>(count);
        else children.EnsureCapacity(count);
    }
    public Transform GetChild(int index) => children[index];
    internal List<Transform> Children => children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentT is not null) t = t.parentT;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            if (parentT is null) localPos = value;
            else localPos = parentT.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRot = parentT is null ? q : Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return worldScl; }
    }

    /// <summary>World rotation as Euler degrees (z, then x, then y), read back in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRot);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 forward => MathUtil.Rotate(Vector3.UnitZ, rotation);
    public Vector3 up => MathUtil.Rotate(Vector3.UnitY, rotation);
    public Vector3 right => MathUtil.Rotate(Vector3.UnitX, rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = localRot * MathUtil.Euler(eulerDegrees);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPos + MathUtil.Rotate(local * worldScl, worldRot);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = MathUtil.Rotate(world - worldPos, Quaternion.Inverse(worldRot));
        return new Vector3(Div(v.X, worldScl.X), Div(v.Y, worldScl.Y), Div(v.Z, worldScl.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => MathUtil.Rotate(local, rotation);

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Moves this transform under a new parent; by default the world pose stays where it is.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        for (var p = newParent; p is not null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var wasActive = gameObject.activeInHierarchy;
        if (parentT is null) gameObject.scene?.RemoveRoot(gameObject);
        else parentT.children.Remove(this);
        parentT = newParent;
        if (parentT is null) GameContext.CurrentOrNull?.Scenes.AddRoot(gameObject);
        else
        {
            if (parentT.children == NoChildren) parentT.children = new List<Transform>();
            parentT.children.Add(this);
        }

        if (worldPositionStays)
        {
            var ps = parentT?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localRot = parentT is null ? wr : Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * wr);
            MarkDirty();
            localPos = parentT is null ? wp : parentT.InverseTransformPoint(wp);
        }
        MarkDirty();
        gameObject.scene = parentT?.gameObject.scene ?? gameObject.scene;
        gameObject.SetSceneRecursive(gameObject.scene);
        var isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) GameContext.CurrentOrNull?.Lifecycle.HierarchyActiveChanged(gameObject, isActive);
    }

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Body/Head".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant at any depth by name (depth first).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parentT)
            if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        poseVersion++;
        if (worldDirty) { MarkChildrenDirty(); return; }
        worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        if (parentT is null)
        {
            worldPos = localPos; worldRot = localRot; worldScl = localScl;
        }
        else
        {
            parentT.Refresh();
            worldRot = Quaternion.Normalize(parentT.worldRot * localRot);
            worldScl = parentT.worldScl * localScl;
            worldPos = parentT.worldPos + MathUtil.Rotate(localPos * parentT.worldScl, parentT.worldRot);
        }
        worldDirty = false;
    }
}

using System.Numerics;

namespace Hangline.Engine;

/// <summary>One piece of a model: a primitive posed relative to a bone (or the renderer's object) and coloured by material index.</summary>
public sealed class ModelPart
{
    public ShapeKind shape = ShapeKind.Box;

    /// <summary>The transform the piece follows; null for the renderer's own object.</summary>
    public Transform? bone;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 size = Vector3.One;

    /// <summary>Index into the renderer's <see cref="ModelRenderer.materials"/>; out of range draws the first material.</summary>
    public int materialIndex;

    public ModelPart() { }

    public ModelPart(ShapeKind shape, Vector3 position, Vector3 size, int materialIndex, Transform? bone = null)
    {
        this.shape = shape;
        this.position = position;
        this.size = size;
        this.materialIndex = materialIndex;
        this.bone = bone;
    }
}

/// <summary>
/// A model made of primitive parts whose colours come from a material list by index. Swapping
/// <see cref="materials"/> recolours every part at once (the alive and dead looks of a character).
/// </summary>
public sealed class ModelRenderer : Behaviour
{
    public readonly List<ModelPart> parts = new();
    private Material[] mats = [];

    /// <summary>The material list the parts index into.</summary>
    public Material[] materials
    {
        get => mats;
        set => mats = value ?? [];
    }

    /// <summary>Same list as <see cref="materials"/>.</summary>
    public Material[] sharedMaterials { get => materials; set => materials = value; }

    /// <summary>The first material, or null.</summary>
    public Material? material
    {
        get => mats.Length > 0 ? mats[0] : null;
        set
        {
            if (value is null) return;
            if (mats.Length == 0) mats = [value];
            else mats[0] = value;
        }
    }

    public override void OnEnable() => RenderScene.Add(RenderScene.Current.models, this);
    public override void OnDisable() => RenderScene.Current.models.Remove(this);

    /// <summary>Adds a part and returns it.</summary>
    public ModelPart AddPart(ShapeKind shape, Vector3 position, Vector3 size, int materialIndex, Transform? bone = null)
    {
        var p = new ModelPart(shape, position, size, materialIndex, bone);
        parts.Add(p);
        return p;
    }

    /// <summary>The material a part is drawn with.</summary>
    public Material? MaterialOf(ModelPart part)
    {
        if (mats.Length == 0) return null;
        int i = part.materialIndex;
        return (uint)i < (uint)mats.Length ? mats[i] : mats[0];
    }

    /// <summary>World matrix of a part's unit shape (System.Numerics row-vector layout).</summary>
    public Matrix4x4 PartMatrix(ModelPart part)
    {
        var t = part.bone ?? transform;
        return Matrix4x4.CreateScale(part.size)
             * Matrix4x4.CreateFromQuaternion(part.rotation)
             * Matrix4x4.CreateTranslation(part.position)
             * Matrix4x4.CreateScale(t.lossyScale)
             * Matrix4x4.CreateFromQuaternion(t.rotation)
             * Matrix4x4.CreateTranslation(t.position);
    }
}

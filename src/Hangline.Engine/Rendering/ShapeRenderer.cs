using System.Numerics;

namespace Hangline.Engine;

/// <summary>The primitive meshes the host draws.</summary>
public enum ShapeKind { Box, Sphere, Capsule, Cylinder, Plane, Cone, Torus }

/// <summary>
/// Draws one primitive at its object's pose. The shape fits a unit cell scaled by <see cref="size"/>:
/// box edges, sphere/capsule/cylinder diameter (x, z) and height (y), plane x by z.
/// </summary>
public sealed class ShapeRenderer : Behaviour
{
    public ShapeKind shape = ShapeKind.Box;
    public Material? material;

    /// <summary>Size in the object's local units before its scale.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Offset from the object's origin, in local units.</summary>
    public Vector3 offset;

    /// <summary>Extra local rotation of the shape.</summary>
    public Quaternion localRotation = Quaternion.Identity;

    /// <summary>Same material as <see cref="material"/> (kept for callers that use the shared name).</summary>
    public Material? sharedMaterial { get => material; set => material = value; }

    public override void OnEnable() => RenderScene.Add(RenderScene.Current.shapes, this);
    public override void OnDisable() => RenderScene.Current.shapes.Remove(this);

    /// <summary>World matrix of the unit shape (System.Numerics row-vector layout).</summary>
    public Matrix4x4 WorldMatrix()
    {
        var t = transform;
        return Matrix4x4.CreateScale(size)
             * Matrix4x4.CreateFromQuaternion(localRotation)
             * Matrix4x4.CreateTranslation(offset)
             * Matrix4x4.CreateScale(t.lossyScale)
             * Matrix4x4.CreateFromQuaternion(t.rotation)
             * Matrix4x4.CreateTranslation(t.position);
    }
}

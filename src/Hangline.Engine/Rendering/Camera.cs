using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward (+z). Screen points are canvas pixels of the
/// 1080 x 1920 reference with the origin at the bottom left; the host letterboxes the window into that canvas.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Width of the canvas the camera maps, in reference pixels.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>Height of the canvas the camera maps, in reference pixels.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Colour behind everything when no sky is placed.</summary>
    public Color backgroundColor = Color.FromBytes(120, 190, 240);

    /// <summary>Canvas size in pixels the screen points refer to.</summary>
    public float pixelWidth => ReferenceWidth;
    public float pixelHeight => ReferenceHeight;
    public float aspect => ReferenceWidth / ReferenceHeight;

    /// <summary>The main camera of the game current on this thread: first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main => GameContext.CurrentOrNull is { } ctx ? RenderScene.For(ctx).MainCamera : null;

    public override void OnEnable() => RenderScene.Add(RenderScene.Current.cameras, this);
    public override void OnDisable() => RenderScene.Current.cameras.Remove(this);

    /// <summary>The point at depth <c>screen.Z</c> along the camera's forward axis on the ray through canvas pixel (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var t = transform;
        var rot = t.rotation;
        var d = DirectionThrough(screen.X, screen.Y, rot);
        return t.position + d * screen.Z;
    }

    /// <summary>Canvas pixel (x, y) of a world point and its depth along the camera's forward axis (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = transform;
        var local = MathUtil.Rotate(world - t.position, Quaternion.Conjugate(t.rotation));
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-12f) return new Vector3(ReferenceWidth / 2, ReferenceHeight / 2, 0);
        float tanY = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;
        float nx = local.X / (depth * tanX);
        float ny = local.Y / (depth * tanY);
        return new Vector3((nx + 1) * 0.5f * ReferenceWidth, (ny + 1) * 0.5f * ReferenceHeight, depth);
    }

    /// <summary>The ray from the camera through canvas pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => new(transform.position, DirectionThrough(screen.X, screen.Y, transform.rotation));

    /// <summary>Forward-normalised direction (its forward component is 1) through a canvas pixel.</summary>
    private Vector3 DirectionThrough(float x, float y, Quaternion rot)
    {
        float tanY = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;
        float nx = x / ReferenceWidth * 2 - 1;
        float ny = y / ReferenceHeight * 2 - 1;
        return MathUtil.Rotate(new Vector3(nx * tanX, ny * tanY, 1), rot);
    }
}

using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;

namespace Hangline.Game.Scenes;

/// <summary>
/// What the level camera sees from its home pose, without a scene: canvas pixels (origin bottom left, 1080 x 1920)
/// against points of the level's plane (z = 0), where the pulley, the flag, ledges and hazards sit. Layout checks
/// and the interface's placement use it to know what a panel would cover.
/// </summary>
public static class DefaultView
{
    private static readonly Quaternion Rotation = MathUtil.Euler(LevelSceneBuilder.CameraEuler);
    private static readonly float TanY = MathF.Tan(60f * 0.5f * MathUtil.Deg2Rad);
    private static readonly float TanX = TanY * Camera.ReferenceWidth / Camera.ReferenceHeight;

    /// <summary>Canvas pixel of a point of the level's plane.</summary>
    public static Vector2 ToCanvas(Vector2 world)
    {
        var local = MathUtil.Rotate(new Vector3(world, 0) - LevelSceneBuilder.CameraPosition, Quaternion.Conjugate(Rotation));
        float nx = local.X / (local.Z * TanX), ny = local.Y / (local.Z * TanY);
        return new Vector2((nx + 1) * 0.5f * Camera.ReferenceWidth, (ny + 1) * 0.5f * Camera.ReferenceHeight);
    }

    /// <summary>
    /// The route point a press at a canvas pixel draws: the point at <paramref name="depth"/> in front of the camera,
    /// flattened onto the level's plane, as the drawing code takes it (not where the ray meets the plane).
    /// </summary>
    public static Vector2 DrawnAt(Vector2 canvas, float depth)
    {
        var p = LevelSceneBuilder.CameraPosition + Ray(canvas) * depth;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The direction through a canvas pixel, one unit deep along the camera's view.</summary>
    private static Vector3 Ray(Vector2 canvas)
    {
        float nx = canvas.X / Camera.ReferenceWidth * 2 - 1, ny = canvas.Y / Camera.ReferenceHeight * 2 - 1;
        return MathUtil.Rotate(new Vector3(nx * TanX, ny * TanY, 1), Rotation);
    }

    /// <summary>The point of the level's plane seen at a canvas pixel.</summary>
    public static Vector2 ToWorld(Vector2 canvas)
    {
        var dir = Ray(canvas);
        var from = LevelSceneBuilder.CameraPosition;
        float t = -from.Z / dir.Z;
        return new Vector2(from.X + dir.X * t, from.Y + dir.Y * t);
    }

    /// <summary>The smallest box of the level's plane that holds everything seen inside a canvas rectangle.</summary>
    public static LevelRect ToWorld(CanvasRect rect)
    {
        var a = ToWorld(rect.Min);
        var b = ToWorld(rect.Max);
        var c = ToWorld(new Vector2(rect.Min.X, rect.Max.Y));
        var d = ToWorld(new Vector2(rect.Max.X, rect.Min.Y));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new LevelRect((min + max) / 2, max - min);
    }

    /// <summary>The smallest canvas rectangle that holds a box of the level's plane.</summary>
    public static CanvasRect ToCanvas(LevelRect box)
    {
        var lo = box.Center - box.Size / 2;
        var hi = box.Center + box.Size / 2;
        var a = ToCanvas(lo);
        var b = ToCanvas(hi);
        var c = ToCanvas(new Vector2(lo.X, hi.Y));
        var d = ToCanvas(new Vector2(hi.X, lo.Y));
        return new CanvasRect(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}

/// <summary>A rectangle of the canvas in reference pixels, origin at the bottom left.</summary>
public readonly record struct CanvasRect(Vector2 Min, Vector2 Max)
{
    public static CanvasRect At(Vector2 center, Vector2 size) => new(center - size / 2, center + size / 2);

    public Vector2 Center => (Min + Max) / 2;
    public Vector2 Size => Max - Min;

    public bool Overlaps(CanvasRect o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;

    /// <summary>The area two rectangles share (0 when apart).</summary>
    public float Overlap(CanvasRect o) =>
        MathF.Max(0, MathF.Min(Max.X, o.Max.X) - MathF.Max(Min.X, o.Min.X)) * MathF.Max(0, MathF.Min(Max.Y, o.Max.Y) - MathF.Max(Min.Y, o.Min.Y));
}

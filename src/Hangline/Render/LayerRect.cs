using System.Numerics;
using Hangline.Engine;

namespace Hangline.App.Render;

/// <summary>A rectangle of canvas pixels (x from the left, y from the top), for a layer that covers only part of it.</summary>
internal readonly record struct LayerRect(int X, int Y, int Width, int Height)
{
    // the edge of a line's triangles is rasterised up to a pixel past its outline
    private const float Margin = 2;

    public static LayerRect Whole(int canvasWidth, int canvasHeight) => new(0, 0, canvasWidth, canvasHeight);

    /// <summary>
    /// The canvas pixels lines [<paramref name="from"/>, <paramref name="to"/>) can touch, seen through
    /// <paramref name="toClip"/> (raylib's space, row vectors); the whole canvas when a point is not in front of the camera.
    /// </summary>
    /// <param name="pixelsPerUnit">Canvas pixels per world unit at distance 1.</param>
    public static LayerRect Around(IReadOnlyList<LineRenderer> lines, int from, int to, in Matrix4x4 toClip, float pixelsPerUnit, int canvasWidth, int canvasHeight)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = from; i < to; i++)
        {
            var line = lines[i];
            float half = MathF.Max(MathF.Abs(line.startWidth), MathF.Abs(line.endWidth)) * MathF.Abs(line.widthMultiplier) / 2;
            for (int k = 0; k < line.positionCount; k++)
            {
                var p = line.WorldPosition(k);
                var clip = Vector4.Transform(new Vector4(p.X, p.Y, -p.Z, 1), toClip);
                if (!(clip.W > 1e-3f)) return Whole(canvasWidth, canvasHeight);
                float x = (clip.X / clip.W * 0.5f + 0.5f) * canvasWidth;
                float y = (0.5f - clip.Y / clip.W * 0.5f) * canvasHeight;
                float r = half * pixelsPerUnit / clip.W + Margin;
                x0 = MathF.Min(x0, x - r); x1 = MathF.Max(x1, x + r);
                y0 = MathF.Min(y0, y - r); y1 = MathF.Max(y1, y + r);
            }
        }
        if (x0 > x1) return new LayerRect(0, 0, 1, 1); // no points: nothing to draw
        int left = (int)Math.Clamp(MathF.Floor(x0), 0, canvasWidth - 1), top = (int)Math.Clamp(MathF.Floor(y0), 0, canvasHeight - 1);
        int right = (int)Math.Clamp(MathF.Ceiling(x1), left + 1, canvasWidth), bottom = (int)Math.Clamp(MathF.Ceiling(y1), top + 1, canvasHeight);
        return new LayerRect(left, top, right - left, bottom - top);
    }
}

using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;

namespace Hangline.Game.Scenes;

/// <summary>A dashed frame round a box of the level's plane: the edge of a no-draw zone, a cannon's trigger zone.</summary>
internal static class BoxOutline
{
    public static LineRenderer Add(GameObject go, LevelRect box, Material material, float width)
    {
        var frame = go.AddComponent(new LineRenderer());
        frame.material = material;
        frame.startWidth = frame.endWidth = width;
        frame.dashed = true;
        frame.loop = true;
        var h = box.Size / 2;
        frame.SetPositions(new[]
        {
            new Vector3(box.Center.X - h.X, box.Center.Y - h.Y, 0), new Vector3(box.Center.X + h.X, box.Center.Y - h.Y, 0),
            new Vector3(box.Center.X + h.X, box.Center.Y + h.Y, 0), new Vector3(box.Center.X - h.X, box.Center.Y + h.Y, 0),
        });
        return frame;
    }
}

using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Editing;
using Hangline.Game.Level;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hangline.App.Editor;

/// <summary>Window pixels and world points of the level's plane, through the letterbox and the level's camera.</summary>
internal readonly struct CanvasView
{
    private readonly Letterbox box;
    private readonly Vector2 origin, perX, perY; // window pixels of world (0,0), and per unit of x and of y

    public CanvasView(Letterbox box, GameContext ctx)
    {
        this.box = box;
        using var _ = ctx.Enter();
        var cam = Camera.main;
        if (cam is null)
        {
            origin = box.CanvasToWindow(new Vector2(540, 960));
            perX = new Vector2(box.scale * 60, 0);
            perY = new Vector2(0, -box.scale * 60);
            return;
        }
        Vector2 W(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            return box.CanvasToWindow(new Vector2(s.X, s.Y));
        }
        origin = W(Vector3.Zero);
        perX = W(Vector3.UnitX) - origin;
        perY = W(Vector3.UnitY) - origin;
    }

    public Letterbox Box => box;

    /// <summary>Window pixels per world unit.</summary>
    public float Scale => perX.Length();

    public Vector2 ToWindow(Vector2 world) => origin + perX * world.X + perY * world.Y;

    public Vector2 ToWorld(Vector2 window)
    {
        var d = window - origin;
        float det = perX.X * perY.Y - perY.X * perX.Y;
        if (MathF.Abs(det) < 1e-9f) return Vector2.Zero;
        return new Vector2((d.X * perY.Y - perY.X * d.Y) / det, (perX.X * d.Y - d.X * perX.Y) / det);
    }

    public bool OnCanvas(Vector2 window) => box.Contains(window);
}

/// <summary>Draws the editor's marks over the level: the grid, outlines, the selection and its handles, routes.</summary>
internal static class EditorOverlay
{
    public static readonly Color Select = new(255, 214, 64, 255);
    public static readonly Color Outline = new(255, 255, 255, 110);
    private static readonly Color GridColor = new(255, 255, 255, 28);
    private static readonly Color Stored = new(255, 255, 255, 170);
    private static readonly Color Found = new(255, 140, 40, 230);

    public const float HandlePixels = 8f;

    public static void Draw(EditorSession s, in CanvasView view)
    {
        var e = s.Editor;
        var box = view.Box;
        Raylib.BeginScissorMode((int)box.offsetX, (int)box.offsetY, (int)box.Size.X, (int)box.Size.Y);
        if (e.Snap) Grid(view, e.Grid);
        foreach (var t in e.Document.Targets())
            if (t != e.Selected) Poly(view, e.Shapes.Outline(e.Document.Node(t), t.Kind), Outline, 1.5f);

        var start = LevelDocument.PointOf(e.Document.Node(EditTarget.Start));
        if (start is { } st)
        {
            Route(view, st, StoredRoute(e), Stored, 3f, dashed: true);
            if (s.Candidate is { } c) Route(view, st, c, Found, 4f, dashed: false);
        }

        if (e.Selected.Kind != EditKind.Level)
        {
            Poly(view, e.Shapes.Outline(e.SelectedNode, e.Selected.Kind), Select, 3f);
            foreach (var h in e.Shapes.Handles(e.SelectedNode, e.Selected.Kind)) Handle(view, h);
        }
        Raylib.EndScissorMode();
    }

    private static IReadOnlyList<Vector2> StoredRoute(LevelEditor e)
    {
        var list = new List<Vector2>();
        if (e.Document.Root["route"] is System.Text.Json.Nodes.JsonArray a)
            foreach (var p in a)
                if (LevelDocument.PointOf(p as System.Text.Json.Nodes.JsonObject) is { } q) list.Add(q);
        return list;
    }

    private static void Grid(in CanvasView view, float step)
    {
        if (step * view.Scale < 6) return; // too dense to read
        for (float x = -LevelChoices.MaxAbsX; x <= LevelChoices.MaxAbsX + 1e-3f; x += step)
            Raylib.DrawLineV(view.ToWindow(new Vector2(x, LevelChoices.MinY)), view.ToWindow(new Vector2(x, LevelChoices.MaxY)), MathF.Abs(x % 1) < 1e-3f ? new Color(255, 255, 255, 48) : GridColor);
        for (float y = LevelChoices.MinY; y <= LevelChoices.MaxY + 1e-3f; y += step)
            Raylib.DrawLineV(view.ToWindow(new Vector2(-LevelChoices.MaxAbsX, y)), view.ToWindow(new Vector2(LevelChoices.MaxAbsX, y)), MathF.Abs(y % 1) < 1e-3f ? new Color(255, 255, 255, 48) : GridColor);
    }

    private static void Poly(in CanvasView view, IReadOnlyList<Vector2> pts, Color color, float thick)
    {
        for (int i = 0; i < pts.Count; i++)
            Raylib.DrawLineEx(view.ToWindow(pts[i]), view.ToWindow(pts[(i + 1) % pts.Count]), thick, color);
    }

    private static void Route(in CanvasView view, Vector2 start, IReadOnlyList<Vector2> route, Color color, float thick, bool dashed)
    {
        var last = view.ToWindow(start);
        foreach (var p in route)
        {
            var next = view.ToWindow(p);
            if (!dashed) Raylib.DrawLineEx(last, next, thick, color);
            else
            {
                float len = Vector2.Distance(last, next);
                for (float d = 0; d < len; d += 14)
                    Raylib.DrawLineEx(Vector2.Lerp(last, next, d / len), Vector2.Lerp(last, next, MathF.Min(1, (d + 8) / len)), thick, color);
            }
            last = next;
        }
    }

    private static void Handle(in CanvasView view, EditHandle h)
    {
        var p = view.ToWindow(h.At);
        const float r = HandlePixels;
        var dark = new Color(30, 30, 30, 255);
        switch (h.Kind)
        {
            case HandleKind.Rotate:
                Raylib.DrawCircleV(p, r + 1.5f, dark);
                Raylib.DrawCircleV(p, r, Select);
                break;
            case HandleKind.Point:
                Raylib.DrawPoly(p, 4, r + 3, 0, dark);
                Raylib.DrawPoly(p, 4, r + 1, 0, new Color(120, 220, 255, 255));
                break;
            default:
                Raylib.DrawRectangleV(p - new Vector2(r + 1.5f), new Vector2(2 * r + 3), dark);
                Raylib.DrawRectangleV(p - new Vector2(r), new Vector2(2 * r), Select);
                break;
        }
    }
}

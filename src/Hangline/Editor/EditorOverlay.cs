using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Editing;
using Hangline.Game.Level;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hangline.App.Editor;

/// <summary>
/// Window pixels and world points of the level's plane (z = 0), through the letterbox and the level's camera. The
/// camera looks down a little, so the plane maps to the window by a projective map, not an affine one: the map is
/// fitted exactly to four projected points and inverted, so outlines sit on the objects at the top of the level too.
/// </summary>
internal readonly struct CanvasView
{
    private readonly Letterbox box;
    private readonly PlaneMap map;

    public CanvasView(Letterbox box, GameContext ctx)
    {
        this.box = box;
        using var _ = ctx.Enter();
        var cam = Camera.main;
        Vector2 W(float x, float y)
        {
            if (cam is null) return box.CanvasToWindow(new Vector2(540 + x * 60, 960 + y * 60));
            var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
            return box.CanvasToWindow(new Vector2(s.X, s.Y));
        }
        const float span = 10; // world units between the fitted points: wide enough to keep the fit exact in floats
        map = PlaneMap.Fit(W(0, 0), W(span, 0), W(span, span), W(0, span), span);
        Scale = Vector2.Distance(W(0, 0), W(1, 0));
    }

    public Letterbox Box => box;

    /// <summary>Window pixels per world unit (near the middle of the level).</summary>
    public float Scale { get; }

    public Vector2 ToWindow(Vector2 world) => map.Forward(world);

    public Vector2 ToWorld(Vector2 window) => map.Inverse(window);

    public bool OnCanvas(Vector2 window) => box.Contains(window);
}

/// <summary>A projective map of the plane (a homography) and its inverse, fitted to where the corners of a square land.</summary>
internal readonly struct PlaneMap
{
    private readonly Matrix4x4 forward, inverse; // rows act on (x, y, 1, 0) as row vectors

    private PlaneMap(Matrix4x4 forward)
    {
        this.forward = forward;
        inverse = Matrix4x4.Invert(forward, out var inv) ? inv : Matrix4x4.Identity;
    }

    /// <summary>The map that sends the square (0,0), (s,0), (s,s), (0,s) to the four points given, in that order.</summary>
    public static PlaneMap Fit(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float s)
    {
        // the unit square to the quad (Heckbert's closed form), then scaled by 1/s
        double dx1 = p1.X - p2.X, dx2 = p3.X - p2.X, dx3 = p0.X - p1.X + p2.X - p3.X;
        double dy1 = p1.Y - p2.Y, dy2 = p3.Y - p2.Y, dy3 = p0.Y - p1.Y + p2.Y - p3.Y;
        double den = dx1 * dy2 - dx2 * dy1;
        double g = Math.Abs(den) < 1e-12 ? 0 : (dx3 * dy2 - dx2 * dy3) / den;
        double h = Math.Abs(den) < 1e-12 ? 0 : (dx1 * dy3 - dx3 * dy1) / den;
        double a = p1.X - p0.X + g * p1.X, b = p3.X - p0.X + h * p3.X, c = p0.X;
        double d = p1.Y - p0.Y + g * p1.Y, e = p3.Y - p0.Y + h * p3.Y, f = p0.Y;
        return new PlaneMap(new Matrix4x4(
            (float)(a / s), (float)(d / s), (float)(g / s), 0,
            (float)(b / s), (float)(e / s), (float)(h / s), 0,
            (float)c, (float)f, 1, 0,
            0, 0, 0, 1));
    }

    public Vector2 Forward(Vector2 p) => Apply(forward, p);

    public Vector2 Inverse(Vector2 p) => Apply(inverse, p);

    private static Vector2 Apply(in Matrix4x4 m, Vector2 p)
    {
        var v = Vector4.Transform(new Vector4(p.X, p.Y, 1, 0), m);
        return MathF.Abs(v.Z) < 1e-9f ? Vector2.Zero : new Vector2(v.X / v.Z, v.Y / v.Z);
    }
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
                // a dark edge under each dash keeps the white route readable over clouds and snow
                for (float d = 0; d < len; d += 14)
                {
                    var a = Vector2.Lerp(last, next, d / len);
                    var b = Vector2.Lerp(last, next, MathF.Min(1, (d + 8) / len));
                    Raylib.DrawLineEx(a, b, thick + 2, new Color(30, 40, 60, 150));
                    Raylib.DrawLineEx(a, b, thick, color);
                }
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

using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// The pointer's view of the interface of one game: which graphic is under the pointer (topmost canvas by
/// sorting order, then last in hierarchy order; only active, enabled graphics marked as raycast targets; alpha
/// ignored), whether the pointer is over UI, and the presses, clicks and drags of buttons, toggles and sliders.
/// The host runs <see cref="Process"/> right after it feeds the frame's input, before any Update.
/// </summary>
public sealed class EventSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private bool orderDirty;
    private int registrations;
    private Selectable? pressTarget;
    private Selectable? hoverTarget;

    /// <summary>The event system of the game current on this thread.</summary>
    public static EventSystem? current => GameContext.CurrentOrNull is { } ctx ? For(ctx) : null;

    /// <summary>The event system of a game (created on first use).</summary>
    public static EventSystem For(GameContext ctx)
    {
        var e = ctx.Services.Get<EventSystem>();
        if (e is null)
        {
            e = new EventSystem();
            ctx.Services.Set(e);
        }
        return e;
    }

    /// <summary>The frame's pass over the pointer, if this game has an interface (host hook).</summary>
    public static void ProcessFrame(GameContext ctx) => ctx.Services.Get<EventSystem>()?.Process(ctx.Input);

    /// <summary>Enabled canvases, bottom first (ascending sorting order; ties in the order they were enabled).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            if (orderDirty)
            {
                ordered.Clear();
                ordered.AddRange(canvases);
                // insertion sort: stable, no allocation, few canvases
                for (int i = 1; i < ordered.Count; i++)
                {
                    var c = ordered[i];
                    int j = i - 1;
                    while (j >= 0 && Later(ordered[j], c)) { ordered[j + 1] = ordered[j]; j--; }
                    ordered[j + 1] = c;
                }
                orderDirty = false;
            }
            return ordered;
        }
    }

    private static bool Later(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.registration > b.registration;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = ++registrations;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (canvases.Remove(c)) orderDirty = true;
    }

    /// <summary>Call after changing a canvas's sorting order at run time.</summary>
    public void SortingChanged() => orderDirty = true;

    /// <summary>The control being held down, if any.</summary>
    public Selectable? pressed => pressTarget;

    /// <summary>The control under the pointer, if any.</summary>
    public Selectable? hovered => hoverTarget;

    /// <summary>Whether the pointer (the mouse, or the primary finger) is over an interface element.</summary>
    public bool IsPointerOverGameObject()
    {
        var ctx = GameContext.CurrentOrNull;
        return ctx is not null && Raycast(ctx.Input.mousePosition) is not null;
    }

    /// <summary>Whether the finger with this id (or the mouse, when no such finger is down) is over an interface element.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        var ctx = GameContext.CurrentOrNull;
        if (ctx is null) return false;
        var input = ctx.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == pointerId) return Raycast(t.position) is not null;
        }
        return Raycast(input.mousePosition) is not null;
    }

    /// <summary>The topmost graphic at a canvas point, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        var list = CanvasesInDrawOrder;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            var hit = HitTopmost(c.transform, UILayout.Place(c.transform), canvasPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The topmost object at a canvas point, or null.</summary>
    public GameObject? RaycastObject(Vector2 canvasPoint) => Raycast(canvasPoint)?.gameObject;

    // Later siblings draw over earlier ones, children over their parent: search in reverse draw order.
    private static Graphic? HitTopmost(Transform t, UIPlacement place, Vector2 p)
    {
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var hit = HitTopmost(child, UILayout.Child(place, child), p);
            if (hit is not null) return hit;
        }
        var g = t.gameObject.GetComponent<Graphic>();
        if (g is not null && g.raycastTarget && g.isActiveAndEnabled && place.Contains(p)) return g;
        return null;
    }

    /// <summary>The control that would react to a hit on this graphic: the nearest one at or above it.</summary>
    public static Selectable? ControlOf(Graphic? g)
    {
        for (var t = g?.transform; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s is not null && s.isActiveAndEnabled) return s;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>One frame of pointer handling: hover, press, drag and click.</summary>
    public void Process(InputState input)
    {
        var pos = input.mousePosition;
        var control = ControlOf(Raycast(pos));
        if (pressTarget is not null && !pressTarget.isActiveAndEnabled) pressTarget = null;

        if (input.GetMouseButtonDown(0))
        {
            pressTarget = control is { interactable: true } ? control : null;
            if (pressTarget is not null)
            {
                pressTarget.held = true;
                pressTarget.PointerDown(pos);
            }
        }
        else if (input.GetMouseButton(0) && pressTarget is not null)
        {
            pressTarget.PointerDrag(pos);
        }

        SetHover(control);
        pressTarget?.Refresh();

        if (input.GetMouseButtonUp(0) && pressTarget is not null)
        {
            var p = pressTarget;
            pressTarget = null;
            p.held = false;
            p.Refresh();
            if (p == control && p.interactable && p.isActiveAndEnabled)
            {
                Clicked?.Invoke(p);
                p.Click();
            }
        }
    }

    /// <summary>Raised just before any control's click runs (a sound for every button, say).</summary>
    public event Action<Selectable>? Clicked;

    private void SetHover(Selectable? control)
    {
        if (hoverTarget == control) return;
        if (hoverTarget is not null) { hoverTarget.hovered = false; hoverTarget.Refresh(); }
        hoverTarget = control;
        if (control is not null) { control.hovered = true; control.Refresh(); }
    }
}

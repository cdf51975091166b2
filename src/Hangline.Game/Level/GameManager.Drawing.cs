using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Scenes;
using Hangline.Game.Screens;
using Hangline.Game.Services;

namespace Hangline.Game.Level;

/// <summary>The per-frame input of the level: the first touch, the route points, the no-draw zones and the release.</summary>
public sealed partial class GameManager
{
    /// <summary>Depth in front of the camera at which the pointer meets the level's plane.</summary>
    public const float DrawDepth = 20f;

    public override void Update()
    {
        var ui = UIManager.instance;
        if (IsShowing(ui?.characterPanel) || IsShowing(ui?.polePanel)) return;

        if (PointerPressed())
        {
            if (isCom) return;
            if (Input.GetMouseButtonDown(0)) DismissFrontPanel(ui);
            DrawLine();
            if (SlidingRod is not null && MathUtil.SamePosition(SlidingRod.transform.position, initialPoint)
                && isCanDraw && SlidingRod.GetComponent<FixedJoint>()?.connectedBody is not null)
                isReadyToDraw = true;
        }
        DrawRule();
    }

    /// <summary>Held, and the first finger (or, on a desktop without touches, the mouse) is not over a control.</summary>
    private static bool PointerPressed()
    {
        if (!PointerHeld()) return false;
        if (EventSystem.current is not { } events) return true;
        // The mouse stands in for the finger when there are no touches, so a click on a button never draws.
        bool overControl = Input.touchCount > 0
            ? events.IsPointerOverGameObject(Input.GetTouch(0).fingerId)
            : events.IsPointerOverGameObject();
        return !overControl;
    }

    private static bool PointerHeld() =>
        Input.GetMouseButton(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);

    private void DismissFrontPanel(UIManager? ui)
    {
        if (ui is null) return;
        bool hidden = true;
        if (IsShowing(ui.mainPanel))
        {
            dis = true;
            ui.mainPanel!.SetActive(false);
        }
        else if (IsShowing(ui.skipPanel)) ui.skipPanel!.SetActive(false);
        else if (IsShowing(ui.HomePanel)) ui.HomePanel!.SetActive(false);
        else hidden = false;
        if (hidden) GameEvents.Level_start();
    }

    private static bool IsShowing(GameObject? panel) => panel is not null && panel.activeSelf;

    /// <summary>The point step: aborts a running attempt on a press, else turns the pointer into a route point.</summary>
    public void DrawLine()
    {
        if (!isCanDraw && Input.GetMouseButtonDown(0))
        {
            if (isDead && Player is not null)
            {
                foreach (var part in Player.ComponentsInChildren<NPCContral>()) part.StopAllCoroutines();
                Dead();
                isDead = true;
                return;
            }
            Dead();
            isDead = true;
        }
        if (!isReadyToDraw || !PointerHeld() || !isCanDraw) return;
        isDead = false;

        var camera = Camera.main;
        if (camera is null || lineRenderer is null) return;
        // A drag may leave the window (the pointer is grabbed while the button is down) or run into the letterbox
        // bars: the route follows the edge of what the player sees, never off-screen.
        var pointer = Input.mousePosition;
        float px = Math.Clamp(pointer.X, 0, camera.pixelWidth), py = Math.Clamp(pointer.Y, 0, camera.pixelHeight);
        var world = camera.ScreenToWorldPoint(new Vector3(px, py, DrawDepth));
        var c = new Vector3(world.X, world.Y, 0);

        // Every candidate is tested, the first one included: the start point counts as the last accepted point.
        var last = lineRenderer.GetPosition(lineRenderer.positionCount - 1);
        if (InsideZone(c) || CrossesZone(last, c))
        {
            Refuse(c);
            return;
        }
        ClearPreview();

        if (pointList.Contains(c)) return;
        lineRenderer.positionCount++;
        lineRenderer.SetPosition(lineRenderer.positionCount - 1, c);
        pointList.Add(c);
    }

    /// <summary>The point lies over a no-draw zone (a ray straight down onto the level's plane meets one).</summary>
    private bool InsideZone(Vector3 c) =>
        Physics.Raycast(new Vector3(c.X, c.Y, 1), new Vector3(0, 0, -1), float.PositiveInfinity, ProhibitedArea, QueryTriggerInteraction.Collide);

    /// <summary>
    /// The straight segment from the last accepted point to the candidate enters a zone. Cast from the candidate,
    /// which is outside every zone by now, so a segment that leaves a zone holding the last point is caught too
    /// (a ray ignores the collider it starts in).
    /// </summary>
    private bool CrossesZone(Vector3 last, Vector3 c)
    {
        var back = new Vector3(last.X - c.X, last.Y - c.Y, 0);
        float length = back.Length();
        return length > 0 && Physics.Raycast(c, back / length, length, ProhibitedArea, QueryTriggerInteraction.Collide);
    }

    private void Refuse(Vector3 c)
    {
        if (lineRenderer is null) return;
        var last = lineRenderer.GetPosition(lineRenderer.positionCount - 1);
        if (YuanQuan is not null)
        {
            YuanQuan.SetActive(true);
            YuanQuan.transform.position = last;
        }
        if (XuLine is not null && XuLine.positionCount >= 2)
        {
            XuLine.SetPosition(0, last);
            XuLine.SetPosition(1, c);
        }
    }

    private void ClearPreview()
    {
        if (XuLine is not null && XuLine.positionCount >= 2)
        {
            XuLine.SetPosition(0, Vector3.Zero);
            XuLine.SetPosition(1, Vector3.Zero);
        }
        YuanQuan?.SetActive(false);
    }

    /// <summary>The release step: measures the route, sets the ride time and hands the route to the pulley.</summary>
    public void DrawRule()
    {
        if (!Input.GetMouseButtonUp(0)) return;
        isGameStart = true;
        // The refused state ends with the finger, whatever was accepted (a refused first point included).
        ClearPreview();

        var move = SlidingRod?.GetComponent<Move>();
        if (isCanDraw && lineRenderer is not null)
        {
            if (move is not null) move.isDrawOK = true;
            for (int i = 1; i < lineRenderer.positionCount; i++)
                LineDistance += Vector3.Distance(lineRenderer.GetPosition(i - 1), lineRenderer.GetPosition(i));
            if (move is not null) move.howTime = LineDistance / speed;
            if (move is not null && lineRenderer.positionCount >= 2) PlayClip(Sounds.Whoosh);
        }

        if (LineDistance != 0)
        {
            isCanDraw = false;
            return;
        }
        var ui = UIManager.instance;
        if (ui is null) return;
        if (IsShowing(ui.HomePanel) || IsShowing(ui.skipPanel) || IsShowing(ui.mainPanel) || IsShowing(ui.victoryPanel)
            || IsShowing(ui.polePanel) || IsShowing(ui.characterPanel)) return;
        ui.HomePanel?.SetActive(true);
    }
}

/*
 * Checks how pointer input reaches UI elements: which graphic a raycast finds, how presses and
 * releases become clicks, and how buttons, toggles, sliders, text and UI events respond. Tests
 * build a small canvas with the helpers, place elements around its centre, then move the pointer
 * through the headless host or call the raycast directly. Canvas coordinates start at the bottom
 * left with y upwards, and the centre is (540, 960). Pointer changes take effect when a frame
 * runs, so a press or drag is followed by Frames before its result is read.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.UI;

public class EventSystemTests
{
    private static Canvas NewCanvas(int order = 0)
    {
        var c = new GameObject("Canvas").AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>
    /// The element is anchored to its parent's centre, so pos is an offset from there: (-200, 0)
    /// under a canvas lies at (340, 960). The parent is set first, then the rectangle, then the
    /// graphic.
    /// </summary>
    private static T Element<T>(Transform parent, string name, Vector2 pos, Vector2 size) where T : Graphic, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), pos, size);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The button sits on the same object as its image, which is the graphic the raycast finds.
    /// </summary>
    private static Button ButtonAt(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Element<Image>(parent, name, pos, size);
        return img.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void TopmostIsTheHigherCanvasThenTheLaterSiblingThenTheChild()
    {
        using var host = new HeadlessHost();
        var low = NewCanvas(0);
        var high = NewCanvas(5);
        // Horizontally, relative to the centre, back covers -200 to 200, front -100 to 300, child
        // -175 to -125 and under -500 to 500. The offsets probed below pick out each overlap.
        var back = Element<Image>(high.transform, "back", Vector2.Zero, new Vector2(400, 400));
        var front = Element<Image>(high.transform, "front", new Vector2(100, 0), new Vector2(400, 400));
        var child = Element<Image>(back.transform, "child", new Vector2(-150, 0), new Vector2(50, 50));
        var under = Element<Image>(low.transform, "under", Vector2.Zero, new Vector2(1000, 1000));
        var es = EventSystem.current!;
        var centre = new Vector2(540, 960);

        Assert.Same(front, es.Raycast(centre + new Vector2(50, 0)));   // overlap: later sibling wins
        Assert.Same(back, es.Raycast(centre + new Vector2(-120, 0)));  // only the back covers it
        Assert.Same(child, es.Raycast(centre + new Vector2(-150, 0))); // the child draws over its parent
        Assert.Same(under, es.Raycast(centre + new Vector2(-400, 0))); // outside the high canvas's elements

        back.color = back.color.WithAlpha(0);                            // alpha does not matter
        Assert.Same(back, es.Raycast(centre + new Vector2(-120, 0)));
        back.raycastTarget = false;                                      // not a target: falls through
        Assert.Same(under, es.Raycast(centre + new Vector2(-120, 0)));
        // Hiding the higher canvas removes front as well, so the point where it won before now
        // reaches the lower canvas.
        high.gameObject.SetActive(false);
        Assert.Same(under, es.Raycast(centre + new Vector2(50, 0)));
        // Under spans x from 40 to 1040 and y from 460 to 1460, so (5, 5) lies outside every
        // element.
        Assert.Null(es.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void AnchorsPivotAndScaleDecideTheHitArea()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        var img = Element<Image>(canvas.transform, "corner", new Vector2(20, -20), new Vector2(200, 100));
        // The anchor is now (0, 1920), and the offset (20, -20) puts the pivot at (20, 1900). With
        // the pivot at the top left, the 200 by 100 rectangle covers x 20 to 220 and y 1800 to
        // 1900, so x = 225 misses.
        img.rectTransform.anchorMin = img.rectTransform.anchorMax = new Vector2(0, 1); // top left
        img.rectTransform.pivot = new Vector2(0, 1);
        var es = EventSystem.current!;
        Assert.Same(img, es.Raycast(new Vector2(25, 1895)));
        Assert.Same(img, es.Raycast(new Vector2(215, 1805)));
        Assert.Null(es.Raycast(new Vector2(225, 1805)));
        img.transform.localScale = new Vector3(2, 2, 1); // grows away from its top-left pivot
        // At double scale the area is x 20 to 420 and y 1700 to 1900; this point was outside it
        // before.
        Assert.Same(img, es.Raycast(new Vector2(400, 1720)));
        // Scaling happens around the pivot, so the pivot's own position has not moved.
        Assert.Equal(new Vector2(20, 1900), img.rectTransform.canvasPosition);
    }

    [Fact]
    public void AClickInsideOneFrameIsPressClickAndReleaseInOrder()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        var a = ButtonAt(canvas.transform, "a", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        a.onClick.AddListener(() => clicks++);
        var log = new List<string>();
        // Down, held and up, in that order. Input is static, so the caller enters the host's
        // context before reading it.
        void Observe() => log.Add($"{Input.GetMouseButtonDown(0)}/{Input.GetMouseButton(0)}/{Input.GetMouseButtonUp(0)}");

        // press and release between two frames: the frame sees pressed and released with the button up
        host.Press(new Vector2(540, 960));
        host.Release();
        host.Frames(1);
        using (host.Context.Enter()) Observe();
        host.Frames(1);
        using (host.Context.Enter()) Observe();
        // The first frame reports the press with the button held, and the release comes one frame
        // later. Code that polls Input therefore sees both edges even when the tap fell between
        // two frames.
        Assert.Equal(["True/True/False", "False/False/True"], log);
        Assert.Equal(1, clicks);

        // a release whose press no frame saw is a whole click too
        host.Frame(HeadlessHost.FrameTime, new Vector2(540, 960), held: false, pressed: false, released: true);
        host.Frames(1);
        Assert.Equal(2, clicks);
        // Idle frames must not repeat the click.
        host.Frames(3);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AClickIsPressAndReleaseOnTheSameButton()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        var a = ButtonAt(canvas.transform, "a", new Vector2(-200, 0), new Vector2(200, 100));
        var b = ButtonAt(canvas.transform, "b", new Vector2(200, 0), new Vector2(200, 100));
        int clicksA = 0, clicksB = 0, scene = 0;
        // Persistent listeners stand for those set up in the scene; they are counted apart because
        // RemoveAllListeners treats them differently.
        a.onClick.AddPersistentListener(() => scene++);
        a.onClick.AddListener(() => clicksA++);
        b.onClick.AddListener(() => clicksB++);
        // Button a covers x 240 to 440 and b 640 to 840, so these points are their centres and the
        // buttons do not touch.
        var onA = new Vector2(340, 960);
        var onB = new Vector2(740, 960);

        // Tap runs the frames it needs itself, so the counts can be read straight after it.
        host.Tap(onA);
        Assert.Equal((1, 1, 0), (clicksA, scene, clicksB));

        // A frame between press, drag and release lets the event system see each stage, including
        // the pressed look while the pointer is down.
        host.Press(onA); host.Frames(1);
        Assert.Equal(SelectionState.Pressed, a.state);
        Assert.True(a.GetComponent<RectTransform>()!.pressScale < 1);
        host.Drag(onB); host.Frames(1);
        host.Release(); host.Frames(1);
        Assert.Equal((1, 0), (clicksA, clicksB)); // pressed on a, released on b: nobody

        a.onClick.RemoveAllListeners();           // the scene's listener stays
        host.Tap(onA);
        // The runtime listener is gone, so its count stays 1, while the persistent one reaches 2.
        Assert.Equal((1, 2), (clicksA, scene));

        // A disabled button ignores the tap and reports its state as Disabled.
        b.interactable = false;
        host.Tap(onB);
        Assert.Equal(0, clicksB);
        Assert.Equal(SelectionState.Disabled, b.state);
    }

    [Fact]
    public void AnEventWithoutListenersOfAKindIsSafeAndTheScenesStillRunFirst()
    {
        // No host is needed: UIEvent is used alone here, and every call must cope with having no
        // listeners.
        var none = new UIEvent();
        none.Invoke();
        none.RemoveListener(() => { });
        none.RemoveAllListeners();
        Assert.Equal((0, 0), (none.listenerCount, none.persistentListenerCount));

        var order = new List<string>();
        var late = new UIEvent<int>();
        late.AddListener(v => order.Add($"code {v}"));
        late.AddPersistentListener(v => order.Add($"scene {v}"));
        late.RemoveAllListeners();
        late.AddListener(v => order.Add($"again {v}"));
        late.Invoke(3);
        // The persistent listener was added second yet runs first, and RemoveAllListeners dropped
        // only "code". A listener added afterwards works as usual.
        Assert.Equal(new[] { "scene 3", "again 3" }, order);
    }

    [Fact]
    public void RemoveListenerTakesEveryCopyAndAThrowingListenerDoesNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        var b = ButtonAt(NewCanvas().transform, "b", Vector2.Zero, new Vector2(100, 100));
        int n = 0;
        // A named local function, since RemoveListener needs a delegate equal to the one added; a
        // lambda written out again would not match.
        void Count() => n++;
        b.onClick.AddListener(Count);
        b.onClick.AddListener(Count);
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => n += 10);
        b.onClick.Invoke();
        // Two copies of Count add 2 and the last listener adds 10, although the one before it
        // throws.
        Assert.Equal(12, n);
        b.onClick.RemoveListener(Count);
        b.onClick.Invoke();
        // Only the 10 is added this time. Had one copy of Count survived, the result would be 23.
        Assert.Equal(22, n);
        // The exception is not rethrown to the caller of Invoke but ends up in the host's log.
        Assert.Contains(host.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void PointerOverUiFollowsThePointer()
    {
        using var host = new HeadlessHost();
        // The panel covers x 390 to 690 and y 810 to 1110, so the centre is over it and (10, 10)
        // is not.
        Element<Image>(NewCanvas().transform, "panel", Vector2.Zero, new Vector2(300, 300));
        host.PointerAt(new Vector2(540, 960));
        host.Frames(1);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        host.PointerAt(new Vector2(10, 10));
        host.Frames(1);
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void TogglesInAGroupAreExclusiveAndSliderFollowsADrag()
    {
        using var host = new HeadlessHost();
        var canvas = NewCanvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var t1 = Element<Image>(canvas.transform, "t1", new Vector2(-200, 400), new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
        var t2 = Element<Image>(canvas.transform, "t2", new Vector2(200, 400), new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
        var changes = new List<bool>();
        t1.group = group;
        t2.group = group;
        // Added after both toggles joined the group, so the changes made by joining are not
        // recorded.
        t1.onValueChanged.AddListener(changes.Add);
        // The toggle that joined last is the one that is on.
        Assert.True(t2.isOn);
        Assert.False(t1.isOn);
        host.Tap(new Vector2(340, 1360));
        Assert.True(t1.isOn);
        Assert.False(t2.isOn);
        host.Tap(new Vector2(340, 1360)); // the one that is on stays on
        Assert.True(t1.isOn);
        // Tapping the active toggle again raises no second event, so the list holds a single true.
        Assert.Equal([true], changes);

        var bar = Element<Image>(canvas.transform, "bar", new Vector2(0, -400), new Vector2(500, 40));
        var slider = bar.gameObject.AddComponent<Slider>();
        var fill = Element<Image>(bar.transform, "fill", Vector2.Zero, Vector2.Zero).rectTransform;
        // The fill is stretched by its anchors, from the left edge to anchorMax.X, which the
        // slider sets to its value.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0, 1);
        slider.fillRect = fill;
        float seen = -1;
        slider.onValueChanged.AddListener(v => seen = v);
        // The bar is 500 wide around x = 540, so its left edge is 290. Pressing 125 along gives
        // 125 / 500 = 0.25 at once, without a drag, and 400 along gives 0.8.
        host.Press(new Vector2(290 + 125, 560)); host.Frames(1);
        Assert.Equal(0.25f, slider.value, 3);
        host.Drag(new Vector2(290 + 400, 560)); host.Frames(1);
        host.Release(); host.Frames(1);
        Assert.Equal(0.8f, seen, 3);
        Assert.Equal(0.8f, fill.anchorMax.X, 3);
        Tween.Value(slider, 0.2f, 0.5f);
        // Runs past the 0.5 s tween, which drives the same value the pointer did.
        host.Seconds(0.6);
        Assert.Equal(0.2f, slider.value, 3);
    }

    [Fact]
    public void SettingTheSameTextChangesNothing()
    {
        using var host = new HeadlessHost();
        var text = Element<Text>(NewCanvas().transform, "gold", Vector2.Zero, new Vector2(200, 80));
        text.text = "100";
        // The version marks visible changes: assigning an equal text or size must keep it, and
        // only a different text moves it on.
        int v = text.version;
        text.text = "100";
        text.fontSize = text.fontSize;
        Assert.Equal(v, text.version);
        text.text = "200";
        Assert.NotEqual(v, text.version);
    }
}

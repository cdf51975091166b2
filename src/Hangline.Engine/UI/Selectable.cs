using System.Numerics;

namespace Hangline.Engine;

/// <summary>The look a control shows.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls the pointer works: buttons, toggles, sliders. It tints its target graphic and
/// shrinks a little while pressed. The event system finds the control as the nearest one at or above the graphic hit.
/// </summary>
public abstract class Selectable : Behaviour
{
    private bool isInteractable = true;
    private Graphic? target;
    private bool targetSearched;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.95f, 0.95f, 0.95f);
    public Color pressedColor = new(0.82f, 0.82f, 0.82f);
    public Color disabledColor = new(0.7f, 0.7f, 0.7f, 0.6f);

    /// <summary>Scale while held down (1 for none).</summary>
    public float pressedScale = 0.94f;

    public SelectionState state { get; private set; } = SelectionState.Normal;

    /// <summary>Whether the control reacts to the pointer. A non-interactable control still blocks it.</summary>
    public bool interactable
    {
        get => isInteractable;
        set { if (isInteractable == value) return; isInteractable = value; Refresh(); }
    }

    /// <summary>The graphic that shows the hover and pressed looks (by default the one on this object).</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (target is null && !targetSearched) { targetSearched = true; target = GetComponent<Graphic>(); }
            return target;
        }
        set { target = value; targetSearched = true; }
    }

    internal bool hovered, held;

    public override void OnEnable() => Refresh();

    public override void OnDisable()
    {
        hovered = held = false;
        Refresh();
    }

    internal void Refresh()
    {
        var s = !isInteractable ? SelectionState.Disabled
              : held && hovered ? SelectionState.Pressed
              : hovered ? SelectionState.Highlighted
              : SelectionState.Normal;
        state = s;
        var g = targetGraphic;
        if (g is not null)
            g.tint = s switch
            {
                SelectionState.Highlighted => highlightedColor,
                SelectionState.Pressed => pressedColor,
                SelectionState.Disabled => disabledColor,
                _ => normalColor,
            };
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.pressScale = s == SelectionState.Pressed ? pressedScale : 1f;
    }

    /// <summary>The pointer went down on this control.</summary>
    internal virtual void PointerDown(Vector2 canvasPoint) { }

    /// <summary>The pointer moved while held after going down on this control.</summary>
    internal virtual void PointerDrag(Vector2 canvasPoint) { }

    /// <summary>Press and release both on this control.</summary>
    internal virtual void Click() { }
}

/// <summary>A push button: a click is a press and a release on the same button.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void Click() => onClick.Invoke();
}

/// <summary>An on/off switch; in a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable
{
    private bool on = true;
    private ToggleGroup? grp;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;

    /// <summary>More graphics shown only while on (a switch's knob on the right).</summary>
    public Graphic[] onGraphics = [];

    /// <summary>Graphics shown only while off (a switch's knob on the left).</summary>
    public Graphic[] offGraphics = [];

    public UIEvent<bool> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => grp;
        set
        {
            if (grp == value) return;
            grp?.Unregister(this);
            grp = value;
            grp?.Register(this);
            if (on) grp?.NotifyOn(this);
        }
    }

    /// <summary>Whether the toggle is on; a change notifies listeners.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (on == value) { ShowGraphic(); return; }
        on = value;
        ShowGraphic();
        if (on) grp?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowGraphic()
    {
        if (graphic is not null) graphic.enabled = on;
        foreach (var g in onGraphics) g.enabled = on;
        foreach (var g in offGraphics) g.enabled = !on;
    }

    internal override void Click()
    {
        // In a group that must keep one on, clicking the one that is on leaves it on.
        if (on && grp is not null && !grp.allowSwitchOff) return;
        isOn = !on;
    }
}

/// <summary>Makes its toggles exclusive: at most one on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    private readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle t)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != t && toggles[i].isOn) toggles[i].isOn = false;
    }

    /// <summary>Whether any toggle of the group is on.</summary>
    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i].isOn) return true;
        return false;
    }

    /// <summary>Turns every toggle off.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (sendCallback) toggles[i].isOn = false; else toggles[i].SetIsOnWithoutNotify(false);
    }
}

/// <summary>A bar with a value between <see cref="minValue"/> and <see cref="maxValue"/>; the fill's right anchor follows the value.</summary>
public sealed class Slider : Selectable, IValueTarget
{
    private float v;

    public float minValue;
    public float maxValue = 1f;

    /// <summary>The filled part: its anchorMax.x is the normalised value.</summary>
    public RectTransform? fillRect;

    /// <summary>A knob placed at the value (its anchors move to the normalised value).</summary>
    public RectTransform? handleRect;

    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>A slider keeps its size while dragged, so the value under the finger stays put.</summary>
    public Slider() => pressedScale = 1f;

    public float value
    {
        get => v;
        set => Set(value, true);
    }

    /// <summary>The value mapped to 0..1.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : (v - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        value = Math.Clamp(value, lo, hi);
        if (v == value) return;
        v = value;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0, 1);
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    internal override void PointerDown(Vector2 canvasPoint) => PointerDrag(canvasPoint);

    internal override void PointerDrag(Vector2 canvasPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var p = rt.placement;
        var local = p.ToLocal(canvasPoint);
        if (p.rect.width <= 0) return;
        normalizedValue = Math.Clamp((local.X - p.rect.x) / p.rect.width, 0, 1);
    }
}

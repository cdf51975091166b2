using Hangline.Engine;

namespace Hangline.Game.Screens;

/// <summary>Shows a switch's knob on the right while its toggle is on and on the left while it is off.</summary>
public sealed class SwitchLook : Behaviour
{
    public Toggle toggle = null!;
    public Graphic onKnob = null!;
    public Graphic offKnob = null!;

    // Checked every frame because the settings panel sets its toggles without notifying.
    public override void LateUpdate()
    {
        bool on = toggle.isOn;
        onKnob.enabled = on;
        offKnob.enabled = !on;
    }
}

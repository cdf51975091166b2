using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// An interface element that shows a 3D object of the scene (with everything under it, active or not) through a
/// small camera of its own: the host draws it into a texture of the element's size while the element is shown.
/// The object turns about its up axis at <see cref="turnSpeed"/>.
/// </summary>
public sealed class ModelView : Graphic
{
    /// <summary>The object shown; nothing is drawn while it is null.</summary>
    public GameObject? subject;

    /// <summary>The point looked at, in the subject's own frame.</summary>
    public Vector3 focus;

    /// <summary>Distance from the camera to <see cref="focus"/>.</summary>
    public float distance = 5f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 30f;

    /// <summary>How far the camera looks down on the subject, in degrees.</summary>
    public float pitch = 8f;

    /// <summary>Degrees per second the subject turns; 0 keeps it still (drawn once).</summary>
    public float turnSpeed = 30f;

    /// <summary>The turn at time 0, in degrees (0 shows the subject's front).</summary>
    public float startAngle;

    public ModelView() => raycastTarget = false;

    /// <summary>The turn angle in degrees at game time <paramref name="time"/>.</summary>
    public float AngleAt(double time) => (float)((startAngle + turnSpeed * time) % 360.0);

    public override void OnEnable() => RenderScene.Add(RenderScene.Current.views, this);

    public override void OnDisable() => RenderScene.Current.views.Remove(this);
}

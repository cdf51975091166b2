namespace Hangline.Engine;

public enum LightType { Directional }

/// <summary>A sun: light from the direction of its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;

    /// <summary>Strength of the fill light from sky and ground, 0..1.</summary>
    public float ambientIntensity = 0.55f;

    public override void OnEnable() => RenderScene.Add(RenderScene.Current.lights, this);
    public override void OnDisable() => RenderScene.Current.lights.Remove(this);
}

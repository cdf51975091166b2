namespace Hangline.Engine;

/// <summary>
/// A surface colour (alpha fades it) with an optional glow. Renderers hold materials by reference,
/// so a material shared by several renderers fades them all.
/// </summary>
public sealed class Material : IColorTarget
{
    public string name;

    /// <summary>Base colour; alpha below 1 draws the surface translucent.</summary>
    public Color color { get; set; }

    /// <summary>Light the surface gives off on its own (lava, lamps); black for none.</summary>
    public Color emission = Color.black;

    /// <summary>0 for a matte surface, up to 1 for a glossy one.</summary>
    public float smoothness = 0.3f;

    public Material(Color color, string name = "Material")
    {
        this.color = color;
        this.name = name;
    }

    /// <summary>A copy with the same colours.</summary>
    public Material(Material source)
    {
        color = source.color;
        emission = source.emission;
        smoothness = source.smoothness;
        name = source.name;
    }

    public override string ToString() => name;
}

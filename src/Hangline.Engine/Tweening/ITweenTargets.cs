namespace Hangline.Engine;

/// <summary>Something with a colour whose alpha can be faded (an image, a material).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Something with a single float value (a slider).</summary>
public interface IValueTarget
{
    float value { get; set; }
}

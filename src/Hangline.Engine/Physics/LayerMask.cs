namespace Hangline.Engine;

/// <summary>A set of layers (bit i = layer i), convertible to and from int.</summary>
public struct LayerMask
{
    /// <summary>The bits of the mask.</summary>
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer index for a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName) => GameContext.Current.Physics.Layers.NameToLayer(layerName);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => GameContext.Current.Physics.Layers.LayerToName(layer);

    /// <summary>A mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var layers = GameContext.Current.Physics.Layers;
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = layers.NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}

/// <summary>The layer names and the collision matrix of one game.</summary>
public sealed class PhysicsLayers
{
    private readonly string[] names = new string[32];
    private readonly int[] collidesWith = new int[32];

    internal PhysicsLayers()
    {
        for (int i = 0; i < 32; i++) { names[i] = ""; collidesWith[i] = -1; }
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Raised when the matrix changes, so pairs can be filtered again.</summary>
    internal Action? Changed;

    /// <summary>Gives a layer its name (a game's own layers; the built-in names can be renamed too).</summary>
    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        names[layer] = name;
    }

    public int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (names[i] == layerName) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is < 0 or > 31 ? "" : names[layer];

    /// <summary>Stops (or restarts) contacts and trigger events between two layers, both ways.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            collidesWith[a] &= ~(1 << b);
            collidesWith[b] &= ~(1 << a);
        }
        else
        {
            collidesWith[a] |= 1 << b;
            collidesWith[b] |= 1 << a;
        }
        Changed?.Invoke();
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !Collide(a, b);

    internal bool Collide(int a, int b) => (collidesWith[a] & (1 << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
    }
}

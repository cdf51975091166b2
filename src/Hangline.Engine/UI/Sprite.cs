using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// A named picture for images. Sprites are recipes the host rasterises once (rounded panel, coin, lock, …);
/// the engine only knows their name, native size and, for nine-slice panels, the border that keeps its size.
/// </summary>
public sealed class Sprite
{
    public string name { get; }

    /// <summary>Native size in canvas pixels (what SetNativeSize gives).</summary>
    public Vector2 size { get; }

    /// <summary>Left, bottom, right, top border in canvas pixels that a sliced image does not stretch.</summary>
    public Vector4 border { get; }

    public Sprite(string name, Vector2 size, Vector4 border = default)
    {
        this.name = name;
        this.size = size;
        this.border = border;
    }

    /// <summary>The built-in sprite of that name; an unknown name gives a 100 x 100 sprite the host draws as a rounded square.</summary>
    public static Sprite Get(string name) => Catalog.TryGetValue(name, out var s) ? s : new Sprite(name, new Vector2(100, 100));

    /// <summary>Whether the host has a recipe for the name.</summary>
    public static bool IsKnown(string name) => Catalog.ContainsKey(name);

    /// <summary>Names of the built-in sprites.</summary>
    public static IEnumerable<string> Names => Catalog.Keys;

    // A plain dictionary: a few dozen names are looked up as fast, and building a frozen one costs its first use
    // (every headless run) a few milliseconds of type loading and key analysis.
    private static readonly Dictionary<string, Sprite> Catalog = Build();

    private static Dictionary<string, Sprite> Build()
    {
        var d = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        void Add(string n, float w, float h, float b = 0) => d[n] = new Sprite(n, new Vector2(w, h), new Vector4(b));
        Add(SpriteNames.Panel, 256, 256, 64);
        Add(SpriteNames.Button, 320, 128, 56);
        Add(SpriteNames.Bar, 256, 48, 24);
        Add(SpriteNames.White, 16, 16);
        Add(SpriteNames.Coin, 96, 96);
        Add(SpriteNames.Lock, 96, 112);
        Add(SpriteNames.Video, 112, 80);
        Add(SpriteNames.Spinner, 96, 96);
        Add(SpriteNames.Star, 112, 112);
        Add(SpriteNames.Check, 96, 96);
        Add(SpriteNames.Close, 96, 96);
        Add(SpriteNames.Arrow, 96, 96);
        Add(SpriteNames.Hand, 112, 140);
        Add(SpriteNames.Gear, 112, 112);
        Add(SpriteNames.SoundOn, 112, 112);
        Add(SpriteNames.SoundOff, 112, 112);
        Add(SpriteNames.Vibrate, 112, 112);
        Add(SpriteNames.Home, 112, 112);
        Add(SpriteNames.Skip, 112, 112);
        Add(SpriteNames.Flag, 96, 128);
        Add(SpriteNames.Circle, 128, 128);
        Add(SpriteNames.Ring, 128, 128);
        Add(SpriteNames.Glow, 256, 256);
        return d;
    }
}

/// <summary>Names of the built-in sprites.</summary>
public static class SpriteNames
{
    public const string Panel = "panel";
    public const string Button = "button";
    public const string Bar = "bar";
    public const string White = "white";
    public const string Coin = "coin";
    public const string Lock = "lock";
    public const string Video = "video";
    public const string Spinner = "spinner";
    public const string Star = "star";
    public const string Check = "check";
    public const string Close = "close";
    public const string Arrow = "arrow";
    public const string Hand = "hand";
    public const string Gear = "gear";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string Vibrate = "vibrate";
    public const string Home = "home";
    public const string Skip = "skip";
    public const string Flag = "flag";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Glow = "glow";
}

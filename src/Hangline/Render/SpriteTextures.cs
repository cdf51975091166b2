using System.Collections.Concurrent;
using System.Numerics;
using Hangline.Engine;
using Raylib_cs;

namespace Hangline.App.Render;

/// <summary>
/// The named sprites as textures. A sprite a frame needs is painted and uploaded then; after the first frame the rest
/// of the catalogue is painted off the main thread (with its mipmaps) and uploaded a few a frame, so the window shows
/// the loading screen before the whole catalogue is ready and no later frame stalls on painting.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, MipChain> painted = new(StringComparer.Ordinal);
    private Task? background;

    // painted before any renderer exists (while the window opens), taken by the first Get of each
    private static readonly ConcurrentDictionary<string, Task<MipChain>> ahead = new(StringComparer.Ordinal);

    /// <summary>Starts painting these catalogue sprites on worker threads, before the window and its renderer exist.</summary>
    public static void PaintAhead(IEnumerable<string> names)
    {
        foreach (var n in names)
            if (Sprite.Names.Contains(n)) ahead.TryAdd(n, Task.Run(() => MipChain.Of(SpriteRecipes.Paint(n, Sprite.Get(n).size))));
    }

    /// <summary>Starts painting every catalogue sprite not uploaded yet, on worker threads (once).</summary>
    public void PaintRestInBackground()
    {
        if (background is not null) return;
        var names = Sprite.Names.Where(n => !textures.ContainsKey(n)).ToArray();
        // half the cores: the main thread keeps drawing the loading screen meanwhile
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        background = Task.Run(() => Parallel.ForEach(names, options, n => painted.TryAdd(n, MipChain.Of(SpriteRecipes.Paint(n, Sprite.Get(n).size)))));
    }

    /// <summary>Uploads up to <paramref name="most"/> sprites the background has finished (main thread, between frames).</summary>
    public void UploadPainted(int most)
    {
        if (painted.IsEmpty) return;
        foreach (var name in painted.Keys)
        {
            if (most-- <= 0) break;
            if (painted.TryRemove(name, out var chain) && !textures.ContainsKey(name)) textures[name] = Upload(chain);
        }
    }

    /// <summary>Whether every catalogue sprite is on the GPU (the background is done and nothing waits to upload).</summary>
    public bool AllUploaded => background is { IsCompleted: true } && painted.IsEmpty;

    public Texture2D Get(string name, Vector2 nativeSize)
    {
        if (textures.TryGetValue(name, out var t)) return t;
        t = painted.TryRemove(name, out var chain) || PaintedAhead(name, nativeSize, out chain) ? Upload(chain) : Upload(MipChain.Of(SpriteRecipes.Paint(name, nativeSize)));
        textures[name] = t;
        return t;
    }

    private static bool PaintedAhead(string name, Vector2 nativeSize, out MipChain chain)
    {
        chain = null!;
        if (!ahead.TryRemove(name, out var task) || Sprite.Get(name).size != nativeSize) return false;
        try { chain = task.GetAwaiter().GetResult(); }
        catch (Exception) { return false; } // painted again here, where a fault shows as it always did
        return true;
    }

    /// <summary>A picture as a texture, with a full mipmap chain (trilinear) or without (bilinear).</summary>
    public static Texture2D Upload(Raster r, bool mipmaps) => Upload(mipmaps ? MipChain.Of(r) : MipChain.Single(r));

    public static Texture2D Upload(MipChain chain, PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
    {
        Texture2D t;
        fixed (byte* p = chain.Data)
        {
            var img = new Raylib_cs.Image { Data = p, Width = chain.Width, Height = chain.Height, Mipmaps = chain.Levels, Format = format };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, chain.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    public void Dispose()
    {
        try { background?.Wait(); }
        catch (AggregateException) { } // a failed paint only means that sprite is painted on demand; nothing to free
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        painted.Clear();
    }
}

/// <summary>
/// 8-bit pixels of a picture (RGBA, or grey and alpha) and its mipmaps down to 1 x 1, one level after another as the
/// GPU upload reads them.
/// Made on the CPU so the upload needs no mipmap pass on the driver (slow in a software renderer).
/// </summary>
internal sealed class MipChain
{
    public required byte[] Data { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required int Levels { get; init; }

    public static MipChain Single(Raster r) => new() { Data = r.ToRgba8(), Width = r.W, Height = r.H, Levels = 1 };

    public static MipChain Of(Raster r) => Of(r.ToRgba8(), r.W, r.H, 4);

    /// <summary>The chain over <paramref name="pixels"/> (<paramref name="channels"/> bytes a pixel, rows top down).</summary>
    public static MipChain Of(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        int levels = 1, total = width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h;
        }
        var data = new byte[total * channels];
        pixels[..(width * height * channels)].CopyTo(data);
        int src = 0, sw = width, sh = height, dst = width * height * channels;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(data, channels, src, sw, sh, dst, dw, dh);
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return new MipChain { Data = data, Width = width, Height = height, Levels = levels };
    }

    // each target pixel averages the 2 x 2 source pixels under it (a side of one pixel repeats its row or column)
    private static void Halve(byte[] d, int n, int src, int sw, int sh, int dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                int a = src + (y0 * sw + x0) * n, b = src + (y0 * sw + x1) * n, c = src + (y1 * sw + x0) * n, e = src + (y1 * sw + x1) * n;
                int o = dst + (y * dw + x) * n;
                for (int k = 0; k < n; k++) d[o + k] = (byte)((d[a + k] + d[b + k] + d[c + k] + d[e + k] + 2) >> 2);
            }
        }
    }
}

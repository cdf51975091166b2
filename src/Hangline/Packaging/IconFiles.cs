using System.Buffers.Binary;
using Hangline.App.Render;
using Raylib_cs;

namespace Hangline.App.Packaging;

/// <summary>
/// Writes the painted icon in the forms the packages need: PNGs for Linux desktops, an ICO for the Windows
/// executable, an ICNS for the macOS bundle. ICO keeps its small sizes as plain bitmaps (every Windows tool reads
/// those) and the larger ones as PNG; ICNS takes PNG at every size.
/// </summary>
internal static class IconFiles
{
    public const string BaseName = "hangline";

    /// <summary>Writes hangline-N.png for every size, hangline.png (256), hangline.ico and hangline.icns into the folder; returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var rasters = IconPainter.Sizes.ToDictionary(s => s, IconPainter.Paint);
        var pngs = rasters.ToDictionary(kv => kv.Key, kv => Png(kv.Value));
        foreach (var (size, png) in pngs) written.Add(Write(folder, $"{BaseName}-{size}.png", png));
        written.Add(Write(folder, BaseName + ".png", pngs[256]));
        written.Add(Write(folder, BaseName + ".ico", Ico([16, 24, 32, 48, 64, 128, 256], s => s >= 64 ? pngs[s] : Dib(rasters[s]))));
        written.Add(Write(folder, BaseName + ".icns", Icns([("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512])])));
        return written;
    }

    private static string Write(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The raster as PNG bytes (raylib's encoder).</summary>
    public static unsafe byte[] Png(Raster r)
    {
        var rgba = r.ToRgba8();
        fixed (byte* p = rgba)
        fixed (byte* type = ".png\0"u8)
        {
            var img = new Image { Data = p, Width = r.W, Height = r.H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (data is null || size <= 0) throw new IOException("the PNG encoder returned nothing");
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
    }

    /// <summary>An icon entry as a 32-bit bottom-up bitmap with its (empty) AND mask, as ICO files hold them.</summary>
    private static byte[] Dib(Raster r)
    {
        var rgba = r.ToRgba8();
        int maskStride = (r.W + 31) / 32 * 4;
        var b = new byte[40 + r.W * r.H * 4 + maskStride * r.H];
        var s = b.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(s, 40);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], r.W);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], r.H * 2); // colour rows then mask rows
        BinaryPrimitives.WriteInt16LittleEndian(s[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[14..], 32);
        int o = 40;
        for (int y = r.H - 1; y >= 0; y--)
            for (int x = 0; x < r.W; x++, o += 4)
            {
                int i = (y * r.W + x) * 4;
                b[o] = rgba[i + 2]; b[o + 1] = rgba[i + 1]; b[o + 2] = rgba[i]; b[o + 3] = rgba[i + 3];
            }
        return b; // the mask stays zero: the alpha channel decides
    }

    private static byte[] Ico(int[] sizes, Func<int, byte[]> entry)
    {
        var images = sizes.Select(entry).ToArray();
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // icon
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)sizes.Length);
        ms.Write(head);
        int offset = 6 + 16 * sizes.Length;
        Span<byte> dir = stackalloc byte[16];
        for (int i = 0; i < sizes.Length; i++)
        {
            dir.Clear();
            dir[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 means 256
            dir[1] = dir[0];
            BinaryPrimitives.WriteUInt16LittleEndian(dir[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(dir[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(dir[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(dir[12..], offset);
            ms.Write(dir);
            offset += images[i].Length;
        }
        foreach (var img in images) ms.Write(img);
        return ms.ToArray();
    }

    private static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + png.Length);
            body.Write(head);
            body.Write(png);
        }
        using var file = new MemoryStream();
        System.Text.Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + (int)body.Length);
        file.Write(head);
        body.WriteTo(file);
        return file.ToArray();
    }
}

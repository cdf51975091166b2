using System.Runtime.InteropServices;
using Hangline.App.Render;
using Raylib_cs;

namespace Hangline.App;

/// <summary>Gives the open window the game's icon, painted at a few sizes so the desktop can pick a sharp one.</summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>Paints the sizes on a worker thread, so the painting overlaps opening the window.</summary>
    public static Task<byte[][]> PaintAsync() => Task.Run(() => Sizes.Select(s => IconPainter.Paint(s).ToRgba8()).ToArray());

    public static unsafe void Set(Task<byte[][]>? painted = null)
    {
        if (OperatingSystem.IsMacOS()) return; // the bundle's icon shows there; a window cannot carry one
        var pixels = (painted ?? PaintAsync()).Result;
        var pins = pixels.Select(p => GCHandle.Alloc(p, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[Sizes.Length];
            for (int i = 0; i < Sizes.Length; i++)
                images[i] = new Image { Data = (void*)pins[i].AddrOfPinnedObject(), Width = Sizes[i], Height = Sizes[i], Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            fixed (Image* p = images) Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var pin in pins) pin.Free();
        }
    }
}

/*
 * Writes the icon files into a temporary folder and parses the .ico and .icns byte by byte. Both
 * walks follow the stored offsets and lengths and must end exactly at the file's end, so a gap, an
 * overlap or leftover bytes fail. The size stated for each image is compared with the one in its
 * own header.
 */
using System.Buffers.Binary;
using Hangline.App.Packaging;

namespace Hangline.App.Tests;

public sealed class IconFilesTests : IDisposable
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G'];
    private readonly string folder = Directory.CreateTempSubdirectory("hangline-icon-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_ico_and_icns_hold_every_size_where_their_directories_say()
    {
        IconFiles.WriteAll(folder);

        // ICO: a directory of entries, each pointing at a bitmap or PNG of its stated size inside the file
        var ico = File.ReadAllBytes(Path.Combine(folder, "hangline.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        // Images start after the 6-byte header and the 16-byte entries; with the seven sizes
        // expected below, that is byte 118.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var dir = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes it as 0.
            int size = dir[0] == 0 ? 256 : dir[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(dir[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(dir[12..]);
            Assert.Equal(end, offset); // packed one after another, none overlapping
            end = offset + length;
            var image = ico.AsSpan(offset, length);
            // A PNG's width is at byte 16, after the 8-byte signature and the IHDR chunk's length
            // and type.
            if (image.StartsWith(PngSignature)) Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(image[16..]));
            else
            {
                Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(image));
                Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(image[4..]));
                Assert.Equal(size * 2, BinaryPrimitives.ReadInt32LittleEndian(image[8..])); // colour and mask rows
                // A 40-byte header, four bytes per pixel, then a one-bit mask whose rows are
                // padded to four bytes. For size 16 that is 40 + 1024 + 64 = 1128.
                Assert.Equal(40 + size * size * 4 + (size + 31) / 32 * 4 * size, length);
            }
            sizes.Add(size);
        }
        Assert.Equal(ico.Length, end);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);

        // ICNS: big-endian length-prefixed chunks that add up to the file, each a PNG of the type's size
        var icns = File.ReadAllBytes(Path.Combine(folder, "hangline.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512 };
        int at = 8;
        var seen = new List<string>();
        while (at < icns.Length)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A chunk's length includes its own 8 bytes of type and length, so the picture is 8
            // shorter.
            var png = icns.AsSpan(at + 8, length - 8);
            Assert.True(png.StartsWith(PngSignature), type);
            // An unlisted type throws at the lookup, so a new chunk type must be added to the
            // table.
            Assert.Equal(types[type], BinaryPrimitives.ReadInt32BigEndian(png[16..]));
            seen.Add(type);
            at += length;
        }
        Assert.Equal(icns.Length, at);
        // The order is compared too, so each type must appear once, in the table's order.
        Assert.Equal(types.Keys, seen);
    }
}

using System.Diagnostics;

namespace Hangline.App.Render;

/// <summary>
/// Finds the system's TrueType sans-serif (DejaVu where fontconfig has it), else none (raylib's own font).
/// The interface's texts are Latin; a CJK fallback face such as Droid Sans Fallback was picked here once and drew
/// no glyphs at all, so CJK faces are not preferred.
/// </summary>
internal static class FontFinder
{
    private static readonly Lazy<Task<FontFiles>> lookup = new(() => Task.Run(Load));

    /// <summary>The fonts' bytes, looked up once; <see cref="StartLookup"/> early lets it run while the window opens.</summary>
    public static Task<FontFiles> Lookup => lookup.Value;

    public static void StartLookup() => _ = lookup.Value;

    private static FontFiles Load()
    {
        var (reg, bol) = Find();
        var regular = Read(reg);
        return new FontFiles(regular, bol == reg ? null : Read(bol), reg is null || regular is null ? "raylib default" : Path.GetFileName(reg));
    }

    private static byte[]? Read(string? path)
    {
        if (path is null) return null;
        try { return FirstFace(File.ReadAllBytes(path)); }
        catch (Exception) { return null; }
    }

    public static (string? regular, string? bold) Find()
    {
        string? regular = Usable(FcMatch("sans-serif")) ?? FirstExisting(Candidates(false));
        string? bold = Usable(FcMatch("sans-serif:bold")) ?? FirstExisting(Candidates(true));
        return (regular, bold ?? regular);
    }

    private static readonly string[] FallbackFaces = ["DroidSansFallback", "CJK", "wqy-", "Fallback"];

    private static string? Usable(string? path) =>
        path is not null && IsTrueType(path) && !FallbackFaces.Any(f => path.Contains(f, StringComparison.OrdinalIgnoreCase)) ? path : null;

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    private static IEnumerable<string> Candidates(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(dir, bold ? "segoeuib.ttf" : "segoeui.ttf");
            yield return Path.Combine(dir, bold ? "arialbd.ttf" : "arial.ttf");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial Unicode.ttf";
        }
        yield return bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans.ttf";
    }

    private static string? FirstExisting(IEnumerable<string> paths) => paths.Where(File.Exists).FirstOrDefault(IsTrueType);

    private static string? FcMatch(string pattern)
    {
        var output = Run("fc-match", "-f", "%{file}", pattern);
        return output is not null && File.Exists(output.Trim()) ? output.Trim() : null;
    }

    private static string? Run(string tool, params string[] args)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            return p.ExitCode == 0 ? text : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig: fall back to the known folders
        }
    }

    /// <summary>The first face of a TrueType collection as a standalone font file (raylib reads single fonts only).</summary>
    public static byte[] FirstFace(byte[] data)
    {
        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f') return data;
        uint U32(int at) => (uint)(data[at] << 24 | data[at + 1] << 16 | data[at + 2] << 8 | data[at + 3]);
        int U16(int at) => data[at] << 8 | data[at + 1];
        int dir = (int)U32(12);
        int n = U16(dir + 4);
        int headerLen = 12 + 16 * n;
        var tables = new List<(int recordAt, int offset, int length)>();
        int total = headerLen;
        for (int i = 0; i < n; i++)
        {
            int rec = dir + 12 + 16 * i;
            int off = (int)U32(rec + 8), len = (int)U32(rec + 12);
            tables.Add((rec, off, len));
            total += (len + 3) & ~3;
        }
        var outp = new byte[total];
        Array.Copy(data, dir, outp, 0, 12);
        int pos = headerLen;
        for (int i = 0; i < n; i++)
        {
            var (rec, off, len) = tables[i];
            Array.Copy(data, rec, outp, 12 + 16 * i, 8); // tag and checksum
            int at = 12 + 16 * i + 8;
            outp[at] = (byte)(pos >> 24); outp[at + 1] = (byte)(pos >> 16); outp[at + 2] = (byte)(pos >> 8); outp[at + 3] = (byte)pos;
            outp[at + 4] = (byte)(len >> 24); outp[at + 5] = (byte)(len >> 16); outp[at + 6] = (byte)(len >> 8); outp[at + 7] = (byte)len;
            Array.Copy(data, off, outp, pos, Math.Min(len, data.Length - off));
            pos += (len + 3) & ~3;
        }
        return outp;
    }
}

/// <summary>The regular and bold faces as single-font files (bold null when it is the regular one).</summary>
internal sealed record FontFiles(byte[]? Regular, byte[]? Bold, string Name);

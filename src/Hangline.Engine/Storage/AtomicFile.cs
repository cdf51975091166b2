namespace Hangline.Engine;

/// <summary>
/// Replaces a file so that a crash leaves either the old or the new content, never a mix:
/// write a temp file beside it, fsync, rename over the target, fsync the folder.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temp file used while <paramref name="path"/> is being written.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="path"/>. When <paramref name="backupPath"/> is given and
    /// the target exists, the previous target becomes the backup in the same step.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, string? backupPath) =>
        Write(new Target(path), content, backupPath);

    /// <summary>A file written again and again (the settings): its temp file and folder worked out once.</summary>
    public sealed class Target(string path)
    {
        public string Path { get; } = path;
        public string Temp { get; } = TempPathFor(path);
        public string Folder { get; } = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
    }

    /// <inheritdoc cref="Write(string, ReadOnlySpan{byte}, string?)"/>
    public static void Write(Target target, ReadOnlySpan<byte> content, string? backupPath)
    {
        var (path, temp, folder) = (target.Path, target.Temp, target.Folder);
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }

        try
        {
            // a bare handle: one write and a flush to disk, no stream or buffer made for it
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, content, 0);
                RandomAccess.FlushToDisk(handle);
            }

            if (backupPath != null && File.Exists(path))
            {
                // On Unix this hard-links the old file as the backup, then renames: the target is never missing.
                File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FlushFolder(folder);
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // A stale temp file does no harm; the next write replaces it.
        }
    }

    /// <summary>Makes the rename itself durable. .NET refuses to open folders, so this goes to libc; where that is missing, it is skipped.</summary>
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var fd = Libc.open(folder, Libc.ReadOnly, 0);
            if (fd < 0)
            {
                return;
            }

            _ = Libc.fsync(fd);
            _ = Libc.close(fd);
        }
        catch (Exception)
        {
            // No libc or no such entry points on this platform: the rename is still atomic, only less durable.
        }
    }
}

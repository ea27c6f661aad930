using System.Runtime.InteropServices;

namespace Relicfall.Engine.Storage;

/// <summary>
/// Replaces a file so that a kill or power cut at any moment leaves either the old or the new
/// content: write a temp file beside it, push it to disk, rename it over the old one, then push
/// the directory entry to disk too.
/// </summary>
internal static partial class AtomicFile
{
    /// <summary>Temp files of <paramref name="fileName"/> start with this; one per process so two copies of the game never share one.</summary>
    public static string TempPrefix(string fileName) => fileName + ".tmp-";

    public static string TempPath(string path) =>
        TempPrefix(path) + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Replace(string path, ReadOnlySpan<byte> content)
    {
        string temp = TempPath(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true); // rename(2) on Unix: atomic within one directory
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncDirectory(Path.GetDirectoryName(path)!);
    }

    /// <summary>Removes temp files left by a write that was killed midway.</summary>
    public static void CleanTemps(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (dir == null || !Directory.Exists(dir)) return;
        try
        {
            foreach (string temp in Directory.EnumerateFiles(dir, TempPrefix(Path.GetFileName(path)) + "*"))
                TryDelete(temp);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool directorySyncUnavailable;

    /// <summary>
    /// Makes the rename itself durable. .NET cannot open a directory, so this goes to libc; where
    /// that is missing (Windows, odd platforms) the rename is still atomic, just not yet on disk.
    /// </summary>
    private static void SyncDirectory(string dir)
    {
        if (directorySyncUnavailable || OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            directorySyncUnavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}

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

    public static void Replace(string path, ReadOnlySpan<byte> content) =>
        Replace(new Target(path), content);

    /// <summary>A file to replace, with the names its replacement needs worked out once: a store
    /// that saves often (every checkpoint) then makes no garbage for them.</summary>
    public sealed class Target
    {
        public Target(string path)
        {
            Path = path;
            Temp = TempPath(path);
            Directory = System.IO.Path.GetDirectoryName(path)!;
        }

        public string Path { get; }
        public string Temp { get; }
        public string Directory { get; }
    }

    public static void Replace(Target target, ReadOnlySpan<byte> content)
    {
        if (OperatingSystem.IsLinux() && !directSyscallsUnavailable)
        {
            try
            {
                ReplaceDirect(target, content);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                directSyscallsUnavailable = true;
            }
        }
        string path = target.Path, temp = target.Temp;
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
        SyncDirectory(target.Directory);
    }

    private static bool directSyscallsUnavailable;

    /// <summary>The same steps straight through libc (Linux): open, write, fsync, close, rename,
    /// fsync the directory, with no stream or handle objects made on the way.</summary>
    private static void ReplaceDirect(Target target, ReadOnlySpan<byte> content)
    {
        const int O_WRONLY = 0x1, O_CREAT = 0x40, O_TRUNC = 0x200, O_CLOEXEC = 0x80000;
        int fd = open(target.Temp, O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC, 0x1B6 /* 0666, less the umask */);
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), target.Temp);
        bool written = false;
        try
        {
            while (content.Length > 0)
            {
                nint n = write(fd, content, content.Length);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    throw Failure(errno, target.Temp);
                }
                content = content[(int)n..];
            }
            if (fsync(fd) != 0) throw Failure(Marshal.GetLastPInvokeError(), target.Temp);
            written = true;
        }
        finally
        {
            if (close(fd) != 0 && written) written = false;
            if (!written) TryDelete(target.Temp);
        }
        if (!written) throw new IOException($"Could not close \"{target.Temp}\".");
        if (rename(target.Temp, target.Path) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            TryDelete(target.Temp);
            throw Failure(errno, target.Path);
        }
        SyncDirectory(target.Directory);
    }

    private const int EINTR = 4, ENOENT = 2, EACCES = 13, EPERM = 1, EROFS = 30;

    /// <summary>The exception .NET's own file calls would give for <paramref name="errno"/>.</summary>
    private static Exception Failure(int errno, string file)
    {
        string message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{file}'";
        return errno switch
        {
            ENOENT => new DirectoryNotFoundException(message),
            EACCES or EPERM => new UnauthorizedAccessException(message),
            _ => new IOException(message, errno),
        };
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

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint write(int fd, ReadOnlySpan<byte> buffer, nint count);

    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}

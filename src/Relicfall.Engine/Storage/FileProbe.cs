using System.Runtime.InteropServices;

namespace Relicfall.Engine.Storage;

/// <summary>
/// What stands at a path before anything opens it: opening a FIFO waits for a writer for ever, and
/// reading a device (a link to /dev/zero) never ends, so only a regular file is ever read.
/// </summary>
internal static class FileProbe
{
    public enum Kind { Missing, Regular, Directory, Other }

    public static Kind Of(string path, out long size)
    {
        size = 0;
        if (!OperatingSystem.IsWindows() && TryStat(path, out int mode, out size))
        {
            return (mode & TypeMask) switch
            {
                RegularType => Kind.Regular,
                DirectoryType => Kind.Directory,
                _ => Kind.Other,
            };
        }
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        var info = new FileInfo(path);
        if ((info.Attributes & FileAttributes.Device) != 0) return Kind.Other;
        size = info.Length;
        return Kind.Regular;
    }

    // The runtime's own stat (it follows links), with its fixed layout: flags, mode, uid, gid, size.
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct Status
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
        // The rest (times, device, inode, flags) is not needed; room for it all.
        private fixed long rest[24];
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

    private static bool statMissing;

    private static bool TryStat(string path, out int mode, out long size)
    {
        mode = 0;
        size = 0;
        if (statMissing) return false;
        try
        {
            // Gone or not reachable: the ordinary checks say which.
            if (Stat(path, out var s) != 0) return false;
            mode = s.Mode;
            size = s.Size;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statMissing = true;
            return false;
        }
    }
}

using System.Runtime.InteropServices;

namespace RushLanes.Engine;

/// <summary>
/// What the settings need from the disk beyond plain file calls: the folder's own sync after a rename, and
/// a plain-words cause for a save that failed, short enough to show the player.
/// </summary>
internal static class DiskTrouble
{
    // errno values (Linux; macOS shares the first three, its EDQUOT is 69).
    const int ENOSPC = 28, EROFS = 30, EACCES = 13, EDQUOT_LINUX = 122, EDQUOT_MAC = 69;
    // Windows error codes, as they appear in the low word of an IOException's HResult.
    const int ERROR_HANDLE_DISK_FULL = 39, ERROR_DISK_FULL = 112, ERROR_ACCESS_DENIED = 5, ERROR_WRITE_PROTECT = 19;

    /// <summary>
    /// Makes a rename in <paramref name="folder"/> durable: the folder's entry list is flushed to the disk, so
    /// a power cut right after a save cannot bring back the old file, or a new name with nothing behind it.
    /// True once the disk has confirmed it; false where the file system cannot sync a folder (Windows commits
    /// a rename with the file's own metadata, and some file systems refuse a folder sync): the save stands.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = open(folder, O_RDONLY | (OperatingSystem.IsMacOS() ? O_DIRECTORY_MAC : O_DIRECTORY_LINUX));
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system whose C library cannot be reached this way: the save stands without the folder sync.
            return false;
        }
    }

    const int O_RDONLY = 0, O_DIRECTORY_LINUX = 0x10000, O_DIRECTORY_MAC = 0x100000;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);

    /// <summary>
    /// Why a save failed, in words a player understands ("the disk is full"). <paramref name="tempPath"/> is the
    /// temporary file the save writes first, <paramref name="folder"/> the data folder.
    /// </summary>
    public static string Cause(Exception e, string folder, string tempPath)
    {
        if (Directory.Exists(tempPath)) return "\"" + Path.GetFileName(tempPath) + "\" in the data folder is a folder, not a file";
        if (!Directory.Exists(folder)) return "the data folder " + folder + " is missing";
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) code &= 0xFFFF;
        if (e is IOException && !OperatingSystem.IsWindows())
        {
            if (code is ENOSPC) return "the disk is full";
            if (code is EDQUOT_LINUX or EDQUOT_MAC) return "the disk quota is used up";
            if (code is EROFS) return "the disk is read-only";
            if (code is EACCES) return "the data folder is read-only";
        }
        if (e is IOException && OperatingSystem.IsWindows())
        {
            if (code is ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL) return "the disk is full";
            if (code is ERROR_WRITE_PROTECT) return "the disk is read-only";
            if (code is ERROR_ACCESS_DENIED) return "the data folder is read-only";
        }
        if (e is UnauthorizedAccessException) return "the data folder is read-only";
        return e.Message;
    }
}

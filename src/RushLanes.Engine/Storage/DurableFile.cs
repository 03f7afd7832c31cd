namespace RushLanes.Engine;

/// <summary>
/// Replaces a whole file so that a crash or a power cut leaves the old version or the new one, never half of
/// either: the new bytes go to a temporary file beside it, synced to the disk, renamed over the old one, and
/// the folder is synced so the rename itself holds.
/// </summary>
public static class DurableFile
{
    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; throws the IO error when the disk refuses.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) DiskTrouble.SyncFolder(folder);
    }
}

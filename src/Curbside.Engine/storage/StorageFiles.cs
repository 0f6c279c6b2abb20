using System.Runtime.InteropServices;

namespace Curbside.Engine;

/// <summary>
/// The file operations the preferences store makes, in one place, so tests can make the disk
/// fail (full, read-only, unreadable) in ways a test run as root could not otherwise see.
/// </summary>
internal class StorageFiles
{
    public static readonly StorageFiles Real = new();

    public virtual void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    /// <summary>
    /// Takes the folder's writer lock: an advisory lock on <paramref name="path"/> that the system
    /// drops when the process ends, however it ends. Null when another process (or another store
    /// in this one) holds it.
    /// </summary>
    public virtual IDisposable? TryLock(string path)
    {
        try
        {
            // On Linux and macOS FileShare.None takes flock(LOCK_EX | LOCK_NB) on the file.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult is 11 or 35 || e.HResult == unchecked((int)0x80070020))
        {
            return null; // EWOULDBLOCK (Linux, macOS) or a sharing violation (Windows)
        }
    }

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] Read(string path) => File.ReadAllBytes(path);

    /// <summary>
    /// Creates <paramref name="path"/> as a new file (failing if anything, a link included, is
    /// there already), writes the bytes and flushes them to the disk.
    /// </summary>
    public virtual void WriteNew(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Moves a file to a name that must be free.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: false);

    public virtual void Copy(string from, string to) => File.Copy(from, to, overwrite: false);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual IEnumerable<string> Files(string folder, string pattern) => Directory.EnumerateFiles(folder, pattern);

    /// <summary>Flushes the folder's entries to the disk, so a rename survives a power cut.</summary>
    public virtual void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd = NativeFiles.open(folder, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"could not open the folder to sync it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (NativeFiles.fsync(fd) != 0) throw new IOException($"could not sync the folder (error {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = NativeFiles.close(fd);
        }
    }

    private static class NativeFiles
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

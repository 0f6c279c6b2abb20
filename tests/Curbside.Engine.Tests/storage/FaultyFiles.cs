
namespace Curbside.Engine.Tests;

/// <summary>
/// The real file operations, each of which a test can make fail and all of which are recorded:
/// a full or read-only disk and unreadable files, which permission bits alone cannot show when the
/// tests run as root.
/// </summary>
internal sealed class FaultyFiles : StorageFiles
{
    public Exception? LockFault;
    public Exception? ReadFault;
    public Exception? WriteFault;
    public Exception? MoveFault;

    public List<string> Calls { get; } = new();

    public static IOException DiskFull() => new("No space left on device");

    public static UnauthorizedAccessException Denied() => new("Permission denied");

    public override void CreateFolder(string folder)
    {
        Calls.Add($"create-folder {folder}");
        base.CreateFolder(folder);
    }

    public override IDisposable? TryLock(string path)
    {
        Calls.Add($"lock {Path.GetFileName(path)}");
        if (LockFault is { } e) throw e;
        return base.TryLock(path);
    }

    public override byte[] Read(string path)
    {
        Calls.Add($"read {Path.GetFileName(path)}");
        if (ReadFault is { } e) throw e;
        return base.Read(path);
    }

    public override void WriteNew(string path, byte[] bytes)
    {
        Calls.Add($"write {Path.GetFileName(path)}");
        if (WriteFault is { } e)
        {
            File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray()); // the disk took half of it
            throw e;
        }
        base.WriteNew(path, bytes);
    }

    public override void Replace(string from, string to)
    {
        Calls.Add($"replace {Path.GetFileName(from)} {Path.GetFileName(to)}");
        if (WriteFault is { } e) throw e;
        base.Replace(from, to);
    }

    public override void Move(string from, string to)
    {
        Calls.Add($"move {Path.GetFileName(from)} {Path.GetFileName(to)}");
        if (MoveFault is { } e) throw e;
        base.Move(from, to);
    }

    public override void Copy(string from, string to)
    {
        Calls.Add($"copy {Path.GetFileName(from)} {Path.GetFileName(to)}");
        if (MoveFault is { } e) throw e;
        base.Copy(from, to);
    }

    public override void SyncFolder(string folder)
    {
        Calls.Add($"sync-folder {folder}");
        base.SyncFolder(folder);
    }
}

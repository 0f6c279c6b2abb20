/*
 * Checks FileWriter, which queues file writes and makes them away from the calling thread. Content
 * is handed over as a function, so a test can hold a write back with an event or make it fail, and
 * failures come back through a callback. The tests queue writes, wait with WaitUntilWritten or
 * Dispose, then look at the files. Each works in its own temporary folder, removed afterwards.
 */
using System.Text;

namespace Curbside.Engine.Tests;

public sealed class FileWriterTests : IDisposable
{
    /// <summary>
    /// Just a name at this point: the folder is not created here, so the writer has to make missing
    /// folders, "sub" included.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-writer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }
        catch (IOException) { }
    }

    private static Func<byte[]> Text(string s) => () => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Blocks whichever thread asks for the content until the event is set. A write made on the
    /// caller's own thread would therefore hang the test.
    /// </summary>
    private static Func<byte[]> HeldUntil(ManualResetEventSlim release, string s) => () =>
    {
        release.Wait();
        return Encoding.UTF8.GetBytes(s);
    };

    [Fact]
    public void QueuedWritesLandInOrderAndAReaderThatWaitsSeesTheLast()
    {
        using var writer = new FileWriter();
        string path = Path.Combine(_dir, "sub", "a.json");
        using var release = new ManualResetEventSlim();
        var failures = new List<Exception>();
        writer.Write(path, HeldUntil(release, "first"), failures.Add);
        // Same path as the held write, so the final content shows whether the queue kept its
        // order.
        writer.Write(path, Text("second"), failures.Add);
        writer.Write(Path.Combine(_dir, "b.json"), Text("other"), failures.Add);

        // Nothing is on the disk while the first write is held, and the path counts as being written.
        Assert.True(writer.IsWritingPath(path));
        Assert.True(writer.IsWriting);
        Assert.False(File.Exists(path));

        release.Set();
        writer.WaitUntilWritten();
        Assert.False(writer.IsWriting);
        Assert.False(writer.IsWritingPath(path));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal("other", File.ReadAllText(Path.Combine(_dir, "b.json")));
        // The list is filled by the writer's callbacks, so it is read after the wait has finished.
        Assert.Empty(failures);
        // Written whole each time: no temporary file stays beside them.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "sub")));
    }

    [Fact]
    public async Task EndingTheRunWaitsForAWriteStillUnderWayAndLaterWritesAreMadeAtOnce()
    {
        var writer = new FileWriter();
        writer.Prepare();
        string path = Path.Combine(_dir, "best.json");
        using var release = new ManualResetEventSlim();
        writer.Write(path, HeldUntil(release, "won"), e => throw e);
        // The write is let go only after the end of the run has begun waiting for it.
        var releaser = Task.Run(async () =>
        {
            await Task.Delay(50);
            release.Set();
        });
        // Must block until "won" is on the disk; the next line reads the file without any further
        // wait.
        writer.Dispose();
        Assert.Equal("won", File.ReadAllText(path));
        await releaser;

        writer.Write(path, Text("late"), e => throw e);
        // Read with no wait after Write returns, so a write to a disposed writer has to finish
        // within the call.
        Assert.Equal("late", File.ReadAllText(path));
    }

    [Fact]
    public void AFailedWriteIsReportedInTheCallersLogAndTheNextOneStillLands()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "taken");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = Log.Capture();
        using var writer = new FileWriter();
        var failures = new List<Exception>();
        // A file stands where the folder should be, so the folder cannot be made and the write
        // fails with an IOException.
        writer.Write(Path.Combine(blocker, "ghost.json"), Text("x"), e =>
        {
            failures.Add(e);
            Log.Warning($"could not write: {e.Message}");
        });
        // Here the content function itself fails. That goes to the same callback, leaves no file
        // behind and must not stop the write queued after it.
        writer.Write(Path.Combine(_dir, "fine.json"), () => throw new InvalidOperationException("no content"), failures.Add);
        writer.Write(Path.Combine(_dir, "ok.json"), Text("ok"), failures.Add);
        writer.WaitUntilWritten();

        // Failures arrive in the order the writes were queued.
        Assert.Collection(failures, e => Assert.IsAssignableFrom<IOException>(e), e => Assert.Equal("no content", e.Message));
        // The warning is logged from inside the callback, yet it must land in the log this test
        // captured.
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.StartsWith("could not write:", StringComparison.Ordinal));
        Assert.Equal("ok", File.ReadAllText(Path.Combine(_dir, "ok.json")));
        Assert.False(File.Exists(Path.Combine(_dir, "fine.json")));
    }
}

namespace Curbside.Engine;

/// <summary>
/// Writes files off the frame: each queued file is made (its bytes produced, on the worker) and
/// written the way <see cref="PreferencesStore.WriteAtomically"/> writes, flushed to the disk, one
/// after another in the order asked, on a thread of its own.
/// <para>
/// Whoever reads a queued file back, or ends the run, first calls <see cref="WaitUntilWritten"/>
/// (<see cref="Dispose"/> does at the end of a run). A write that fails is handed to the callback
/// it was queued with, on the worker's thread and in the log context of whoever queued it. Once
/// disposed, writes are made at once by the caller, so nothing queued late is lost.
/// </para>
/// </summary>
public sealed class FileWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<Job> _jobs = new();
    private Thread? _thread;
    private bool _disposed;

    private sealed record Job(string Path, Func<byte[]> Content, Action<Exception> Failed, ExecutionContext? Context);

    /// <summary>True while a queued write has not reached the disk (or failed) yet.</summary>
    public bool IsWriting
    {
        get
        {
            lock (_gate) return _jobs.Count > 0;
        }
    }

    /// <summary>True while a write of <paramref name="path"/> is queued or under way.</summary>
    public bool IsWritingPath(string path)
    {
        string full = Path.GetFullPath(path);
        lock (_gate)
        {
            foreach (var job in _jobs)
                if (job.Path == full) return true;
            return false;
        }
    }

    /// <summary>
    /// Starts the worker ahead of the first write (a level's load calls it), so the frame that
    /// queues one does not pay for a new thread.
    /// </summary>
    public void Prepare()
    {
        lock (_gate)
        {
            if (!_disposed) StartWorker();
        }
    }

    /// <summary>
    /// Queues <paramref name="path"/> to be written with the bytes <paramref name="content"/> makes.
    /// An exception of either (the disk full, the folder read-only, the content failing) goes to
    /// <paramref name="failed"/>.
    /// </summary>
    public void Write(string path, Func<byte[]> content, Action<Exception> failed)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(failed);
        var job = new Job(Path.GetFullPath(path), content, failed, ExecutionContext.Capture());
        lock (_gate)
        {
            if (!_disposed)
            {
                _jobs.Enqueue(job);
                StartWorker();
                Monitor.PulseAll(_gate);
                return;
            }
        }
        Run(job);
    }

    /// <summary>Returns once every write queued so far has reached the disk or failed (and been reported).</summary>
    public void WaitUntilWritten()
    {
        lock (_gate)
        {
            while (_jobs.Count > 0) Monitor.Wait(_gate);
        }
    }

    /// <summary>Waits for the queued writes and lets the worker go; later writes are made at once by the caller.</summary>
    public void Dispose()
    {
        Thread? worker;
        lock (_gate)
        {
            _disposed = true;
            worker = _thread;
            Monitor.PulseAll(_gate);
        }
        WaitUntilWritten();
        worker?.Join();
    }

    private void StartWorker()
    {
        if (_thread is not null) return;
        // A background thread: an idle writer never keeps the process alive; the end of a run
        // (the window closing, a host disposed) waits for its writes through Dispose.
        _thread = new Thread(Work) { IsBackground = true, Name = "Curbside file writer" };
        _thread.Start();
    }

    private void Work()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_jobs.Count == 0 && !_disposed) Monitor.Wait(_gate);
                if (_jobs.Count == 0) return;
                job = _jobs.Peek();
            }
            if (job.Context is { } context) ExecutionContext.Run(context, static state => Run((Job)state!), job);
            else Run(job);
            lock (_gate)
            {
                _jobs.Dequeue();
                Monitor.PulseAll(_gate);
            }
        }
    }

    private static void Run(Job job)
    {
        try
        {
            PreferencesStore.WriteAtomically(job.Path, job.Content());
        }
        catch (Exception e)
        {
            // The worker must not die of a write: every fault, the content's own included, is the caller's to report.
            try
            {
                job.Failed(e);
            }
            catch (Exception again)
            {
                Log.Error($"Reporting the failed write of {job.Path} failed: {again.Message}");
            }
        }
    }
}

namespace Curbside.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's debug log: information, warning and error lines. Never throws; a sink that
/// fails is dropped. Sinks see every line of the process; a <see cref="Capture"/> sees the
/// lines written by the code that made it (the same thread of work and what it starts), so
/// two runs side by side each read only their own.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    // Lines written from other threads (a file written in the background) reach the sinks one at a time.
    private static readonly object s_writing = new();
    private static readonly List<Action<LogLine>> s_sinks = new();
    private static readonly AsyncLocal<LogCapture?> s_capture = new();

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        Action<LogLine>[] sinks;
        lock (s_lock) sinks = s_sinks.ToArray();
        var line = new LogLine(level, text ?? string.Empty);
        for (var c = s_capture.Value; c is not null; c = c.Outer) c.Add(line);
        lock (s_writing)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink(line);
                }
                catch
                {
                    lock (s_lock) s_sinks.Remove(sink);
                }
            }
        }
    }

    /// <summary>Adds a sink; disposing the result removes it again.</summary>
    public static IDisposable AddSink(Action<LogLine> sink)
    {
        lock (s_lock) s_sinks.Add(sink);
        return new Removal(sink);
    }

    /// <summary>Collects every line that this flow of work writes while the capture is alive.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(s_capture.Value);
        s_capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (s_capture.Value == capture) s_capture.Value = capture.Outer;
    }

    private sealed class Removal(Action<LogLine> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (s_lock) s_sinks.Remove(sink);
        }
    }
}

/// <summary>A log sink that keeps the lines in memory, for tests and the headless host.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private bool _ended;

    internal LogCapture(LogCapture? outer)
    {
        Outer = outer;
    }

    /// <summary>The capture that was live where this one was made; it sees these lines too.</summary>
    internal LogCapture? Outer { get; }

    internal void Add(LogLine line)
    {
        lock (_lines)
        {
            if (!_ended) _lines.Add(line);
        }
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public IEnumerable<string> Texts(LogLevel? level = null) =>
        Lines.Where(l => level is null || l.Level == level).Select(l => l.Text);

    public int Count(string text) => Lines.Count(l => l.Text == text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Dispose()
    {
        lock (_lines) _ended = true;
        Log.EndCapture(this);
    }
}

using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// Where the log goes on the desktop: every line to a size-bounded file in the data folder,
/// and warnings and errors to the terminal (every line with <c>--verbose</c>). raylib's own
/// log and the sound library's complaints about a missing sound card join the same log, so
/// the terminal stays quiet on a machine without one.
/// </summary>
internal static class DesktopLog
{
    public const string FileName = "curbside.log";

    /// <summary>Starts the sinks (no file without a folder); disposing the result closes the file.</summary>
    public static IDisposable Start(string? dataFolder, bool verbose)
    {
        var terminal = Log.AddSink(l =>
        {
            if (ForTerminal(l.Level, verbose)) Console.Error.WriteLine($"[{l.Level}] {l.Text}");
        });
        LogFile? file = null;
        try
        {
            if (dataFolder is not null) file = new LogFile(Path.Combine(dataFolder, FileName), LogFile.DefaultMaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The log file cannot be written in {dataFolder} ({e.Message}); the log goes to the terminal only.");
        }
        var toFile = file is null ? null : Log.AddSink(file.Write);
        return new Sinks(terminal, toFile, file);
    }

    /// <summary>Whether a line of this level shows on the terminal.</summary>
    public static bool ForTerminal(LogLevel level, bool verbose) => verbose || level != LogLevel.Info;

    /// <summary>Sends raylib's log lines through the game's log (raylib's informational lines only reach the file).</summary>
    public static unsafe void RouteRaylib()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.All);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            switch ((TraceLogLevel)level)
            {
                // The audio output says once, in its own words, that the game runs without sound.
                case TraceLogLevel.Warning when message.Contains("AUDIO: Failed to initialize", StringComparison.Ordinal):
                    Log.Info(message);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning(message);
                    break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Log.Error(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    /// <summary>
    /// The ALSA library writes its own lines straight to the terminal (dozens on a machine with
    /// no sound card). Its error handler is pointed into the log instead, at the informational
    /// level: that no device opened is said once, as a warning, by the audio output.
    /// </summary>
    public static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnAlsaLine);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing will print either.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(nint handler);

    // ALSA passes printf arguments after the format; the format alone says enough for the log.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnAlsaLine(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            Log.Info($"ALSA {new string(file)}:{line} ({new string(function)}): {new string(format)}");
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    private sealed class Sinks(IDisposable terminal, IDisposable? toFile, LogFile? file) : IDisposable
    {
        public void Dispose()
        {
            toFile?.Dispose();
            file?.Dispose();
            terminal.Dispose();
        }
    }
}

/// <summary>
/// A log file that never grows past a bound: when it reaches <see cref="MaxBytes"/> it becomes
/// the one previous file (".1", replacing an older one) and a new file starts, so the log never
/// takes more than twice the bound on disk.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;

    private readonly object _lock = new();
    private FileStream? _stream;

    public LogFile(string path, long maxBytes)
    {
        Path = path;
        MaxBytes = maxBytes;
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        _stream = Open();
        if (_stream.Length >= MaxBytes) Rotate();
    }

    public string Path { get; }

    public long MaxBytes { get; }

    public string PreviousPath => Path + ".1";

    public void Write(LogLine line)
    {
        var text = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{line.Level}] {line.Text}\n";
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        lock (_lock)
        {
            if (_stream is null) return;
            if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes) Rotate();
            _stream!.Write(bytes);
            _stream.Flush();
        }
    }

    private FileStream Open() => new(Path, FileMode.Append, FileAccess.Write, FileShare.Read);

    private void Rotate()
    {
        _stream?.Dispose();
        File.Move(Path, PreviousPath, overwrite: true);
        _stream = Open();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}

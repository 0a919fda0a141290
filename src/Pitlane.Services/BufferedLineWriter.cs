using Pitlane.Engine.Logging;

namespace Pitlane.Services;

/// <summary>
/// Appends lines to a file without touching the disk on the caller's thread: lines collect in memory and a
/// background timer writes them out at least once per <c>flushInterval</c>; <see cref="Dispose"/> writes the rest.
/// A failing disk (full, read-only, missing directory) is reported once; the lines of a failed write are dropped
/// and later writes try again, so the game never waits for or fails on its logs. The rest is also written when the
/// process exits without <see cref="Dispose"/> (the program stopped on an error). A new file is readable by its owner
/// only: what the game records about its player is nobody else's business.
/// </summary>
public sealed class BufferedLineWriter : IDisposable
{
    /// <summary>Past this much unwritten text (a stalled disk) new lines are dropped rather than grow memory.</summary>
    public const int MaxPendingBytes = 8 * 1024 * 1024;

    private readonly string path;
    private readonly string what;
    private readonly TimeSpan interval;
    private readonly object bufferGate = new();
    private readonly object fileGate = new();
    private byte[] pending = new byte[16 * 1024];
    private int pendingLength;
    private byte[] writing = new byte[16 * 1024];
    private FileStream? stream;
    private Timer? timer;
    private readonly EventHandler onProcessExit;
    private int reported;
    private bool disposed;

    /// <param name="path">The file; it and its directory are made on the first write.</param>
    /// <param name="what">What the lines are, for the one failure message ("analytics events").</param>
    public BufferedLineWriter(string path, TimeSpan flushInterval, string what)
    {
        this.path = path;
        this.what = what;
        interval = flushInterval;
        onProcessExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += onProcessExit;
    }

    public string FilePath => path;

    /// <summary>Queues one line; <paramref name="utf8Line"/> must end with its line break.</summary>
    public void AppendLine(ReadOnlySpan<byte> utf8Line)
    {
        lock (bufferGate)
        {
            if (disposed) return;
            int needed = pendingLength + utf8Line.Length;
            if (needed > MaxPendingBytes)
            {
                ReportOnce($"Could not keep up writing {what} to {path}: more than {MaxPendingBytes} bytes are waiting. New lines are dropped until the disk catches up; the game goes on.");
                return;
            }

            if (needed > pending.Length) Array.Resize(ref pending, Math.Min(MaxPendingBytes, Math.Max(needed, pending.Length * 2)));
            utf8Line.CopyTo(pending.AsSpan(pendingLength));
            pendingLength = needed;
            timer ??= new Timer(static s => ((BufferedLineWriter)s!).FlushFromTimer(), this, interval, interval);
        }
    }

    /// <summary>Writes everything queued so far and waits for it (the exit path and tests).</summary>
    public void Flush()
    {
        lock (fileGate) WritePending();
    }

    public void Dispose()
    {
        Timer? t;
        lock (bufferGate)
        {
            if (disposed) return;
            disposed = true;
            t = timer;
            timer = null;
        }

        AppDomain.CurrentDomain.ProcessExit -= onProcessExit;
        t?.Dispose();
        lock (fileGate)
        {
            WritePending();
            stream?.Dispose();
            stream = null;
        }
    }

    private static readonly FileStreamOptions OpenOptions = MakeOpenOptions();

    private static FileStreamOptions MakeOpenOptions()
    {
        var o = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return o;
    }

    private void FlushFromTimer()
    {
        // A flush already running covers this tick.
        if (!Monitor.TryEnter(fileGate)) return;
        try
        {
            WritePending();
        }
        finally
        {
            Monitor.Exit(fileGate);
        }
    }

    // Called with fileGate held.
    private void WritePending()
    {
        int length;
        lock (bufferGate)
        {
            if (pendingLength == 0) return;
            (pending, writing) = (writing, pending);
            length = pendingLength;
            pendingLength = 0;
        }

        try
        {
            if (stream is null)
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (dir != null) Directory.CreateDirectory(dir);
                stream = new FileStream(path, OpenOptions);
            }

            stream.Write(writing, 0, length);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            ReportOnce($"Could not write {what} to {path}: {e.Message.TrimEnd().TrimEnd('.')}. These lines are lost; the game goes on and tries again at the next write.");
            try { stream?.Dispose(); }
            catch (Exception closeError) when (closeError is IOException or UnauthorizedAccessException) { }
            stream = null;
        }
    }

    private void ReportOnce(string message)
    {
        // Both the caller's thread and the timer can meet a failure; only the first says so.
        if (Interlocked.Exchange(ref reported, 1) == 0) Log.Warning(message);
    }
}

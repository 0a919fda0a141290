namespace Pitlane.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's log: three levels, plain lines (the game writes its own prefixes).
/// Sinks are process-wide; the desktop adds the console and a file, tests add a memory sink.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, message);
        }
    }
}

/// <summary>Text from outside (a file, a peer, a command line) made safe to put in a log line.</summary>
public static class LogText
{
    public const int MaxLength = 80;

    /// <summary>Control characters become '?' so one value cannot forge log lines; long values are cut with "...".</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool cut = text.Length > MaxLength;
        ReadOnlySpan<char> span = cut ? text.AsSpan(0, MaxLength) : text;
        bool clean = true;
        foreach (char ch in span)
        {
            if (char.IsControl(ch)) { clean = false; break; }
        }

        if (clean && !cut) return text;
        var b = new System.Text.StringBuilder(span.Length + 3);
        foreach (char ch in span) b.Append(char.IsControl(ch) ? '?' : ch);
        if (cut) b.Append("...");
        return b.ToString();
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public MemoryLogSink() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }

    public int Count(LogLevel level, string? contains = null)
    {
        lock (lines) return lines.Count(l => l.Level == level && (contains is null || l.Message.Contains(contains, StringComparison.Ordinal)));
    }

    public void Clear() { lock (lines) lines.Clear(); }

    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>
/// Console and file output; the file is flushed after every line. A log that has grown past
/// <see cref="MaxBytes"/> is moved aside to "NAME.1" (replacing the older one) when the next run opens it.
/// </summary>
public sealed class ConsoleFileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly StreamWriter? file;

    public ConsoleFileLogSink(string? path)
    {
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot open the log file {path} ({e.Message}); logging to the console only.");
        }
    }

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        };
        if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
        if (file is null) return;
        file.WriteLine(DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture) + " " + line);
        // Every line reaches the file as it is written: a game that is killed keeps its log up to the last line.
        file.Flush();
    }

    public void Dispose()
    {
        file?.Flush();
        file?.Dispose();
    }
}

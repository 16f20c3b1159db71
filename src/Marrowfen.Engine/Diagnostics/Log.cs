namespace Marrowfen.Engine;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>
/// The process-wide log. Receivers see every entry while <see cref="Enabled"/> is on; none are attached by
/// default, so the program decides where entries go (console, file, the crash reporter).
/// </summary>
public static class Log
{
    private static readonly Lock s_gate = new();
    private static Action<LogEntry>[] s_receivers = [];

    /// <summary>The global switch: when off, entries are dropped before they reach any receiver.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Adds a receiver; dispose the result to remove it again.</summary>
    public static IDisposable AddReceiver(Action<LogEntry> receiver)
    {
        lock (s_gate)
            s_receivers = [.. s_receivers, receiver];
        return new Subscription(receiver);
    }

    public static void RemoveReceiver(Action<LogEntry> receiver)
    {
        lock (s_gate)
            s_receivers = [.. s_receivers.Where(r => r != receiver)];
    }

    public static void Info(string message) => Write(new(LogLevel.Info, message, null));

    public static void Warning(string message) => Write(new(LogLevel.Warning, message, null));

    public static void Error(string message) => Write(new(LogLevel.Error, message, null));

    public static void Exception(Exception exception) =>
        Write(new(LogLevel.Exception, exception.Message, exception));

    public static void Write(LogEntry entry)
    {
        if (!Enabled)
            return;
        // A snapshot keeps receivers that add or remove receivers from breaking the walk.
        foreach (var receiver in Volatile.Read(ref s_receivers))
        {
            try
            {
                receiver(entry);
            }
            catch
            {
                // A failing receiver must not take the caller or the other receivers down with it.
            }
        }
    }

    /// <summary>Writes entries to standard error, one line each.</summary>
    public static void ToConsole(LogEntry entry)
    {
        var text = entry.Exception is { } ex ? ex.ToString() : entry.Message;
        Console.Error.WriteLine($"[{entry.Level}] {text}");
    }

    private sealed class Subscription(Action<LogEntry> receiver) : IDisposable
    {
        public void Dispose() => RemoveReceiver(receiver);
    }
}

namespace Marrowfen;

/// <summary>The module's way into the engine's log: three channels, switched as a whole by the debug flag.</summary>
internal static class EngineLog
{
    private static readonly List<Action<string, string, LogKind>> Receivers = [];

    public static void Info(string message) => Write(LogChannel.Info, message);

    public static void Warning(string message) => Write(LogChannel.Warning, message);

    public static void Error(string message) => Write(LogChannel.Error, message);

    /// <summary>Hears every line, with its stack, whether or not output is switched on.</summary>
    public static void AddReceiver(Action<string, string, LogKind> receiver) =>
        Receivers.Add(receiver);

    private static void Write(LogChannel channel, string message)
    {
        Sink(channel, message);
        if (Receivers.Count == 0)
            return;
        var kind = channel switch
        {
            LogChannel.Warning => LogKind.Warning,
            LogChannel.Error => LogKind.Error,
            _ => LogKind.Info,
        };
        var stack = Environment.StackTrace;
        foreach (var receiver in Receivers.ToArray())
            receiver(message, stack, kind);
    }

    internal static Action<LogChannel, string> Sink { get; set; } =
        static (channel, message) => Console.Error.WriteLine($"[{channel}] {message}");
}

internal enum LogChannel
{
    Info,
    Warning,
    Error,
}

namespace Marrowfen;

/// <summary>The module's way into the engine's log: three channels, switched as a whole by the debug flag.</summary>
internal static class EngineLog
{
    public static void Info(string message) => Write(LogChannel.Info, message);

    public static void Warning(string message) => Write(LogChannel.Warning, message);

    public static void Error(string message) => Write(LogChannel.Error, message);

    private static void Write(LogChannel channel, string message) => Sink(channel, message);

    internal static Action<LogChannel, string> Sink { get; set; } =
        static (channel, message) => Console.Error.WriteLine($"[{channel}] {message}");
}

internal enum LogChannel
{
    Info,
    Warning,
    Error,
}

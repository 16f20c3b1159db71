/*
 * Formats tagged log lines and passes them to the engine's Log when their level reaches the
 * threshold. The four public methods differ only in the level they give to Write, which filters,
 * formats and picks the channel.
 */
using System.Globalization;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The numeric order is the filter: Write compares these values, so a new level must be placed by
/// severity.
/// </summary>
public enum LogLevel
{
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
}

/// <summary>Tagged, time-stamped lines; only errors pass at the default level.</summary>
public static class Logger
{
    public static LogLevel logLevel { get; set; } = LogLevel.Error;

    public static void LogDebug(string tag, string format, params object?[] args) =>
        Write(LogLevel.Debug, tag, format, args);

    public static void LogInfo(string tag, string format, params object?[] args) =>
        Write(LogLevel.Info, tag, format, args);

    public static void LogWarning(string tag, string format, params object?[] args) =>
        Write(LogLevel.Warning, tag, format, args);

    public static void LogError(string tag, string format, params object?[] args) =>
        Write(LogLevel.Error, tag, format, args);

    private static void Write(LogLevel level, string tag, string format, object?[] args)
    {
        // Tested before formatting, so a dropped line costs no string work. With Warning set, 3
        // and 4 pass while 1 and 2 stop here.
        if (level < logLevel)
            return;
        // The caller's text is formatted first and inserted as an argument, so braces in its
        // result are not parsed again.
        var line = string.Format(
            CultureInfo.InvariantCulture,
            "> {0} {1} {2}",
            DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture),
            tag,
            string.Format(CultureInfo.InvariantCulture, format, args)
        );
        switch (level)
        {
            case LogLevel.Warning:
                Log.Warning(line);
                break;
            case LogLevel.Error:
                Log.Error(line);
                break;
            default:
                Log.Info(line);
                break;
        }
    }
}

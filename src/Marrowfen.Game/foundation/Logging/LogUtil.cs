using System.Globalization;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>While debugging, errors and exceptions also go to the host, so a tester's report carries them.</summary>
public static class LogUtil
{
    private const string HostTag = "Marrowfen-";

    /// <summary>The host call "log"; the host bridge installs it.</summary>
    public static Action<string>? SendToHost { get; set; }

    /// <summary>Adds one more forwarding receiver; each call adds another, for the life of the process.</summary>
    public static void Init() =>
        Log.AddReceiver(static entry =>
            HandleLog(entry.Message, entry.Exception?.StackTrace ?? "", entry.Level)
        );

    /// <summary>Only errors and exceptions go out, without their stack.</summary>
    public static void HandleLog(string logString, string stackTrace, Engine.LogLevel type)
    {
        if (type is not (Engine.LogLevel.Error or Engine.LogLevel.Exception))
            return;
        SendToHost?.Invoke($"{HostTag}{type}:{logString}");
    }

    /// <summary>A trace line to standard output, from any thread.</summary>
    public static void LightLogFormat(string format, params object?[] args) =>
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, format, args));
}

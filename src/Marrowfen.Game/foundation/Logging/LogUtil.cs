namespace Marrowfen;

/// <summary>While debugging, errors and exceptions also go to the host, so a tester's report carries them.</summary>
public static class LogUtil
{
    private const string HostTag = "Marrowfen-";

    /// <summary>The host call "log"; the host bridge installs it.</summary>
    public static Action<string>? SendToHost { get; set; }

    /// <summary>Adds one more forwarding receiver; each call adds another.</summary>
    public static void Init() => EngineLog.AddReceiver(HandleLog);

    public static void HandleLog(string logString, string stackTrace, LogKind type)
    {
        if (type is not (LogKind.Error or LogKind.Exception))
            return;
        SendToHost?.Invoke($"{HostTag}{type}:{logString}");
    }

    /// <summary>A trace line to standard output, from any thread.</summary>
    public static void LightLogFormat(string format, params object?[] args) =>
        Console.Out.WriteLine(
            string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args)
        );
}

/// <summary>What a log receiver is told a line was.</summary>
public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
    Assert,
}

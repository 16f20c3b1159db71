using System.Globalization;
using Marrowfen.Engine;
using UnityCallNative;

namespace Marrowfen;

/// <summary>While debugging, errors and exceptions also go to the host, so a tester's report carries them.</summary>
public static class LogUtil
{
    private const string HostTag = "Marrowfen-";

    // A line sent to the host may itself log (an unreadable reply, a failing bridge); that must not loop.
    [ThreadStatic]
    private static bool t_sending;

    /// <summary>
    /// Adds one more forwarding receiver; each call adds another, for the life of the process. Entries written
    /// on other threads (the local servers, workers) reach the host from the engine's thread, as the bridge
    /// is only ever used there.
    /// </summary>
    public static void Init()
    {
        var host = EngineHost.CurrentOrNull;
        Log.AddReceiver(entry =>
        {
            if (entry.Level is not (Engine.LogLevel.Error or Engine.LogLevel.Exception))
                return;
            var message = entry.Message;
            var level = entry.Level;
            if (host is null || EngineHost.CurrentOrNull == host)
                HandleLog(message, "", level);
            else
                host.MainThread.Post(() => HandleLog(message, "", level));
        });
    }

    /// <summary>Only errors and exceptions go out, without their stack.</summary>
    public static void HandleLog(string logString, string stackTrace, Engine.LogLevel type)
    {
        if (type is not (Engine.LogLevel.Error or Engine.LogLevel.Exception) || t_sending)
            return;
        t_sending = true;
        try
        {
            SystemBinder.Log($"{HostTag}{type}:{logString}");
        }
        finally
        {
            t_sending = false;
        }
    }

    /// <summary>A trace line to standard output, from any thread.</summary>
    public static void LightLogFormat(string format, params object?[] args) =>
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, format, args));
}

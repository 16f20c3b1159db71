namespace Marrowfen.Server;

/// <summary>
/// What the servers have to report: links they drop and why, rooms opening and closing, match results and
/// faults. The program chooses where it goes; until it does, nowhere. Called from any thread.
/// </summary>
public static class ServerLog
{
    private static Action<string, Exception?>? s_sink;

    /// <summary>Receives each line, with the exception behind it when it reports a fault.</summary>
    public static Action<string, Exception?>? Sink
    {
        get => Volatile.Read(ref s_sink);
        set => Volatile.Write(ref s_sink, value);
    }

    public static void Say(string line) => Sink?.Invoke(line, null);

    public static void Fault(string line, Exception exception) => Sink?.Invoke(line, exception);
}

namespace SocketLib;

/// <summary>Where the network layer's log lines and server toasts go; the module wires them at start.</summary>
public static class NetLog
{
    public static Action<string> Debug { get; set; } = _ => { };
    public static Action<string> Error { get; set; } = message => Console.Error.WriteLine(message);

    /// <summary>Shows a server's text to the player (the module raises "SHOW_TOAST").</summary>
    public static Action<string> Toast { get; set; } = _ => { };
}

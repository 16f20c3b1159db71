namespace SocketLib;

/// <summary>Where the network layer's log lines and server toasts go.</summary>
public static class NetLog
{
    private const string Tag = "Net";

    public static Action<string> Debug { get; set; } =
        message => Marrowfen.Logger.LogDebug(Tag, "{0}", message);

    public static Action<string> Error { get; set; } =
        message => Marrowfen.Logger.LogError(Tag, "{0}", message);

    /// <summary>Shows a server's text to the player.</summary>
    public static Action<string> Toast { get; set; } =
        text => Marrowfen.EventManager.Invoke(Marrowfen.GameEvent.ShowToast, text);
}

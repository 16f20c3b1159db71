namespace Marrowfen;

/// <summary>
/// Where the voice relay is and what identifies the game to it, as the connection settings give them at
/// start-up. The key signs room tickets; it is only ever held here and handed to the ticket maker.
/// </summary>
public static class VoiceSettings
{
    public static string RelayHost { get; private set; } = "";
    public static int RelayPort { get; private set; }

    /// <summary>The voice application id: decimal text that also reads as a 32-bit integer.</summary>
    public static string AppId { get; private set; } = "";

    internal static string Key { get; private set; } = "";

    public static bool HasRelay => RelayHost.Length > 0 && RelayPort > 0;

    public static void Configure(string relayHost, int relayPort, string appId, string key)
    {
        RelayHost = relayHost;
        RelayPort = relayPort;
        AppId = appId;
        Key = key;
    }
}

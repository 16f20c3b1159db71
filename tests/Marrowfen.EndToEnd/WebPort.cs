using System.Net;
using System.Net.Sockets;

namespace Marrowfen.EndToEnd;

/// <summary>
/// The servers listen for the web where they did last time, or else on the one port they prefer, and the
/// client keeps its downloads by that address. A test that starts them twice on one data folder and counts
/// on those downloads gives them a free port of their own to begin with: on the preferred port, other
/// servers starting on this machine in between could take it and move the second start elsewhere.
/// </summary>
internal static class WebPort
{
    /// <summary>Has the servers of <paramref name="serverData"/> listen for the web on a port no one else prefers.</summary>
    public static void KeepOwn(string serverData)
    {
        Directory.CreateDirectory(serverData);
        File.WriteAllText(Path.Combine(serverData, "web.port"), Free().ToString());
    }

    private static int Free()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

using System.Globalization;

namespace Marrowfen.Dev.Endurance;

/// <summary>
/// This process's open sockets by kind (Linux): each descriptor's socket matched with the kernel's tables, so
/// that a count that grows can be traced to whom the sockets belong.
/// </summary>
public static class SocketTable
{
    private static readonly string[] States =
    [
        "",
        "established",
        "syn-sent",
        "syn-received",
        "fin-wait-1",
        "fin-wait-2",
        "time-wait",
        "close",
        "close-wait",
        "last-ack",
        "listen",
        "closing",
    ];

    /// <summary>Open sockets grouped as "tcp :8080 listen" or "udp :20001", most numerous first.</summary>
    public static string Describe()
    {
        var inodes = OwnInodes();
        var kinds = new Dictionary<string, int>(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in new[] { "tcp", "tcp6", "udp", "udp6" })
        foreach (var (inode, kind) in Rows(table))
        {
            if (!inodes.Contains(inode) || !named.Add(inode))
                continue;
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
        }
        var others = inodes.Count(i => !named.Contains(i));
        if (others > 0)
            kinds["other (unix, netlink)"] = others;
        return string.Join(
            ", ",
            kinds.OrderByDescending(k => k.Value).Select(k => $"{k.Key} × {k.Value}")
        );
    }

    private static HashSet<string> OwnInodes()
    {
        var inodes = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists("/proc/self/fd"))
            return inodes;
        foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith("socket:["))
                    inodes.Add(target["socket:[".Length..^1]);
            }
            catch (IOException) { }
        }
        return inodes;
    }

    // A row's inode and its kind: the protocol, the port that names the peer (the remote one of a connected
    // socket, the local one of a listening or unconnected one) and the state of a TCP socket.
    private static IEnumerable<(string Inode, string Kind)> Rows(string table)
    {
        var file = $"/proc/self/net/{table}";
        if (!File.Exists(file))
            yield break;
        foreach (var line in File.ReadLines(file).Skip(1))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 10)
                continue;
            var local = Port(f[1]);
            var remote = Port(f[2]);
            var state = int.Parse(f[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var tcp = table.StartsWith("tcp", StringComparison.Ordinal);
            var kind =
                remote == 0 ? $"{table[..3]} :{local}"
                : local < remote ? $"{table[..3]} :{local} served"
                : $"{table[..3]} to :{remote}";
            if (tcp)
                kind += " " + (state < States.Length ? States[state] : $"{state}");
            yield return (f[9], kind);
        }
    }

    private static int Port(string address) =>
        int.Parse(
            address[(address.IndexOf(':') + 1)..],
            NumberStyles.HexNumber,
            CultureInfo.InvariantCulture
        );
}

using System.Net;
using System.Net.Sockets;

namespace Marrowfen.FaceCap;

/// <summary>
/// A UDP client bound to one server: connect, disconnect, synchronous sends, a receive loop on pool threads
/// and callbacks for each. Connecting only fixes the peer, so that the system drops datagrams from anyone else.
/// </summary>
public abstract class UdpSocketClient : IDisposable
{
    private const int MaxDatagram = 65536;

    private readonly object _gate = new();

    // Receives run one after another (the next starts once a datagram is handled), so one buffer serves.
    private readonly byte[] _buffer = new byte[MaxDatagram];
    private Socket? _socket;
    private volatile bool _connected;

    protected UdpSocketClient(IPEndPoint endpoint) => Endpoint = endpoint;

    protected UdpSocketClient(IPAddress address, int port)
        : this(new IPEndPoint(address, port)) { }

    protected UdpSocketClient(string address, int port)
        : this(IPAddress.Parse(address), port) { }

    public Guid Id { get; } = Guid.NewGuid();
    public IPEndPoint Endpoint { get; }
    public bool IsConnected => _connected;

    /// <summary>Opens the socket towards the server; false when it is already open or cannot be opened.</summary>
    public bool Connect()
    {
        lock (_gate)
        {
            if (_socket is not null)
                return false;
            var socket = new Socket(Endpoint.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                socket.Connect(Endpoint);
            }
            catch (SocketException e)
            {
                socket.Dispose();
                OnError(e.SocketErrorCode);
                return false;
            }
            _socket = socket;
            _connected = true;
        }
        OnConnected();
        return true;
    }

    /// <summary>Closes the socket; the receive loop ends quietly. False when it was not open.</summary>
    public bool Disconnect()
    {
        Socket? socket;
        lock (_gate)
        {
            socket = _socket;
            _socket = null;
            _connected = false;
        }
        if (socket is null)
            return false;
        socket.Dispose();
        OnDisconnected();
        return true;
    }

    /// <summary>Sends one datagram now; 0 when not connected or the send failed.</summary>
    public long Send(ReadOnlySpan<byte> datagram)
    {
        var socket = _socket;
        if (socket is null || datagram.Length == 0)
            return 0;
        try
        {
            var sent = socket.Send(datagram);
            OnSent(Endpoint, sent);
            return sent;
        }
        catch (SocketException e)
        {
            Fail(socket, e.SocketErrorCode);
        }
        catch (ObjectDisposedException) { }
        return 0;
    }

    /// <summary>Waits for the next datagram on a pool thread; it arrives through <see cref="OnReceived"/>.</summary>
    public void ReceiveAsync()
    {
        var socket = _socket;
        if (socket is null)
            return;
        _ = ReceiveOneAsync(socket);
    }

    private async Task ReceiveOneAsync(Socket socket)
    {
        var buffer = _buffer;
        SocketReceiveFromResult result;
        try
        {
            result = await socket
                .ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(Endpoint.Address, 0))
                .ConfigureAwait(false);
        }
        catch (SocketException e)
        {
            Fail(socket, e.SocketErrorCode);
            return;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        OnReceived(result.RemoteEndPoint, buffer, 0, result.ReceivedBytes);
    }

    // A refused or broken socket counts as lost: report it, then disconnect so that the owner may retry.
    private void Fail(Socket socket, SocketError error)
    {
        if (!ReferenceEquals(socket, _socket))
            return;
        OnError(error);
        Disconnect();
    }

    protected virtual void OnConnected() { }

    protected virtual void OnDisconnected() { }

    protected virtual void OnReceived(EndPoint endpoint, byte[] buffer, long offset, long size) { }

    protected virtual void OnSent(EndPoint endpoint, long sent) { }

    protected virtual void OnError(SocketError error) { }

    public void Dispose()
    {
        Disconnect();
        GC.SuppressFinalize(this);
    }
}

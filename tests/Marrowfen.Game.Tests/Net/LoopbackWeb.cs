using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Marrowfen.Game.Tests.Net;

/// <summary>A web service on loopback that answers every request with what the test scripts.</summary>
internal sealed class LoopbackWeb : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Task _serve;

    public LoopbackWeb(Func<HttpListenerRequest, (int Status, byte[] Body)> answer)
    {
        (_listener, Port) = Listen();
        _serve = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (Stopped(e))
                {
                    return;
                }
                using var reader = new StreamReader(context.Request.InputStream);
                Seen.Enqueue((context.Request, await reader.ReadToEndAsync()));
                var (status, body) = answer(context.Request);
                try
                {
                    context.Response.StatusCode = status;
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
                // A test may end as soon as it has seen the request it waited for, which stops the listener
                // under the answer; the client it was for is gone by then.
                catch (Exception e) when (Stopped(e) && !_listener.IsListening)
                {
                    return;
                }
            }
        });
    }

    private static bool Stopped(Exception e) =>
        e is HttpListenerException or ObjectDisposedException or IOException;

    public int Port { get; }
    public string Base => $"http://127.0.0.1:{Port}/";
    public ConcurrentQueue<(HttpListenerRequest Request, string Body)> Seen { get; } = new();

    public static (int, byte[]) Json(string text) =>
        (200, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _serve.Wait(TimeSpan.FromSeconds(5));
    }

    // The listener cannot ask for any free port, so it takes one the system just handed out; other processes
    // on the machine may take that one first, and then it takes another.
    private static (HttpListener, int) Listen()
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

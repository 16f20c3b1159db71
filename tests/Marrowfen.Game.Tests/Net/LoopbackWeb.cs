using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Marrowfen.Game.Tests.Net;

/// <summary>A web service on loopback that answers every request with what the test scripts.</summary>
internal sealed class LoopbackWeb : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serve;

    public LoopbackWeb(Func<HttpListenerRequest, (int Status, byte[] Body)> answer)
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _serve = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                using var reader = new StreamReader(context.Request.InputStream);
                Seen.Enqueue((context.Request, await reader.ReadToEndAsync()));
                var (status, body) = answer(context.Request);
                context.Response.StatusCode = status;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        });
    }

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

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Server.Support;

/// <summary>
/// An HTTP listener on a free loopback port that answers each GET through a handler and keeps
/// what it was asked.
/// </summary>
internal sealed class LocalGameServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public LocalGameServer(Func<ReceivedRequest, (int Status, string Body)> handler)
    {
        Handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Loop);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    public Func<ReceivedRequest, (int Status, string Body)> Handler { get; set; }

    /// <summary>
    /// Filled from the background loop under a lock on the list itself; code that reads it while
    /// requests may still arrive needs the same lock.
    /// </summary>
    public List<ReceivedRequest> Requests { get; } = [];

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port; the number is known once Start has bound the
        // socket.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, and Loop returns on that. An exception
        // thrown by Handler surfaces in Wait and is swallowed.
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            string received;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                received = await reader.ReadToEndAsync();
            }

            var request = new ReceivedRequest(
                context.Request.HttpMethod,
                context.Request.RawUrl ?? string.Empty,
                context.Request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => context.Request.Headers[k] ?? string.Empty, StringComparer.OrdinalIgnoreCase))
            {
                Body = received,
            };
            lock (Requests)
            {
                Requests.Add(request);
            }

            var (status, body) = Handler(request);
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }
}

internal sealed record ReceivedRequest(string Method, string RawUrl, Dictionary<string, string> Headers)
{
    public string Body { get; init; } = "";
}
